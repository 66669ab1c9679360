using System.Globalization;
using Jitter2.LinearMath;

namespace Dremm.Bench;

/// <summary>
/// `poses I [I...]`: replays the shot book's line of each level in the play rig and folds every
/// simulated body's position, orientation and velocities, bit for bit, into one hash per physics
/// step. Prints the hash at a few steps and at the end: two builds that print the same lines
/// simulate the level identically, which the recorded winning shots depend on.
/// </summary>
public static class PoseTrace
{
    public static void Run(string[] args)
    {
        var book = ShotBook.Load(ShotBook.DefaultPath);
        foreach (var arg in args)
        {
            int index = int.Parse(arg, CultureInfo.InvariantCulture);
            Console.WriteLine(Trace(index, book.Lines[index]));
        }
    }

    static string Trace(int index, ShotBook.Line line)
    {
        using var rig = new PlayRig();
        rig.Spawn(index);
        var ctx = rig.Context;
        int release = rig.Release;
        ulong hash = 14695981039346656037UL;
        int bodies = 0;
        var marks = new List<string>();
        void RunTo(int step)
        {
            while (rig.Steps < step)
            {
                rig.RunToStep(rig.Steps + 1);
                hash = Fold(hash, out bodies);
                int s = rig.Steps - release;
                if (s % 250 == 0) marks.Add(s.ToString(CultureInfo.InvariantCulture) + ":" + (hash & 0xffffff).ToString("x6", CultureInfo.InvariantCulture));
            }
        }
        foreach (var l in line.Launches)
        {
            if (ctx.pigs.Count == 0) break;
            var bird = rig.NextBird();
            if (bird == null) break;
            RunTo(release + l.Step);
            rig.Launch(bird, l.From, l.Velocity);
            if (l.TapStep >= 0)
            {
                RunTo(release + l.TapStep);
                rig.Abilities.ActivateSpecialAbilities();
            }
        }
        RunTo(release + line.End + 100);
        return string.Format(CultureInfo.InvariantCulture, "poses {0}: {1} steps, {2} bodies at the end, {3} pigs left, hash {4:x16} ({5})",
            index, rig.Steps - release, bodies, ctx.pigs.Count, hash, string.Join(' ', marks));
    }

    static ulong Fold(ulong hash, out int count)
    {
        count = 0;
        var list = Engine.PhysicsWorld.bodies;
        for (int i = 0; i < list.Count; i++)
        {
            var body = list[i].jbody;
            if (body == null) continue;
            count++;
            hash = Mix(hash, body.Position);
            hash = Mix(hash, body.Velocity);
            hash = Mix(hash, body.AngularVelocity);
            var q = body.Orientation;
            hash = Mix(hash, q.X, q.Y, q.Z);
            hash = Mix(hash, q.W, 0f, 0f);
        }
        return hash;
    }

    static ulong Mix(ulong hash, JVector v) => Mix(hash, v.X, v.Y, v.Z);

    static ulong Mix(ulong hash, float x, float y, float z)
    {
        hash = (hash ^ BitConverter.SingleToUInt32Bits(x)) * 1099511628211UL;
        hash = (hash ^ BitConverter.SingleToUInt32Bits(y)) * 1099511628211UL;
        hash = (hash ^ BitConverter.SingleToUInt32Bits(z)) * 1099511628211UL;
        return hash;
    }
}
