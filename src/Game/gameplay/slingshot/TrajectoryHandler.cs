/// <summary>The hit test for one straight piece of a predicted arc: from <paramref name="pos"/> along <paramref name="dir"/> for <paramref name="len"/>.</summary>
public delegate bool EvalIsIntersecting(Vector3 pos, Vector3 dir, float len);

/// <summary>The look of the trajectory preview.</summary>
[Serializable]
public class TrajectoryMarkerSettings
{
    public float markerScale = 0.2f;
    public float specialMarkerScale = 2f;
    /// <summary>How many of the farthest markers fade out.</summary>
    public int numMarkersToFade = 4;
    public Mesh? markerMesh;
    public Material? markerMaterial;
    public Mesh? specialMarkerMesh;
    public Material? specialMarkerMaterial;
    /// <summary>The opacity of the ordinary markers.</summary>
    public float markerAlphaValue = 1f;
    /// <summary>A marker for the predicted impact.</summary>
    public SceneObject? impactPoint;
}

/// <summary>
/// The predicted flight of a bird as a row of small markers at equal arc-length spacing, ending
/// where the arc first touches something; the farthest few fade out. Integrates the arc with
/// quadratic air drag, asks the caller's hit test for each straight piece and draws the markers
/// with one instanced draw (nothing stays drawn: call it in every frame the arc is to be seen).
/// </summary>
public class TrajectoryHandler
{
    public const int MAX_NUMBER_TRAJECTORY_MARKERS = 128;
    public const int MAX_NUMBER_SPECIAL_TRAJECTORY_MARKERS = 5;
    /// <summary>Units of arc length between markers.</summary>
    public const float STEP_SIZE = 1.5f;
    public const float INVERSE_STEP_SIZE = 0.6666667f;
    /// <summary>
    /// The longest flight the preview integrates. Without a bound an arc that never covers a marker
    /// spacing (no speed and no acceleration) would never end.
    /// </summary>
    public const float MAX_PREDICTED_SECONDS = 30f;

    static readonly int ColorId = Shader.PropertyToID("_Color");

    public TrajectoryMarkerSettings settings;
    public MaterialPropertyBlock fadeMarkerMaterialPropertyBlock;
    /// <summary>Marker positions of the current arc.</summary>
    public readonly Vector3[] trajectoryMarkerVertices = new Vector3[MAX_NUMBER_TRAJECTORY_MARKERS];
    public readonly Matrix4x4[] trajectoryMarkerMatrices = new Matrix4x4[MAX_NUMBER_TRAJECTORY_MARKERS];
    public readonly Matrix4x4[] trajectorySpecialMarkerMatrices = new Matrix4x4[MAX_NUMBER_SPECIAL_TRAJECTORY_MARKERS];
    /// <summary>How many markers an arc may have; the arc is also cut there.</summary>
    public int numberTrajectoryMarkers = MAX_NUMBER_TRAJECTORY_MARKERS;
    public bool doFadeTrajectoryMarkers;
    /// <summary>Where the last drawn arc hit: the start of the piece that hit.</summary>
    public Vector3 trajectoryHitPosition;
    /// <summary>Whether the last arc (drawn or tested) hit something.</summary>
    public bool isIntersecting;
    public bool showImpactPoint;

    /// <summary>How many markers the last draw placed.</summary>
    public int numberPlacedMarkers;
    /// <summary>The opacity given to each faded marker of the last draw, indexed like the markers (0 for unfaded ones).</summary>
    public readonly float[] markerFadeAlphas = new float[MAX_NUMBER_TRAJECTORY_MARKERS];

    public TrajectoryHandler(TrajectoryMarkerSettings settings)
    {
        this.settings = settings;
        fadeMarkerMaterialPropertyBlock = new MaterialPropertyBlock();
        var marker = Matrix4x4.CreateScale(settings.markerScale);
        for (int i = 0; i < trajectoryMarkerMatrices.Length; i++) trajectoryMarkerMatrices[i] = marker;
        var special = Matrix4x4.CreateScale(settings.specialMarkerScale);
        for (int i = 0; i < trajectorySpecialMarkerMatrices.Length; i++) trajectorySpecialMarkerMatrices[i] = special;
    }

