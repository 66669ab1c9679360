using System.Numerics;
using Engine;

namespace Platform;

/// <summary>An environment-probe anchor of the second platform's AR framework: where it is, what it covers, and its cube map.</summary>
public sealed record EnvironmentProbeAnchor(string Identifier, Vector3 Position, Quaternion Rotation, Vector3 Extent, object? Cubemap)
{
    /// <summary>The anchor's pose as a matrix.</summary>
    public Matrix4x4 Transform => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>
/// The second platform's AR framework, which the game reaches only for environment-probe anchors.
/// This platform has none: <see cref="IsSupported"/> is false, a request for an anchor is refused
/// (logged once), and the anchor events, which callers may subscribe to, never fire.
/// </summary>
public static class EnvironmentProbeAnchors
{
    static Action<EnvironmentProbeAnchor>? added, updated, removed;
    static bool warned;

    static EnvironmentProbeAnchors()
    {
        Host.Resetting += () =>
        {
            added = updated = removed = null;
            warned = false;
        };
    }

    public static bool IsSupported => false;

    public static event Action<EnvironmentProbeAnchor>? AnchorAdded { add => added += value; remove => added -= value; }
    public static event Action<EnvironmentProbeAnchor>? AnchorUpdated { add => updated += value; remove => updated -= value; }
    public static event Action<EnvironmentProbeAnchor>? AnchorRemoved { add => removed += value; remove => removed -= value; }

    /// <summary>Subscribers of the three events together (for tests of subscription and release).</summary>
    public static int SubscriberCount =>
        (added?.GetInvocationList().Length ?? 0) + (updated?.GetInvocationList().Length ?? 0) + (removed?.GetInvocationList().Length ?? 0);

    /// <summary>Asks for an anchor at a pose (the framework's coordinates) with an extent; returns its identifier, or null when refused.</summary>
    public static string? AddAnchor(Vector3 position, Quaternion rotation, Vector3 extent)
    {
        if (!warned)
        {
            warned = true;
            Log.Info("[EnvironmentProbeAnchors::AddAnchor] environment probes are not supported on this platform");
        }
        return null;
    }
}
