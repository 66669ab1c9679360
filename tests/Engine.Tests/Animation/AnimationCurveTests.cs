/*
 * Checks how AnimationCurve evaluates between and beyond its keys, and how it keeps keys sorted
 * with unique times while they are added and moved.
 */
namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]  // clamped before the first key
    [InlineData(3f, 1f)]   // and after the last
    public void LinearCurveIsStraightAndClamps(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 5);

    [Fact]
    public void EaseInOutHasFlatEndsAndTangentsShapeSegments()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.True(ease.Evaluate(0.9f) > 0.9f);

        // A steep start: out-tangent 3 at the first key.
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 3), new Keyframe(1, 1, 0, 0));
        // On a cubic Hermite segment the tangent adds 3 * 0.128 to the 0.104 that flat ends would
        // give, about 0.49.
        Assert.True(steep.Evaluate(0.2f) > 0.4f);

        // An infinite out-tangent holds the first value until the next key's time, where the curve
        // jumps.
        var step = new AnimationCurve(new Keyframe(0, 2, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(2f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void WrapModesRepeatOutsideTheKeys()
    {
        var c = AnimationCurve.Linear(0, 0, 2, 2);
        c.PostWrapMode = CurveWrapMode.Loop;
        // The keys span 0 to 2, so looping takes 2.5 to 0.5, ping-pong reflects it to 1.5, and
        // looping before the start takes -0.5 to 1.5.
        Assert.Equal(0.5f, c.Evaluate(2.5f), 4);
        c.PostWrapMode = CurveWrapMode.PingPong;
        Assert.Equal(1.5f, c.Evaluate(2.5f), 4);
        c.PreWrapMode = CurveWrapMode.Loop;
        Assert.Equal(1.5f, c.Evaluate(-0.5f), 4);
    }

    [Fact]
    public void KeysStaySortedAndCollidingTimesAreRefused()
    {
        var c = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0));
        Assert.Equal(0f, c[0].Time);
        // AddKey returns the new key's index, or -1 when the time is taken.
        Assert.Equal(1, c.AddKey(0.5f, 5f));
        Assert.Equal(-1, c.AddKey(0.5f, 7f));
        // The key at time 1 moves to the front, so its new index is 0.
        Assert.Equal(0, c.MoveKey(2, new Keyframe(-1, 3)));
        Assert.Equal(0, c.MoveKey(0, new Keyframe(0, 9))); // time taken: the key stays put
        Assert.Equal(3, c.Length);
        Assert.Equal(new[] { -1f, 0f, 0.5f }, c.Keys.Select(k => k.Time));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1));
    }
}