    public void SetNumberTrajectoryMarkers(int newNumberTrajectoryMarkers) =>
        numberTrajectoryMarkers = MathX.Clamp(newNumberTrajectoryMarkers, 1, MAX_NUMBER_TRAJECTORY_MARKERS);

    public void SetDoFadeTrajectoryMarkers(bool flag) => doFadeTrajectoryMarkers = flag;

    public void SetDoShowImpactPoint(bool flag)
    {
        showImpactPoint = flag;
        settings.impactPoint?.SetActive(flag);
    }

    public bool IsIntersecting() => isIntersecting;

    public Vector3 GetLatestTrajectoryHitWorldPosition() => trajectoryHitPosition;

    /// <summary>Integrates, places and draws the markers for this frame; answers whether the arc hit something.</summary>
    public bool UpdateTrajectory(Vector3 worldPosition, Vector3 worldVelocity, Vector3 worldAcceleration, float dragFactor,
        EvalIsIntersecting evalIsIntersectingBool)
    {
        int m = Integrate(worldPosition, worldVelocity, worldAcceleration, dragFactor, evalIsIntersectingBool, place: true);
        numberPlacedMarkers = m;
        Draw(m);
        if (showImpactPoint && settings.impactPoint != null)
        {
            settings.impactPoint.SetActive(isIntersecting);
            if (isIntersecting) settings.impactPoint.Transform.Position = trajectoryHitPosition;
        }
        return isIntersecting;
    }

    /// <summary>The same arc and hit test without placing or drawing markers; the hit position is left as it was.</summary>
    public bool IsIntersecting(Vector3 worldPosition, Vector3 worldVelocity, Vector3 worldAcceleration, float dragFactor,
        EvalIsIntersecting evalIsIntersectingBool)
    {
        if (numberTrajectoryMarkers < 2)
        {
            isIntersecting = false;
            return false;
        }
        Integrate(worldPosition, worldVelocity, worldAcceleration, dragFactor, evalIsIntersectingBool, place: false);
        return isIntersecting;
    }

    // Markers go at every whole STEP_SIZE of arc length, at most one per piece; the arc starts
    // STEP_SIZE ahead of the given position.
    int Integrate(Vector3 worldPosition, Vector3 v, Vector3 acceleration, float dragFactor, EvalIsIntersecting hitTest, bool place)
    {
        float dt = Time.FixedDeltaTime;
        var p = worldPosition + MathX.SafeNormalize(v) * 1.5f;
        isIntersecting = false;
        if (place) trajectoryMarkerVertices[0] = p;
        int m = 1;
        if (dt <= 0f) return m;
        float length = 0f;
        int crossed = 0;
        int maxSteps = (int)MathF.Ceiling(MAX_PREDICTED_SECONDS / dt);
        for (int steps = 0; m < numberTrajectoryMarkers && steps < maxSteps; steps++)
        {
            var step = v * dt;
            float len = step.Length();
            if (hitTest(p, step, len))
            {
                isIntersecting = true;
                if (place) trajectoryHitPosition = p;
                break;
            }
            var q = p + step;
            v += dt * (acceleration - v * (v.Length() * dragFactor));
            float next = length + len;
            int k = (int)MathF.Floor(next * INVERSE_STEP_SIZE);
            if (k > crossed)
            {
                if (place)
                {
                    float f = next > length ? (k * STEP_SIZE - length) / (next - length) : 0f;
                    trajectoryMarkerVertices[m] = Vector3.Lerp(p, q, f);
                }
                m++;
            }
            crossed = k;
            length = next;
            p = q;
        }
        return m;
    }

