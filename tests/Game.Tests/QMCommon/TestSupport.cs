/*
 * Shared support for these tests: a base class that isolates static state, a recording tracker,
 * scopes for culture and resource folder, a local HTTP collector and helpers that pump frames in
 * real time. The base class installs its log sink and preference store in the constructor and
 * undoes them in Dispose, so an override of Dispose has to call the base. The two scopes work the
 * same way, saving the old value and restoring it. The collector serves requests on background
 * threads, so its lists are locked and handed out as copies. Pumping gives such background work
 * real time to finish while game time stands still.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using QMCommon;

namespace Game.Tests.QMCommonTests;

/// <summary>
/// Puts the process-wide state these tests touch into a known state and back: an in-memory
/// preference store, no trackers, default uploader settings, a captured log.
/// </summary>
public abstract class QMCommonTestBase : IDisposable
{
    /// <summary>
    /// A new store for each test instance, so saved values and the save count start fresh.
    /// </summary>
    protected readonly MemoryPreferenceStore Prefs = new();
    protected readonly List<(LogType Type, string Message)> Logged = new();
    readonly Action<LogType, string> previousSink;
    readonly bool previousLogEnabled;

    protected QMCommonTestBase()
    {
        previousSink = Log.Sink;
        previousLogEnabled = Log.Enabled;
        Log.Enabled = true;
        // Messages can arrive from another thread than the one reading them, so the sink and
        // HasLog lock the same list.
        Log.Sink = (t, m) => { lock (Logged) Logged.Add((t, m)); };
        Preferences.Store = Prefs;
        ResetStatics();
    }

    static void ResetStatics()
    {
        Tracking.ResetForTests();
        HTTPTracking.ResetForTests();
        SimpleTracking.ResetForTests();
    }

    /// <summary>
    /// Matches any part of a message, by exact characters and independent of culture.
    /// </summary>
    protected bool HasLog(LogType type, string fragment)
    {
        lock (Logged) return Logged.Exists(l => l.Type == type && l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    protected bool HasLog(string fragment)
    {
        lock (Logged) return Logged.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public virtual void Dispose()
    {
        // Also puts the application's quit state back.
        Host.Reset();
        ResetStatics();
        Preferences.Store = null!;
        // The log goes back last, so messages written during the resets above still land in this
        // test's list and not in the previous sink.
        Log.Sink = previousSink;
        Log.Enabled = previousLogEnabled;
        GC.SuppressFinalize(this);
    }
}

/// <summary>A tracker that records every event it is given.</summary>
public sealed class RecordingTracker : Tracking.Tracker
{
    public sealed class Event : Tracking.TrackingEvent
    {
        public readonly string Name;
        public readonly List<(string Name, object Value)> Parameters = new();
        public int Submits;
        /// <summary>
        /// Called with the parameter name; a returned exception is thrown, and null lets the
        /// parameter through.
        /// </summary>
        public Func<string, Exception?>? FailOnParameter;

        public Event(string name) => Name = name;

        /// <summary>
        /// All the overloads end here. Values are boxed with their own type, so a test can tell an
        /// int 3 from the text "3". A failure is thrown before the value is stored, so Parameters
        /// holds just what was accepted.
        /// </summary>
        Tracking.TrackingEvent Add(string n, object v)
        {
            var e = FailOnParameter?.Invoke(n);
            if (e != null) throw e;
            Parameters.Add((n, v));
            return this;
        }

        public Tracking.TrackingEvent AddParameter(string name, string value) => Add(name, value);
        public Tracking.TrackingEvent AddParameter(string name, int value) => Add(name, value);
        public Tracking.TrackingEvent AddParameter(string name, float value) => Add(name, value);
        public Tracking.TrackingEvent AddParameter(string name, double value) => Add(name, value);
        public Tracking.TrackingEvent AddParameter(string name, bool value) => Add(name, value);

        public void Submit()
        {
            // Throws before counting, so Submits counts successful submits.
            if (FailSubmit) throw new InvalidOperationException("submit failed");
            Submits++;
        }

        public bool FailSubmit;

        /// <summary>
        /// Returns the first value stored under the name. When there is none, Find yields a default
        /// tuple, whose Value is null.
        /// </summary>
        public object? this[string parameter] => Parameters.Find(p => p.Name == parameter).Value;

        /// <summary>
        /// The fan-out tracker puts this text into its failure messages, and tests compare against
        /// it.
        /// </summary>
        public override string ToString() => "event " + Name;
    }

    public readonly string Label;
    public readonly List<Event> Events = new();
    public bool FailTrack;
    public Func<string, Exception?>? FailOnParameter;
    public bool FailSubmit;

    public RecordingTracker(string label = "recorder") => Label = label;

    public Tracking.TrackingEvent Track(string eventName)
    {
        // Throws before an event is recorded, so Events stays as it was.
        if (FailTrack) throw new InvalidOperationException("track failed");
        // The failure settings are copied into the event when it starts. Changing them on the
        // tracker later affects new events, not ones already begun.
        var e = new Event(eventName) { FailOnParameter = FailOnParameter, FailSubmit = FailSubmit };
        Events.Add(e);
        return e;
    }

    public List<string> Names => Events.ConvertAll(e => e.Name);

    public override string ToString() => Label;
}

/// <summary>Runs a block under another culture (a decimal-comma one by default) and restores the old one.</summary>
public sealed class CultureScope : IDisposable
{
    readonly CultureInfo culture, uiCulture;

    public CultureScope(string name = "de-DE")
    {
        // Both cultures are read before either is changed, so Dispose can restore them separately
        // even if they differed.
        culture = CultureInfo.CurrentCulture;
        uiCulture = CultureInfo.CurrentUICulture;
        var c = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = c;
        CultureInfo.CurrentUICulture = c;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
    }
}

/// <summary>A resource folder of its own for a test; the old root comes back on dispose.</summary>
public sealed class TempResources : IDisposable
{
    readonly string previous;
    public readonly string Root;

    public TempResources()
    {
        previous = Resources.Root;
        // The GUID gives each instance a folder of its own, so parallel or repeated runs do not
        // meet in one place.
        Root = Path.Combine(Path.GetTempPath(), "dremm-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Resources.Root = Root;
    }

    /// <summary>
    /// Writes UTF-8 without a byte order mark; a test that needs one has to pass the bytes itself.
    /// </summary>
    public void Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public void Write(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(Root, relativePath.Replace('/', Path.DirectorySeparatorChar));
        // The path may name subfolders that do not exist yet, and WriteAllBytes does not create
        // them.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// Takes the same slash-separated paths as Write. File.Delete does not complain about a file
    /// that is not there.
    /// </summary>
    public void Delete(string relativePath) =>
        File.Delete(Path.Combine(Root, relativePath.Replace('/', Path.DirectorySeparatorChar)));

    public void Dispose()
    {
        // The root is restored before the delete, so a folder that cannot be removed does not
        // leave the static pointing at it.
        Resources.Root = previous;
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// A collection endpoint on 127.0.0.1 for the uploader, speaking just enough HTTP/1.1 over a raw
/// socket: it answers each PUT as scripted (200, 204, 500, a 303 to another address, never, or by
/// dropping the connection without an answer) and answers anything else 200, as a page a redirect
/// leads to would; it records what it received. Every answer closes the connection.
/// </summary>
public sealed class TestCollector : IDisposable
{
    /// <summary>How a PUT is answered; the two huge ones send a status line and a body said to be 1 GiB, until the client stops reading.</summary>
    public enum Reply { Ok, NoContent, ServerError, Hang, Drop, SeeOther, OkHugeBody, ServerErrorHugeBody }

    public sealed record Request(string Method, string Path, string Body, Reply Reply)
    {
        /// <summary>
        /// True for the replies with a 2xx status. Hang, Drop, SeeOther and the two server errors
        /// count as not accepted, although their bodies were received.
        /// </summary>
        public bool Accepted => Reply is Reply.Ok or Reply.NoContent or Reply.OkHugeBody;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so several collectors can run at once.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentQueue<Reply> script = new();
    readonly List<Request> received = new();
    /// <summary>
    /// Keeps hold of each connection so that Dispose can close those left open, above all the ones
    /// answered with Hang.
    /// </summary>
    readonly List<TcpClient> open = new();
    readonly Thread thread;
    volatile bool running = true;

    /// <summary>The reply once the script is used up.</summary>
    public Reply Default { get; set; } = Reply.Ok;

    public string BaseUrl { get; }

    public TestCollector()
    {
        // The listener must be started before its port is read, because the real number is
        // assigned at that point.
        listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        // As a background thread it cannot keep the test process from ending.
        thread = new Thread(Serve) { IsBackground = true, Name = "test collector" };
        thread.Start();
    }

    public void Script(params Reply[] replies)
    {
        // Replies are queued behind any still waiting and taken in the order requests come in.
        foreach (var r in replies) script.Enqueue(r);
    }

    public List<Request> Received
    {
        // Returns a copy made under the lock, so callers can search it while further requests
        // arrive.
        get { lock (received) return new List<Request>(received); }
    }

    public List<Request> Accepted => Received.FindAll(r => r.Accepted);

    void Serve()
    {
        while (running)
        {
            TcpClient client;
            try { client = listener.AcceptTcpClient(); }
            catch (Exception) { return; }
            lock (open) open.Add(client);
            // Each connection is handled on the pool, so a slow or huge answer does not hold up
            // the next accept.
            ThreadPool.QueueUserWorkItem(_ => Handle(client));
        }
    }

    void Handle(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            // A client that stops sending makes the read throw after 10 s; the catch below then
            // closes the connection.
            stream.ReadTimeout = 10_000;
            var head = ReadHead(stream);
            // The peer closed before finishing its headers, so there is no request to record.
            if (head == null) { client.Close(); return; }
            var lines = head.Split("\r\n");
            var requestLine = lines[0].Split(' ');
            // The body length comes from Content-Length alone; without that header the body is
            // taken as empty.
            int length = 0;
            foreach (var l in lines)
            {
                int colon = l.IndexOf(':');
                if (colon > 0 && l[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    length = int.Parse(l[(colon + 1)..].Trim(), CultureInfo.InvariantCulture);
            }
            var body = new byte[length];
            int got = 0;
            // One read may return only part of the body, so reading goes on until the announced
            // length is reached or the peer closes. Only the bytes received are decoded.
            while (got < length)
            {
                int n = stream.Read(body, got, length - got);
                if (n <= 0) break;
                got += n;
            }
            if (!script.TryDequeue(out var reply)) reply = Default;
            if (requestLine[0] != "PUT") reply = Reply.Ok;
            // Recorded before the answer is sent, so by the time a client sees its reply the
            // request is already in Received.
            lock (received) received.Add(new Request(requestLine[0], requestLine[1], Encoding.UTF8.GetString(body, 0, got), reply));
            switch (reply)
            {
                case Reply.Ok: Respond(client, "200 OK"); break;
                case Reply.NoContent: Respond(client, "204 No Content"); break;
                case Reply.ServerError: Respond(client, "500 Internal Server Error"); break;
                // The status text carries an extra header line, which works because Respond adds
                // the line break after it. The path is relative, so a client that follows it comes
                // back to this collector.
                case Reply.SeeOther: Respond(client, "303 See Other\r\nLocation: /elsewhere"); break;
                case Reply.Drop:
                    // Reset rather than a polite close: the answer never comes.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Close();
                    break;
                // The connection is left open with no answer; it ends when the client gives up or
                // Dispose closes it.
                case Reply.Hang: break;
                case Reply.OkHugeBody: RespondHuge(client, "200 OK"); break;
                case Reply.ServerErrorHugeBody: RespondHuge(client, "500 Internal Server Error"); break;
            }
        }
        catch (Exception) { client.Close(); }
    }

    /// <summary>
    /// Reads one byte at a time up to the blank line that ends the headers, so that no byte of the
    /// body is consumed here. Returns null if the stream ends first.
    /// </summary>
    static string? ReadHead(NetworkStream stream)
    {
        var sb = new StringBuilder();
        var one = new byte[1];
        while (!sb.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (stream.Read(one, 0, 1) <= 0) return null;
            sb.Append((char)one[0]);
        }
        return sb.ToString();
    }

    static void Respond(TcpClient client, string status)
    {
        // A 204 answer has no body and must not carry Content-Length; the others announce an empty
        // one, so the client does not wait for more.
        bool noBody = status.StartsWith("204", StringComparison.Ordinal);
        var text = "HTTP/1.1 " + status + "\r\n" + (noBody ? "" : "Content-Length: 0\r\n") + "Connection: close\r\n\r\n";
        var bytes = Encoding.ASCII.GetBytes(text);
        client.GetStream().Write(bytes, 0, bytes.Length);
        client.Close();
    }

    /// <summary>
    /// Announces 1 GiB (1,073,741,824 bytes) and sends it in 64 KiB pieces, up to 16,384 writes,
    /// without holding it in memory. A client that stops reading and closes is the expected end.
    /// </summary>
    static void RespondHuge(TcpClient client, string status)
    {
        var stream = client.GetStream();
        var head = Encoding.ASCII.GetBytes("HTTP/1.1 " + status + "\r\nContent-Length: " + (1L << 30).ToString(CultureInfo.InvariantCulture) + "\r\nConnection: close\r\n\r\n");
        stream.Write(head, 0, head.Length);
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        try
        {
            for (long sent = 0; sent < 1L << 30; sent += chunk.Length) stream.Write(chunk, 0, chunk.Length);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        client.Close();
    }

    public void Dispose()
    {
        // Stopping the listener frees the accepting thread, and closing the connections frees
        // handlers blocked in a read or write. The join comes last and is bounded, so a stuck
        // thread cannot hang the test run.
        running = false;
        listener.Stop();
        lock (open)
        {
            foreach (var c in open)
            {
                try { c.Close(); }
                catch (Exception) { }
            }
        }
        thread.Join(2000);
    }
}

public static class DriverExtensions
{
    /// <summary>
    /// Runs frames without moving the game clock until the condition holds or the real-time bound
    /// passes (background requests need real time to finish).
    /// </summary>
    public static bool PumpUntil(this HeadlessDriver d, Func<bool> condition, double seconds = 10)
    {
        // Real time from a stopwatch, since the frames below advance the game clock by zero.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            // Tested before each frame, so a condition that already holds costs no frame. The last
            // test after the loop catches one that came true during the final frame or sleep.
            if (condition()) return true;
            d.Frame(0f);
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Runs frames for a while of real time without moving the game clock.</summary>
    public static void PumpFor(this HeadlessDriver d, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            d.Frame(0f);
            // Gives background threads a chance to run and keeps the loop from spinning at full
            // load.
            Thread.Sleep(2);
        }
    }
}
