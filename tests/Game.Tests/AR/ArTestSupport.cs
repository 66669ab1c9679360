using System.Numerics;
using Engine;
using QMCommon.AR;

namespace Game.Tests.AR;

/// <summary>Records what a surface tracker device reports, and whether the surface was still listed then.</summary>
sealed class SurfaceRecorder
{
    readonly SurfaceTrackerDevice device;
    public readonly List<(string kind, Surface surface, bool listed)> Events = new();

    public SurfaceRecorder(SurfaceTrackerDevice device)
    {
        this.device = device;
        device.AddSurfaceAddedListener(s => Record("added", s));
        device.AddSurfaceUpdatedListener(s => Record("updated", s));
        device.AddSurfaceRemovedListener(s => Record("removed", s));
    }

    void Record(string kind, Surface s) => Events.Add((kind, s, device.GetAllSurfaces()?.Contains(s) == true));

    public int Count(string kind) => Events.Count(e => e.kind == kind);
    public List<Surface> Of(string kind) => Events.Where(e => e.kind == kind).Select(e => e.surface).ToList();
    public void Clear() => Events.Clear();
}

/// <summary>A headless frame driver with the AR platform switch set for one test.</summary>
sealed class ArWorld : IDisposable
{
    public readonly HeadlessDriver Driver = new();

    public ArWorld(ARPlatformKind platform) => ARPlatform.Current = platform;

    /// <summary>The session handler and the surface tracker on one object, the handler first.</summary>
    public (ARSessionHandler handler, SurfaceTracker tracker) TrackerStack()
    {
        var go = new SceneObject("AR");
        var handler = go.AddComponent<ARSessionHandler>();
        var tracker = go.AddComponent<SurfaceTracker>();
        return (handler, tracker);
    }

    public void Frame() => Driver.Frame();
    public void Frames(int n) => Driver.Frames(n);

    public void Dispose() => Driver.Dispose();
}

static class V
{
    public static Vector3 P(float x, float y, float z) => new(x, y, z);
}