    void Draw(int m)
    {
        Array.Clear(markerFadeAlphas);
        var mesh = settings.markerMesh;
        var material = settings.markerMaterial;
        float alpha = settings.markerAlphaValue;
        if (material != null) material.Color = new Color(1f, 1f, 1f, alpha);
        if (doFadeTrajectoryMarkers)
        {
            int n = Math.Min(settings.numMarkersToFade, m);
            float stepAlpha = alpha / (settings.numMarkersToFade + 1);
            float a = 0f;
            var matrix = trajectoryMarkerMatrices[0];
            for (int i = m - 1; i >= m - n; i--)
            {
                a = MathX.Clamp01(a + stepAlpha);
                markerFadeAlphas[i] = a;
                if (mesh == null || material == null) continue;
                fadeMarkerMaterialPropertyBlock.SetColor(ColorId, new Color(1f, 1f, 1f, a));
                matrix.Translation = trajectoryMarkerVertices[i];
                Graphics.DrawMesh(mesh, matrix, material, 0, null, 0, fadeMarkerMaterialPropertyBlock, ShadowCastingMode.Off, true);
            }
            m -= n;
        }
        for (int i = 0; i < m; i++) trajectoryMarkerMatrices[i].Translation = trajectoryMarkerVertices[i];
        if (m > 0 && mesh != null && material != null)
            Graphics.DrawMeshInstanced(mesh, 0, material, trajectoryMarkerMatrices, m, null, ShadowCastingMode.Off, true);
    }

    /// <summary>
    /// A straight-line preview with up to five large markers (head-mounted teleport aiming); never
    /// tests for hits. <paramref name="direction"/> must not be zero.
    /// </summary>
    public bool DrawLinearTrajectoryWithSpecialMarker(Vector3 startPoint, Vector3 direction)
    {
        float dt = Time.FixedDeltaTime;
        var p = startPoint + direction * 1.5f;
        trajectoryMarkerVertices[0] = p;
        int m = 1;
        var step = direction * dt;
        float len = step.Length();
        if (dt > 0f && len > 0f)
        {
            float length = 0f;
            int crossed = 0;
            int maxSteps = (int)MathF.Ceiling(MAX_PREDICTED_SECONDS / dt);
            for (int steps = 0; m < MAX_NUMBER_SPECIAL_TRAJECTORY_MARKERS && steps < maxSteps; steps++)
            {
                var q = p + step;
                float next = length + len;
                int k = (int)MathF.Floor(next * INVERSE_STEP_SIZE);
                if (k > crossed)
                {
                    trajectoryMarkerVertices[m] = Vector3.Lerp(p, q, (k * STEP_SIZE - length) / len);
                    m++;
                }
                crossed = k;
                length = next;
                p = q;
            }
        }
        numberPlacedMarkers = m;

        var mesh = settings.specialMarkerMesh;
        var material = settings.specialMarkerMaterial;
        if (mesh == null || material == null) return false;
        if (doFadeTrajectoryMarkers)
        {
            int n = Math.Min(settings.numMarkersToFade, m);
            float stepAlpha = 1f / (settings.numMarkersToFade + 1);
            float a = 0f;
            var matrix = trajectorySpecialMarkerMatrices[0];
            for (int i = m - 1; i >= m - n; i--)
            {
                a = MathX.Clamp01(a + stepAlpha);
                fadeMarkerMaterialPropertyBlock.SetColor(ColorId, new Color(1f, 1f, 1f, a));
                matrix.Translation = trajectoryMarkerVertices[i];
                Graphics.DrawMesh(mesh, matrix, material, 0, null, 0, fadeMarkerMaterialPropertyBlock, ShadowCastingMode.Off, true);
            }
            m -= n;
        }
        for (int i = 0; i < m; i++) trajectorySpecialMarkerMatrices[i].Translation = trajectoryMarkerVertices[i];
        if (m > 0) Graphics.DrawMeshInstanced(mesh, 0, material, trajectorySpecialMarkerMatrices, m, null, ShadowCastingMode.Off, true);
        return false;
    }
}
