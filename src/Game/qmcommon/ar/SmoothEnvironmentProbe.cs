/// <summary>
/// One environment anchor's reflections: a small ring of reflection probes that cross-fades from the
/// old cube map to each new one, so that the reflections never jump.
/// </summary>
public class SmoothEnvironmentProbe
{
    /// <summary>One reflection probe of the ring.</summary>
    public sealed class EnvironmentReflectionProbe
    {
        public bool isUsed;
        public ReflectionProbe reflectionProbe = null!;
        public SceneObject reflectionProbeGO = null!;
        /// <summary>Fade level, 0 to 1.</summary>
        public float value;
        /// <summary>The share of the blend: value over the sum of all values.</summary>
        public float normalizedValue;
        /// <summary>Fade speed and sense per second before the speed factor: 1 fading in, negative fading out.</summary>
        public float direction;
    }

    public const float FadedOut = 0.001f;

    readonly float xfadeSpeedFactor;
    readonly float initialReverseValue;
    readonly float additionalReverseValue;
    readonly SceneObject probeRoot;
    readonly List<EnvironmentReflectionProbe> reflectionProbes = new();
    EnvironmentReflectionProbe? currentProbe;
    int nextInstanceIndex;
    float sum;
    public float DEBUG_normalizedSum;
    bool doLatchedUpdate;
    Texture? latchedCubeMap;
    Vector3 latchedExtents;
    Matrix4x4? latchedTransform;

    public SmoothEnvironmentProbe(ARConfig config, Transform gameObjectParent)
    {
        xfadeSpeedFactor = config.probeXFadeSpeedFactor;
        initialReverseValue = config.probeInitialReverseValue;
        additionalReverseValue = config.probeAdditionalReverseValue;
        probeRoot = new SceneObject("Smooth environment probe", gameObjectParent);
        probeRoot.SetActive(false);
        int count = Math.Max(1, config.probeSmoothness);
        for (int i = 0; i < count; i++)
        {
            var go = new SceneObject("Reflection probe " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), probeRoot.Transform);
            go.SetActive(false);
            var probe = go.AddComponent<ReflectionProbe>();
            probe.Mode = ReflectionProbeMode.Custom;
            probe.Size = Vector3.One;
            reflectionProbes.Add(new EnvironmentReflectionProbe { reflectionProbe = probe, reflectionProbeGO = go });
        }
    }

    public IReadOnlyList<EnvironmentReflectionProbe> Entries => reflectionProbes;
    public EnvironmentReflectionProbe? CurrentProbe => currentProbe;
    public float Sum => sum;

    public SceneObject GetRoot() => probeRoot;

    public void Activate() => probeRoot.SetActive(true);

    public void Deactivate() => probeRoot.SetActive(false);

    /// <summary>Latches the anchor's new cube map, box and pose for the next tick.</summary>
    public void UpdateEnvironmentProbe(Platform.EnvironmentProbeAnchor anchor)
    {
        doLatchedUpdate = true;
        latchedCubeMap = anchor.Cubemap as Texture;
        latchedExtents = anchor.Extent;
        latchedTransform = anchor.Transform;
    }

    /// <summary>Latches a developer cube map that covers the whole world and leaves the ring where it is.</summary>
    public void DEBUG_UpdateEnvironmentProbe(Texture? cubemap)
    {
        doLatchedUpdate = true;
        latchedTransform = null;
        latchedCubeMap = cubemap;
        latchedExtents = new Vector3(float.PositiveInfinity);
    }

    public void Tick()
    {
        if (doLatchedUpdate) UpdateLatchedData();
        sum = 0f;
        for (int i = 0; i < reflectionProbes.Count; i++) sum += reflectionProbes[i].value;
        DEBUG_normalizedSum = 0f;
        float step = Time.DeltaTime * xfadeSpeedFactor;
        for (int i = 0; i < reflectionProbes.Count; i++)
        {
            var e = reflectionProbes[i];
            if (!e.isUsed) continue;
            e.value = MathX.Clamp(e.value + e.direction * step, 0f, 1f);
            if (e.value <= FadedOut)
            {
                e.isUsed = false;
                e.reflectionProbeGO.SetActive(false);
                e.value = 0f;
            }
            // Right after activation every value was 0: the entry fading in carries the whole blend.
            e.normalizedValue = sum > 0f ? e.value / sum : (e.value > 0f ? 1f : 0f);
            e.reflectionProbe.Intensity = e.normalizedValue;
            DEBUG_normalizedSum += e.normalizedValue;
        }
    }

    void UpdateLatchedData()
    {
        doLatchedUpdate = false;
        if (latchedTransform.HasValue)
        {
            Matrix4x4.Decompose(latchedTransform.Value, out _, out var rotation, out var position);
            probeRoot.Transform.SetPositionAndRotation(position, rotation);
        }
        EnvironmentReflectionProbe? free = null;
        int n = reflectionProbes.Count;
        for (int attempt = 0; attempt <= n && free == null; attempt++)
        {
            nextInstanceIndex = (nextInstanceIndex + 1) % n;
            if (!reflectionProbes[nextInstanceIndex].isUsed) free = reflectionProbes[nextInstanceIndex];
        }
        if (free == null)
        {
            Log.Error("Out of reflection probes, oh noes!");
            return;
        }
        if (currentProbe != null) currentProbe.direction = initialReverseValue;
        for (int i = 0; i < n; i++) reflectionProbes[i].direction += additionalReverseValue;
        free.isUsed = true;
        free.reflectionProbeGO.SetActive(true);
        free.reflectionProbe.Size = latchedExtents;
        free.reflectionProbe.CustomBakedTexture = latchedCubeMap;
        free.value = 0f;
        free.direction = 1f;
        currentProbe = free;
    }

    static GuiStyle? barStyle;

    /// <summary>
    /// Bottom-aligned bars in the strip: the sum of values, the sum of shares, then for every entry
    /// of the ring its share and its value side by side, twenty entries to a row, ten rows at most.
    /// </summary>
    public void DEBUG_Draw(Rect container, UiTexture? boxFill)
    {
        float unit = container.Height / 10f;
        float column = container.Width / 22f;
        float bottom = container.Y + container.Height;
        Bar(container.X, bottom, column, sum * unit, boxFill);
        Bar(container.X + column, bottom, column, DEBUG_normalizedSum * unit, boxFill);
        for (int i = 0; i < reflectionProbes.Count && i < 20 * 10; i++)
        {
            int row = i / 20, col = 2 + i % 20;
            float x = container.X + col * column, rowBottom = bottom - row * unit;
            Bar(x, rowBottom, column * 0.5f, reflectionProbes[i].normalizedValue * unit, boxFill);
            Bar(x + column * 0.5f, rowBottom, column * 0.5f, reflectionProbes[i].value * unit, boxFill);
        }
    }

    static void Bar(float x, float bottom, float width, float height, UiTexture? fill)
    {
        if (height <= 0f) return;
        var r = new Rect(x, bottom - height, width, height);
        if (fill != null) Gui.DrawTexture(r, fill);
        else Gui.Box(r, "", barStyle ??= new GuiStyle { Normal = { BackgroundColor = new Color(0.3f, 0.8f, 1f, 0.8f) } });
    }
}
