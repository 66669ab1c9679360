using System.Globalization;
using System.Numerics;
using Content;
using Engine;

namespace Game.Tests.Content;

/// <summary>
/// A line of shots found by the `solve` bench, replayed headless at two frame rates: the fixed
/// step alone decides the simulation, so both give the same score and stars and leave the same
/// blocks standing in the same places.
/// </summary>
public class ReplayTests
{
    /// <summary>
    /// One line as the bench prints it: the level, the step its play ended, then per launch the
    /// step from the release, the start point, the velocity and the step of the ability tap (-1: none).
    /// </summary>
    public static TheoryData<int, string, int, int> Lines => new()
    {
        { 0, "96; 32 7.6197157 4.1005507 -11.735384 -44.151356 -21.722239 69.75105 -1", 25000, 3 },
        // Two yellow birds, each dashing on a tap.
        { 4, "346; 32 -5.430235 5.796023 -12.010636 9.065596 5.224452 58.875046 40; 282 -2.469706 4.5801625 -14.674702 34.904167 14.091569 86.41934 290", 22000, 3 },
        // A red bird (its tap does nothing), then a black one whose fuse burns out where it lands.
        // A blue bird split by a tap between two frames at 60 fps.
        { 14, "94; 32 -7.144432 5.552244 -12.129037 39.75343 7.952606 66.79482 40", 25500, 3 },
        { 30, "178; 32 -6.136282 4.3947325 -12.972506 34.36065 -1.3848147 43.566 50; 112 -7.6530256 6.625796 -15.144348 13.144493 -24.247654 71.9829 -1", 24000, 3 },
    };

    readonly record struct Outcome(int Score, int Stars, string Standing);

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_solve_line_scores_alike_at_sixty_and_at_twenty_five_frames_a_second(int level, string line, int score, int stars)
    {
        var fast = Play(level, line, 1f / 60f);
        var slow = Play(level, line, 1f / 25f);
        Assert.Equal((fast.Score, fast.Stars), (slow.Score, slow.Stars));
        Assert.Equal(fast.Standing, slow.Standing);
        // The line was found by the bench (an optimised build; it gives the same score there today):
        // a later change to the simulation may move the score a little, but the line must still win
        // near it.
        Assert.True(fast.Stars > 0, "the line no longer wins");
        Assert.InRange(fast.Score, score - 5000, score + 5000);
        Assert.InRange(fast.Stars, Math.Max(1, stars - 1), 3);
    }

    static Outcome Play(int level, string line, float frameTime)
    {
        var parts = line.Split(';', StringSplitOptions.TrimEntries);
        int end = int.Parse(parts[0], CultureInfo.InvariantCulture);
        using var play = new PlayStage(frameTime);
        var ctx = play.Context;
        int release = play.Spawn(level);
        int birds = ctx.birds.Count, used = 0;
        foreach (var launch in parts.Skip(1))
        {
            var v = launch.Split(' ').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            play.RunToStep(release + (int)v[0]);
            var bird = play.NextBird();
            Assert.True(bird != null, "no bird left to launch");
            play.Launch(bird!, new Vector3(v[1], v[2], v[3]), new Vector3(v[4], v[5], v[6]));
            used++;
            if (v[7] >= 0f)
            {
                play.RunToStep(release + (int)v[7]);
                play.Abilities.ActivateSpecialAbilities();
            }
        }
        play.RunToStep(release + end);
        Assert.Equal(release + end, play.Steps);

        bool won = ctx.pigs.Count == 0;
        int total = ctx.pigScore + ctx.blockScore + (won ? (birds - used) * LevelContext.BIRD_SCORE : 0) + (ctx.goldenEggCollected ? LevelContext.GOLDENEGG_SCORE : 0);
        var settings = ctx.level!.levelSettings;
        int earned = !won ? 0 : total >= settings.scoreStar3 ? 3 : total >= settings.scoreStar2 ? 2 : 1;
        var standing = string.Join("\n", ctx.blocks
            .Where(b => b.optionalBirdComponent == null && b.SceneObject.ActiveInHierarchy)
            // Where the simulation has them (the frame may show a pose between two steps).
            .Select(b => b.Name + " " + (b.optionalRigidbody?.Position ?? b.Transform.Position).ToString("F4", CultureInfo.InvariantCulture))
            .OrderBy(s => s, StringComparer.Ordinal));
        return new Outcome(total, earned, standing);
    }
}
