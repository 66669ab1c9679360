/*
 * Builds a level with at most one pig, at most one bird and one block, then calls EndOfLevel step
 * by step and compares the first decision with the table row. Some rows sit close on either side
 * of a limit, such as 1.9 and 2.05 seconds, so a limit that moves fails one of them. The step is
 * passed in by hand and the driver runs no frames, so play time is counted by the loop alone.
 */
using System.Numerics;
using Engine;
using State = TavolinEntryPoint.GameState;

namespace Game.Tests.HeadMounted;

/// <summary>The end-of-level rules of head-mounted play as one table.</summary>
public class EndOfLevelTests
{
    /// <summary>
    /// None leaves the bird list empty, which is a different case from a dead bird still in the
    /// list.
    /// </summary>
    public enum Birds { Alive, Dead, None }
    public enum Blocks { Moving, Asleep, Inactive, Turning }

    [Theory]
    // pigs left, birds, blocks, seconds of play since the level stood, the decision
    [InlineData(false, Birds.Alive, Blocks.Asleep, 0.02f, State.Win)]
    [InlineData(false, Birds.Alive, Blocks.Inactive, 0.02f, State.Win)]
    [InlineData(false, Birds.Alive, Blocks.Moving, 1.5f, null)]
    [InlineData(false, Birds.Alive, Blocks.Turning, 1.5f, null)]
    [InlineData(false, Birds.Dead, Blocks.Moving, 2.05f, State.Win)]
    [InlineData(true, Birds.Alive, Blocks.Asleep, 30f, null)]
    [InlineData(true, Birds.Dead, Blocks.Asleep, 1.9f, null)]
    [InlineData(true, Birds.Dead, Blocks.Asleep, 2.05f, State.Lose)]
    [InlineData(true, Birds.None, Blocks.Asleep, 2.05f, State.Lose)]
    [InlineData(true, Birds.Dead, Blocks.Moving, 6.9f, null)]
    [InlineData(true, Birds.Dead, Blocks.Moving, 7.05f, State.Lose)]
    [InlineData(true, Birds.None, Blocks.Inactive, 2.05f, State.Lose)]
    public void The_level_ends_by_pigs_birds_settling_and_time(bool pigsLeft, Birds birds, Blocks blocks, float seconds, State? expected)
    {
        using var driver = new HeadlessDriver();
        var o = new SceneObject("Entry point");
        o.SetActive(false);
        var e = o.AddComponent<TavolinEntryPoint>();
        var ctx = e.levelContext;
        if (pigsLeft) ctx.pigs.Add(new SceneObject("Pig").AddComponent<TavolinComponentPig>());
        if (birds != Birds.None)
        {
            var bird = new SceneObject("Bird").AddComponent<TavolinComponentBird>();
            bird.flightState = birds == Birds.Dead ? BirdFlightState.Dead : BirdFlightState.OnGround;
            ctx.birds.Add(bird);
        }
        var block = new SceneObject("Block").AddComponent<TavolinComponentLevelBlock>();
        block.SceneObject.AddComponent<BoxCollider>();
        var rb = block.SceneObject.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        block.optionalRigidbody = rb;
        ctx.blocks.Add(block);
        switch (blocks)
        {
            case Blocks.Moving: rb.Velocity = new Vector3(3f, 0f, 0f); break;
            case Blocks.Turning: rb.AngularVelocity = new Vector3(0f, 1f, 0f); break;
            // Asleep and Inactive get a speed first, so their rows rest on the sleep or the
            // switch-off and not on a block that was never pushed.
            case Blocks.Asleep: rb.Velocity = new Vector3(3f, 0f, 0f); rb.Sleep(); break;
            case Blocks.Inactive: rb.Velocity = new Vector3(3f, 0f, 0f); block.SceneObject.SetActive(false); break;
        }
        // Both timers must hold their full length before the first call, or the row's seconds
        // would not count from a fresh level.
        e.noPigsTimer = e.noPigsEndGameSeconds;
        e.noBirdsTimer = e.noBirdsEndGameSeconds;
        const float dt = 1f / 60f;
        State? decided = null;
        // Rounded up so the row's time is reached: 0.02 s is 1.2 steps and gives 2 ticks.
        int ticks = (int)MathF.Ceiling(seconds / dt);
        for (int i = 0; i < ticks && decided == null; i++)
        {
            // The speed is renewed before each call, so the block still counts as moving in the
            // last tick.
            if (blocks == Blocks.Moving) rb.Velocity = new Vector3(3f, 0f, 0f);
            decided = e.EndOfLevel(dt);
        }
        Assert.Equal(expected, decided);
    }
}
