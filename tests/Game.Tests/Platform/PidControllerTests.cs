using System.Numerics;
using Platform;

namespace Game.Tests.Platform;

/// <summary>
/// The controllers drive a simulated body (a point mass, a rotating body of unit inertia) in fixed
/// steps, the way the floating menu panels use them. The controller's derivative term works on the
/// change per step, so with the change being the negated velocity the damping coefficient is Kd ÷ dt:
/// the loop is a spring of stiffness Kp with damping ratio ζ = (Kd ÷ dt) ÷ (2√(Kp·m)), whose step
/// response overshoots by exp(−πζ ÷ √(1−ζ²)) when ζ is below 1 and not at all otherwise. A small
/// integral gain (it removes a steady offset) may add a little; the bound allows 0.05 of the step for it.
/// </summary>
public class PidControllerTests
{
    const float Dt = 0.02f;

    static float ExpectedOvershoot(float kp, float kd, float mass)
    {
        float zeta = kd / Dt / (2f * MathF.Sqrt(kp * mass));
        return zeta >= 1f ? 0f : MathF.Exp(-MathF.PI * zeta / MathF.Sqrt(1f - zeta * zeta));
    }

    [Theory]
    [InlineData(4f, 0.2f, 0.04f, 1f, 8f)]      // underdamped, ζ 0.5
    [InlineData(9f, 0.1f, 0.12f, 1f, 10f)]     // critically damped
    [InlineData(25f, 1f, 0.06f, 0.5f, 8f)]     // lightly damped, ζ 0.42
    [InlineData(1f, 0f, 0.08f, 1f, 25f)]       // overdamped PD, ζ 2: no overshoot
    public void ScalarControllerSettlesAPointMassWithinItsOvershootBound(float kp, float ki, float kd, float mass, float seconds)
    {
        var pid = new PidController(kp, ki, kd);
        float x = 0f, v = 0f, target = 1f, maxX = 0f;
        int steps = (int)(seconds / Dt);
        for (int i = 0; i < steps; i++)
        {
            float force = pid.Step(target - x, -v, Dt);
            v += force / mass * Dt;
            x += v * Dt;
            maxX = MathF.Max(maxX, x);
        }
        float bound = ExpectedOvershoot(kp, kd, mass);
        Assert.True(maxX - target <= bound + 0.05f, $"overshoot {maxX - target:F3} beyond {bound:F3}");
        Assert.True(MathF.Abs(target - x) < 0.02f, $"settled at {x:F3}");
    }

    [Fact]
    public void IntegralAndOutputAreBounded()
    {
        var pid = new PidController(1f, 2f, 0f);
        for (int i = 0; i < 10_000; i++) pid.Step(100f, 0f, Dt);
        Assert.Equal(500f, pid.Integral); // 1000 / Ki
        Assert.Equal(PidController.OutputLimit, pid.Step(100f, 0f, Dt));
        Assert.Equal(-PidController.OutputLimit, pid.Step(-1e9f, 0f, Dt));
        pid.Reset();
        Assert.Equal(0f, pid.Integral);
        Assert.Equal(3f, pid.Step(3f, 0f, 0f)); // no step time: proportional only
        Assert.True(float.IsFinite(pid.Step(float.NaN, float.PositiveInfinity, Dt)));
    }

    [Fact]
    public void TheFormulaIsProportionalIntegralAndChangePerStep()
    {
        var pid = new PidController(2f, 3f, 0.5f);
        // 2·4 + 3·(4·0.1) + 0.5·(−1 ÷ 0.1)
        Assert.Equal(8f + 1.2f - 5f, pid.Step(4f, -1f, 0.1f), 4);
    }

    /// <summary>Turns a body of unit inertia with the controller's answer; returns the angles to the target over time.</summary>
    static List<float> Turn(RotationPidController pid, Quaternion start, Quaternion target, float seconds, Vector3 axisOfInterest, out float signedMin)
    {
        var q = start;
        var w = Vector3.Zero;
        var angles = new List<float>();
        signedMin = float.MaxValue;
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            var a = pid.Step(q, target, w, Dt);
            w += a * Dt;
            var spin = new Quaternion(w * (0.5f * Dt), 0f);
            q = Quaternion.Normalize(q + spin * q);
            var err = RotationPidController.ErrorVector(q, target);
            angles.Add(err.Length());
            signedMin = MathF.Min(signedMin, Vector3.Dot(err, axisOfInterest));
        }
        return angles;
    }

    [Fact]
    public void RotationControllerTurnsToTheTargetWithinTheBoundOfThePanelsGains()
    {
        var pid = new RotationPidController(60f, 3f, 0.1f);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var angles = Turn(pid, Quaternion.Identity, target, 6f, Vector3.UnitY, out float signedMin);

        float start = MathF.PI / 2f;
        float bound = ExpectedOvershoot(60f, 0.1f, 1f);
        Assert.True(-signedMin <= (bound + 0.1f) * start, $"overshoot {-signedMin:F3} rad beyond {bound * start:F3}");
        Assert.True(angles[^1] < 0.01f, $"settled {angles[^1]:F4} rad off");
    }

    [Fact]
    public void RotationControllerTakesTheShortWayAroundAnyAxis()
    {
        var pid = new RotationPidController(30f, 0f, 0.15f);
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 350f / 180f);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 10f / 180f);
        var first = pid.Step(start, target, Vector3.Zero, Dt);
        Assert.True(first.Y > 0f, "turns forward through 0, not back through 180");
        Assert.Equal(20f * MathF.PI / 180f * 30f, first.Y, 2);

        pid.Reset();
        var tilted = Quaternion.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f);
        var angles = Turn(pid, tilted, Quaternion.Identity, 8f, Vector3.UnitX, out _);
        Assert.True(angles[^1] < 0.01f);
    }
}
