using System.Numerics;

namespace Platform;

/// <summary>
/// A scalar PID controller: <c>Kp × error + Ki × integral + Kd × (change ÷ step time)</c>. The
/// integral of error × step time is held within ±<see cref="OutputLimit"/> ÷ Ki so that it cannot
/// wind up beyond what the output could use, and the output within ±<see cref="OutputLimit"/>.
/// The caller passes the change of the controlled quantity over the step as it measures it (for a
/// body, its negated velocity).
/// </summary>
public sealed class PidController
{
    /// <summary>The largest magnitude an output takes.</summary>
    public const float OutputLimit = 1000f;

    float integral;

    public PidController(float kp, float ki, float kd)
    {
        Kp = kp;
        Ki = ki;
        Kd = kd;
    }

    public float Kp { get; set; }
    public float Ki { get; set; }
    public float Kd { get; set; }

    /// <summary>The accumulated error × time.</summary>
    public float Integral => integral;

    /// <summary>One control step; a non-positive step time gives the proportional and integral terms only.</summary>
    public float Step(float error, float change, float deltaTime)
    {
        if (!float.IsFinite(error)) error = 0f;
        if (!float.IsFinite(change)) change = 0f;
        if (deltaTime > 0f && float.IsFinite(deltaTime))
        {
            integral += error * deltaTime;
            if (Ki != 0f)
            {
                float bound = OutputLimit / MathF.Abs(Ki);
                integral = Math.Clamp(integral, -bound, bound);
            }
        }
        float derivative = deltaTime > 0f && float.IsFinite(deltaTime) ? change / deltaTime : 0f;
        float output = Kp * error + Ki * integral + Kd * derivative;
        return float.IsFinite(output) ? Math.Clamp(output, -OutputLimit, OutputLimit) : 0f;
    }

    /// <summary>Forgets the accumulated integral.</summary>
    public void Reset() => integral = 0f;
}

/// <summary>
/// A rotation PID controller: the angular acceleration (radians per second², world axes) that
/// turns a body from its current orientation toward a desired one by the shorter way. The error is
/// the rotation from current to desired as an axis × angle vector; each world axis runs a
/// <see cref="PidController"/> whose change input is the negated angular velocity, so the
/// derivative term brakes the turn the way the scalar controller brakes a body's movement.
/// </summary>
public sealed class RotationPidController
{
    readonly PidController x, y, z;

    public RotationPidController(float kp, float ki, float kd)
    {
        x = new PidController(kp, ki, kd);
        y = new PidController(kp, ki, kd);
        z = new PidController(kp, ki, kd);
    }

    public float Kp { get => x.Kp; set => x.Kp = y.Kp = z.Kp = value; }
    public float Ki { get => x.Ki; set => x.Ki = y.Ki = z.Ki = value; }
    public float Kd { get => x.Kd; set => x.Kd = y.Kd = z.Kd = value; }

    /// <summary>One control step toward <paramref name="desired"/> from <paramref name="current"/>.</summary>
    public Vector3 Step(Quaternion current, Quaternion desired, Vector3 angularVelocity, float deltaTime)
    {
        var e = ErrorVector(current, desired);
        return new Vector3(
            x.Step(e.X, -angularVelocity.X, deltaTime),
            y.Step(e.Y, -angularVelocity.Y, deltaTime),
            z.Step(e.Z, -angularVelocity.Z, deltaTime));
    }

    public void Reset()
    {
        x.Reset();
        y.Reset();
        z.Reset();
    }

    /// <summary>The rotation from <paramref name="current"/> to <paramref name="desired"/> (world axes) as axis × angle in radians, at most π.</summary>
    public static Vector3 ErrorVector(Quaternion current, Quaternion desired)
    {
        var c = SafeNormalize(current);
        var d = SafeNormalize(desired);
        var q = d * Quaternion.Inverse(c);
        if (q.W < 0f) q = -q; // the shorter way round
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        if (s < 1e-6f) return 2f * v;
        float angle = 2f * MathF.Atan2(s, q.W);
        return v * (angle / s);
    }

    static Quaternion SafeNormalize(Quaternion q)
    {
        float l = q.Length();
        return l > 1e-6f && float.IsFinite(l) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
