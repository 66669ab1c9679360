using Platform;

/// <summary>
/// Keeps a pool of smoothed environment probes, gives one to each environment anchor the framework
/// reports, and ticks them every frame. Developer operations show a chosen cube map.
/// </summary>
public class SmoothEnvironmentProbeManager : QMCommon.SingleInstanceBehavior<SmoothEnvironmentProbeManager>
{
    /// <summary>A probe's debug visual (designer data), shown under each probe's root.</summary>
    public SceneObject? DEBUG_probeVisualTemplate;
    /// <summary>Fill of the debug bars (designer texture; a plain fill when none).</summary>
    public UiTexture? DEBUG_boxFill;
    public bool DEBUG_Show;

    Stack<SmoothEnvironmentProbe> availableProbes = new();
    Dictionary<string, SmoothEnvironmentProbe> activeProbes = new();
    readonly List<SceneObject> DEBUG_ProbeVisualisers = new();
    int poolSize;
    int spawnCounter;
    bool subscribed;

    public int ActiveCount => activeProbes.Count;
    public int AvailableCount => availableProbes.Count;

    /// <summary>The smoothed probe of an active anchor identifier, or none.</summary>
    public SmoothEnvironmentProbe? GetActive(string identifier) => activeProbes.TryGetValue(identifier, out var p) ? p : null;

    public void Setup(ARConfig config)
    {
        availableProbes = new Stack<SmoothEnvironmentProbe>();
        DEBUG_ProbeVisualisers.Clear();
        poolSize = config.numberOfEnvironmentProbes;
        for (int i = 0; i < config.numberOfEnvironmentProbes; i++)
        {
            var probe = new SmoothEnvironmentProbe(config, Transform);
            availableProbes.Push(probe);
            if (DEBUG_probeVisualTemplate == null) continue;
            var visual = Instantiate(DEBUG_probeVisualTemplate, probe.GetRoot().Transform);
            visual.SetActive(false);
            DEBUG_ProbeVisualisers.Add(visual);
        }
        activeProbes = new Dictionary<string, SmoothEnvironmentProbe>();
        Unsubscribe();
        subscribed = true;
        EnvironmentProbeAnchors.AnchorAdded += OnAnchorAdded;
        EnvironmentProbeAnchors.AnchorUpdated += OnAnchorUpdated;
        EnvironmentProbeAnchors.AnchorRemoved += OnAnchorRemoved;
    }

    public override void Update()
    {
        foreach (var pair in activeProbes) pair.Value.Tick();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        EnvironmentProbeAnchors.AnchorAdded -= OnAnchorAdded;
        EnvironmentProbeAnchors.AnchorUpdated -= OnAnchorUpdated;
        EnvironmentProbeAnchors.AnchorRemoved -= OnAnchorRemoved;
    }

    internal void OnAnchorAdded(EnvironmentProbeAnchor anchor)
    {
        // A known anchor keeps its probe: replacing it would leave the old one lit and out of the pool.
        if (activeProbes.TryGetValue(anchor.Identifier, out var known))
        {
            known.UpdateEnvironmentProbe(anchor);
            return;
        }
        if (availableProbes.Count == 0)
        {
            Log.Error("Out of smooth environment probes");
            return;
        }
        var probe = availableProbes.Pop();
        probe.Activate();
        probe.UpdateEnvironmentProbe(anchor);
        activeProbes[anchor.Identifier] = probe;
    }

    internal void OnAnchorUpdated(EnvironmentProbeAnchor anchor)
    {
        if (activeProbes.TryGetValue(anchor.Identifier, out var probe)) probe.UpdateEnvironmentProbe(anchor);
    }

    internal void OnAnchorRemoved(EnvironmentProbeAnchor anchor)
    {
        if (!activeProbes.Remove(anchor.Identifier, out var probe)) return;
        probe.Deactivate();
        availableProbes.Push(probe);
    }

    public void DEBUG_SetDebugVisible(bool visible)
    {
        DEBUG_Show = visible;
        foreach (var v in DEBUG_ProbeVisualisers) v.SetActive(visible);
    }

    /// <summary>The developer overlay: one strip of bars per pooled probe, and the counts.</summary>
    public override void OnGUI()
    {
        if (!DEBUG_Show) return;
        var safe = Screen.SafeArea;
        // The safe area is measured from the bottom; the GUI's rectangles from the top.
        float top = Screen.Height - (safe.Y + safe.Height);
        float stripHeight = poolSize > 0 ? (safe.Height - 40f) / poolSize : 0f;
        int strip = 0;
        foreach (var pair in activeProbes)
        {
            pair.Value.DEBUG_Draw(new Rect(safe.X, top + strip * stripHeight, safe.Width, stripHeight), DEBUG_boxFill);
            strip++;
        }
        Gui.Label(new Rect(safe.X, top + safe.Height - 40f, 300f, 40f),
            "Active probes: " + activeProbes.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", available probes: " + availableProbes.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void DEBUG_UpdateEnvironmentProbes(Texture? cubemap)
    {
        foreach (var pair in activeProbes) pair.Value.DEBUG_UpdateEnvironmentProbe(cubemap);
    }

    public void DEBUG_SpawnFakeEnvironmentProbe(Texture? cubemap)
    {
        if (availableProbes.Count == 0)
        {
            Log.Error("Out of smooth environment probes");
            return;
        }
        var probe = availableProbes.Pop();
        probe.Activate();
        probe.DEBUG_UpdateEnvironmentProbe(cubemap);
        // A running number: keys never repeat, also after probes went back to the pool.
        activeProbes["Probe" + spawnCounter.ToString(System.Globalization.CultureInfo.InvariantCulture)] = probe;
        spawnCounter++;
    }
}
