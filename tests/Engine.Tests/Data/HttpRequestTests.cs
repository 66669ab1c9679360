/*
 * Tests HttpRequest.Put over real loopback sockets. A ScriptedServer reads the request, publishes
 * its raw text through Request and then plays the Reply it was built with, while the test waits
 * for IsDone and checks code, error and text. In these tests a response code of 0 together with an
 * error means that no HTTP answer arrived. Disposing the server cancels its pending waits, so a
 * reply that would not end by itself does not hold up the test run.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Data;

public sealed class HttpRequestTests
{
    public enum Reply { Accept200, Accept204, Fail500, NeverAnswer, DropConnection, HugeBody200, HugeBody500 }

    /// <summary>A one-connection HTTP server on 127.0.0.1 that reads the request and then acts out its reply.</summary>
    sealed class ScriptedServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which Url reads back from LocalEndpoint.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        /// <summary>
        /// Asynchronous continuations keep the awaiting test from running inside TrySetResult,
        /// where it would hold up Serve before the reply is sent.
        /// </summary>
        readonly TaskCompletionSource<string> received = new(TaskCreationOptions.RunContinuationsAsynchronously);
        readonly Task serving;

        /// <summary>The raw request text, once it has been read in full.</summary>
        public Task<string> Request => received.Task;

        /// <summary>
        /// Listening starts before the task does, so Url has its real port and a client can connect
        /// as soon as the constructor returns, even if Serve has not yet reached its accept.
        /// </summary>
        public ScriptedServer(Reply reply)
        {
            listener.Start();
            serving = Task.Run(() => Serve(reply));
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/events/";

        async Task Serve(Reply reply)
        {
            using var client = await listener.AcceptTcpClientAsync(stop.Token);
            var stream = client.GetStream();
            var bytes = new MemoryStream();
            var buffer = new byte[4096];
            string text;
            // TCP may deliver the request in pieces, so the text is rebuilt from the collected
            // bytes after a read until the blank line and then the announced body have arrived.
            while (true)
            {
                int n = await stream.ReadAsync(buffer, stop.Token);
                // Zero bytes means the client closed before the request was complete. The empty
                // result releases a test that awaits Request, which then fails on its text checks.
                if (n == 0) { received.TrySetResult(""); return; }
                bytes.Write(buffer, 0, n);
                text = Encoding.UTF8.GetString(bytes.ToArray());
                int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end < 0) continue;
                var lengthLine = text.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                int length = lengthLine == null ? 0 : int.Parse(lengthLine.Split(':')[1].Trim());
                // The index end counts characters but serves as a byte offset, which holds while
                // the headers are ASCII. For the body "line one\nline two" the length is 17, so
                // reading stops once 17 bytes follow the blank line; without a Content-Length line
                // it stops at the blank line.
                if (Encoding.UTF8.GetByteCount(text) - (end + 4) >= length) break;
            }

            // Published before the reply is played, so a test can await the request even when no
            // answer will follow.
            received.TrySetResult(text);
            switch (reply)
            {
                case Reply.Accept200: await Send(stream, "200 OK", "accepted"); break;
                case Reply.Accept204: await Send(stream, "204 No Content", null); break;
                case Reply.Fail500: await Send(stream, "500 Internal Server Error", "boom"); break;
                // The empty continuation absorbs the cancellation that Dispose triggers, so Serve
                // ends normally and closes the client.
                case Reply.NeverAnswer: await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }); break;
                case Reply.DropConnection:
                    // A linger time of zero makes the close at the end of Serve reset the
                    // connection instead of shutting it down in order.
                    client.Client.LingerState = new LingerOption(true, 0);
                    break;
                case Reply.HugeBody200: await SendHuge(stream, "200 OK"); break;
                case Reply.HugeBody500: await SendHuge(stream, "500 Internal Server Error"); break;
            }
        }

        /// <summary>A status line and a body that says it is 1 GiB long, sent until the client stops reading.</summary>
        async Task SendHuge(NetworkStream stream, string status)
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: {1L << 30}\r\n\r\n"));
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'x');
            try
            {
                // A write fails once the client has closed its end, and Dispose cancels a write
                // that is still waiting; both are expected ways to finish and are caught below.
                for (long sent = 0; sent < 1L << 30; sent += chunk.Length) await stream.WriteAsync(chunk, stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
        }

        static async Task Send(NetworkStream stream, string status, string? body)
        {
            // body.Length counts characters, which equals the byte count for the ASCII bodies used
            // here. A null body, as for 204, gets no Content-Length line.
            var head = $"HTTP/1.1 {status}\r\nConnection: close\r\n" + (body == null ? "" : $"Content-Length: {body.Length}\r\n") + "\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head + body));
        }

        public void Dispose()
        {
            // Cancelling comes first so that a pending accept, read or delay ends. Waiting on a
            // cancelled or failed task throws AggregateException, which is ignored, and the wait
            // is capped at five seconds.
            stop.Cancel();
            listener.Stop();
            try { serving.Wait(TimeSpan.FromSeconds(5)); }
            catch (AggregateException) { }
        }
    }

    static void WaitDone(HttpRequest r, int seconds = 10) =>
        Assert.True(SpinWait.SpinUntil(() => r.IsDone, TimeSpan.FromSeconds(seconds)), "the request did not finish");

    [Theory]
    [InlineData(Reply.Accept200, 200L, false, "accepted")]
    [InlineData(Reply.Accept204, 204L, false, "")]
    [InlineData(Reply.Fail500, 500L, true, "boom")]
    [InlineData(Reply.NeverAnswer, 0L, true, "")]
    [InlineData(Reply.DropConnection, 0L, true, "")]
    public async Task APutReportsItsOutcome(Reply reply, long code, bool failed, string text)
    {
        using var server = new ScriptedServer(reply);
        using var request = HttpRequest.Put(server.Url + "7", Encoding.UTF8.GetBytes("line one\nline two"), "text/plain");
        // This limit is what ends the NeverAnswer case, well inside the ten seconds that WaitDone
        // allows.
        request.Timeout = 1;
        Assert.Same(request, request.Send());
        Assert.Equal(0, request.ResponseCode);

        var received = await server.Request.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.StartsWith("PUT /events/7 HTTP/1.1\r\n", received);
        Assert.Contains("Content-Type: text/plain", received);
        Assert.EndsWith("\r\n\r\nline one\nline two", received);

        WaitDone(request);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(failed, request.Error != null);
        Assert.Equal(text, request.ResponseText);
        if (reply == Reply.NeverAnswer) Assert.Contains("timeout", request.Error);
        if (reply == Reply.Fail500) Assert.Contains("500", request.Error);
    }

    [Theory]
    [InlineData(Reply.HugeBody200, 200L)]
    [InlineData(Reply.HugeBody500, 500L)]
    public void AHugeBodyIsReadOnlyAsFarAsTheLimitAndTheStatusDecides(Reply reply, long code)
    {
        using var server = new ScriptedServer(reply);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var started = System.Diagnostics.Stopwatch.StartNew();
        using var request = HttpRequest.Put(server.Url + "1", Encoding.UTF8.GetBytes("batch"));
        request.Timeout = 20;
        request.Send();
        WaitDone(request, 20);
        // The request's own Timeout is 20, so finishing in under ten seconds shows that the size
        // limit ended the read and not the timeout.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(10), "the request waited for the body: " + started.Elapsed);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(code >= 300, request.Error != null);
        // The body is all 'x', one byte per character, so the text length can be compared with a
        // limit in bytes.
        Assert.Equal(request.MaxResponseBytes, request.ResponseText.Length);
        // Far below the gigabyte the server offers (this counts every thread's allocations, the server's too).
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 64L << 20, "allocated " + (GC.GetTotalAllocatedBytes(true) - before));
    }

    [Fact]
    public void ARefusedConnectionFailsWithoutAResponse()
    {
        // Binding and then releasing a port yields a number on which nothing listens, so the
        // connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var request = HttpRequest.Put($"http://127.0.0.1:{port}/x", new byte[] { 1 }).Send();
        WaitDone(request);
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains("Cannot connect", request.Error);
    }

    [Fact]
    public async Task DisposingARunningRequestAbortsIt()
    {
        using var server = new ScriptedServer(Reply.NeverAnswer);
        var request = HttpRequest.Put(server.Url + "1", new byte[] { 1 }).Send();
        // Waiting until the server holds the request makes sure that Dispose meets one in flight
        // and not one still unsent.
        await server.Request.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(request.IsDone);
        request.Dispose();
        Assert.True(request.IsDone);
        Assert.Equal(("Request aborted", 0L), (request.Error, request.ResponseCode));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void OnlyHttpAddressesAreSent(string url)
    {
        using var request = HttpRequest.Put(url, Array.Empty<byte>()).Send();
        // No WaitDone here: a rejected address must complete inside Send. The first case is a
        // well-formed URI refused for its scheme, the second is no absolute URI.
        Assert.True(request.IsDone);
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains("Invalid URL", request.Error);
    }
}
