using System.Diagnostics;
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// A replay gives the same simulation in every process. The simulation keys its pair sets by a
/// hash seeded afresh in each process, so another process meets contacts in another order unless
/// the solve and the callbacks are put in an order of their own; child processes show it.
/// </summary>
public class ReplayTests
{
    public const string ChildArgument = "--replay-physics";

    /// <summary>A column of planks and a ball thrown into it: the poses as bits and the callback order, as one line.</summary>
    public static string Run()
    {
        using var driver = new HeadlessDriver(0.02f);
        Scene3D.Floor();
        var bodies = new List<Rigidbody>();
        var recorders = new List<ContactRecorder>();
        for (int i = 0; i < 30; i++)
        {
            var rb = Scene3D.Box($"b{i}", new Vector3(0f, 0.5f * (i + 0.5f), 0f), new Vector3(2f, 0.5f, 1f), 2f);
            recorders.Add(rb.SceneObject.AddComponent<ContactRecorder>());
            bodies.Add(rb);
        }
        driver.Steps(50);
        var ball = Scene3D.Ball("ball", new Vector3(-6f, 5f, 0.3f), 0.4f, 3f);
        ball.Velocity = new Vector3(12f, 3f, 0f);
        recorders.Add(ball.SceneObject.AddComponent<ContactRecorder>());
        bodies.Add(ball);
        driver.Steps(150);

        ulong h = 14695981039346656037UL;
        foreach (var rb in bodies)
        {
            var p = rb.Position;
            var q = rb.Rotation;
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        foreach (var r in recorders)
            foreach (var c in r.Name + ":" + r.Summary(e => e.Kind != "stay"))
                h = (h ^ c) * 1099511628211UL;
        int hits = recorders[^1].Of("enter").Count;
        return h.ToString("x16") + " ball-contacts=" + hits;
    }

    static string RunChild()
    {
        var host = Environment.ProcessPath;
        if (host == null || !Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) host = "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(ReplayTests).Assembly.Location);
        start.ArgumentList.Add(ChildArgument);
        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd().Trim();
        Assert.True(child.WaitForExit(60_000), "the replay process did not finish");
        Assert.True(child.ExitCode == 0, "the replay process failed: " + stderr.Result);
        return output;
    }

    [Fact]
    public async Task A_replay_in_other_processes_moves_and_reports_alike()
    {
        string here = Run();
        Assert.DoesNotContain("ball-contacts=0", here);
        var children = new Task<string>[3];
        for (int i = 0; i < children.Length; i++) children[i] = Task.Run(RunChild);
        foreach (var child in children) Assert.Equal(here, await child);
    }
}

static class TestsEntryPoint
{
    /// <summary>The test runner loads this assembly as a library; run on its own it replays the scene above.</summary>
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == ReplayTests.ChildArgument)
        {
            Console.WriteLine(ReplayTests.Run());
            return 0;
        }
        Console.Error.WriteLine("usage: Engine.Tests " + ReplayTests.ChildArgument);
        return 2;
    }
}
