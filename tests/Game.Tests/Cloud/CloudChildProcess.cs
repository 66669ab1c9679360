/*
 * Starts the test assembly again as a separate process through dotnet exec, and holds the entry
 * point that such a child runs. The parent's methods build an argument list whose first item is a
 * switch, and Main uses it to choose between the storage, analytics and window-copy scenarios. A
 * child installs the simulated cloud over the folder it was given, pumps updates until a session
 * has started, and answers through standard output and its exit code. Run and RunWindowCopy wait
 * for the child and return its lines, while StartAnalytics returns the running process.
 */
using System.Diagnostics;
using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>
/// A second process over the same cloud store: the test assembly run on its own starts a session
/// (restoring the stored player), then reads or writes one storage key, and prints what it saw.
/// </summary>
public static class CloudChildProcess
{
    public const string Argument = "--cloud-child";

    /// <summary>Runs the child and answers its output lines: "player=...", then "value=..." or "set=..." or "error=...".</summary>
    public static string[] Run(string folder, string mode, string key, string value = "")
    {
        // The test runner's process may be its own executable, which does not understand "exec". A
        // path ending in dotnet or dotnet.exe is kept, so the child uses the same runtime host;
        // anything else, or null, falls back to the dotnet found on the search path.
        var host = Environment.ProcessPath;
        if (host == null || !Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) host = "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList quotes the items itself, so a folder with spaces or an empty value still
        // arrives as one argument.
        foreach (var a in new[] { "exec", typeof(CloudChildProcess).Assembly.Location, Argument, folder, mode, key, value }) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could block for good once the child filled the pipe nobody
        // was reading.
        var stderr = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the cloud child process did not finish");
        Assert.True(child.ExitCode == 0, "the cloud child process failed: " + stderr.Result + output);
        // Trimming also removes the carriage return that Windows line ends leave after splitting
        // at the line feed.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Runs a child that sends <paramref name="events"/> analytics events through a session's analytics service; answers its process.</summary>
    public static Process StartAnalytics(string folder, int events)
    {
        var host = Environment.ProcessPath;
        if (host == null || !Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) host = "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", typeof(CloudChildProcess).Assembly.Location, AnalyticsArgument, folder, events.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        // Returns while the child is still running. The caller owns the process: it has to wait
        // for it, look at the exit code (0, or 3 when no session started) and dispose it.
        return Process.Start(start)!;
    }

    public const string AnalyticsArgument = "--analytics-child";

    static int SendAnalytics(string folder, int events)
    {
        Engine.Log.Enabled = false;
        Dremm.SimulatedCloud.Install(new HeadlessPresenter(), folder);
        NIMBRASDK.Initialize("test-publisher", "dremm");
        using var parameters = new IdentitySessionParameters();
        using var session = new Session(parameters);
        bool started = false;
        session.RegisterPlayer(() => started = true, _ => { });
        // RegisterPlayer only begins the work; its callback arrives during Update. Ten updates
        // bound the wait, so a start that never succeeds ends with exit code 3 instead of hanging.
        for (int i = 0; i < 10 && !started; i++) Nimbra.Application.Update();
        if (!started) return 3;
        using var analytics = new Analytics(session);
        // The dictionary is reused for all events: pid stays the same and n is overwritten. With
        // events = 3 the child sends n = 0, 1 and 2 under one pid, so events of several children
        // over one store can be told apart.
        var parameters2 = new Dictionary<string, string> { ["pid"] = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        for (int i = 0; i < events; i++)
        {
            parameters2["n"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            analytics.Log("child_event", parameters2);
        }
        return 0;
    }

    public const string WindowCopyArgument = "--window-copy-child";

    /// <summary>
    /// Runs the window's cloud set-up in a child over <paramref name="dataFolder"/>, as a copy of the
    /// game started there would: it registers a player, sends an event and prints "player=..." and "readonly=...".
    /// </summary>
    public static string[] RunWindowCopy(string dataFolder)
    {
        var host = Environment.ProcessPath;
        if (host == null || !Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) host = "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", typeof(CloudChildProcess).Assembly.Location, WindowCopyArgument, dataFolder }) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the child copy did not finish");
        Assert.True(child.ExitCode == 0, "the child copy failed: " + stderr.Result + output);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    static int WindowCopy(string dataFolder)
    {
        // The test assembly points the data folder at a private one when it loads: this child is given the folder to share.
        Environment.SetEnvironmentVariable(Engine.Application.DataDirVariable, dataFolder);
        Engine.Log.Enabled = false;
        // InstallForWindow is given no folder, so the environment variable above has to be set
        // before this call.
        Dremm.SimulatedCloud.InstallForWindow();
        // Nobody can click a dialog in the child, and ten updates leave no room for simulated
        // delay, so the terms are accepted automatically and latency is zero.
        CloudScenario.TosPolicy = TosPolicy.AutoAccept;
        CloudScenario.LatencyMs = 0;
        NIMBRASDK.Initialize("test-publisher", "dremm");
        using var parameters = new IdentitySessionParameters();
        using var session = new Session(parameters);
        bool started = false;
        session.RegisterPlayer(() => started = true, _ => { });
        for (int i = 0; i < 10 && !started; i++) Nimbra.Application.Update();
        if (!started) return 3;
        using (var analytics = new Analytics(session)) analytics.Log("second_copy_event", new Dictionary<string, string>());
        using (var player = session.GetCurrentPlayer()) Console.WriteLine("player=" + player?.GetPlayerId());
        Console.WriteLine("readonly=" + CloudStore.ReadOnly);
        return 0;
    }

    internal static int Main(string[] args)
    {
        // Each scenario needs its switch and its own argument count. A call such as
        // "--analytics-child folder", one argument short, matches neither of these lines and falls
        // through to the usage text and exit code 2.
        if (args.Length == 3 && args[0] == AnalyticsArgument) return SendAnalytics(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length == 2 && args[0] == WindowCopyArgument) return WindowCopy(args[1]);
        if (args.Length < 4 || args[0] != Argument)
        {
            Console.Error.WriteLine("usage: Game.Tests " + Argument + " <store folder> read|write <key> [value]");
            return 2;
        }
        Engine.Log.Enabled = false;
        Dremm.SimulatedCloud.Install(new HeadlessPresenter(), args[1]);
        NIMBRASDK.Initialize("test-publisher", "dremm");
        using var parameters = new IdentitySessionParameters();
        using var session = new Session(parameters);
        bool started = false;
        string? failed = null;
        // With a stored session the child comes back as the same player; without one it registers
        // a new player. Either way the outcome arrives later, through one of the two callbacks.
        if (Session.HasRestorableSession()) session.Restore(() => started = true, c => failed = c.ToString());
        else session.RegisterPlayer(() => started = true, c => failed = c.ToString());
        for (int i = 0; i < 10 && !started && failed == null; i++) Nimbra.Application.Update();
        // A failed start is an answer for the test to examine, so the exit code stays 0; Run fails
        // the test on any other code. If neither callback ran within ten updates, the line is just
        // "error=".
        if (!started)
        {
            Console.WriteLine("error=" + failed);
            return 0;
        }
        using (var player = session.GetCurrentPlayer()) Console.WriteLine("player=" + player?.GetPlayerId());
        using var storage = new Storage(session);
        string key = args[3];
        // Both the answer and the signal to stop pumping: whichever storage callback runs fills
        // it, and if it is still null after ten updates the child prints "error=no answer".
        string? line = null;
        if (args[2] == "write")
        {
            storage.Set(key, args.Length > 4 ? args[4] : "", k => line = "set=" + k, (_, c) => line = "error=" + c, (_, local, _) => local, Storage.UploadMode.ModeRaw);
        }
        else
        {
            storage.Get(key, (_, v) => line = "value=" + v, (_, c) => line = "error=" + c);
        }
        for (int i = 0; i < 10 && line == null; i++) Nimbra.Application.Update();
        Console.WriteLine(line ?? "error=no answer");
        return 0;
    }
}
