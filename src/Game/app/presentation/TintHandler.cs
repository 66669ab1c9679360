/// <summary>
/// A colour transform of the camera feed: each output channel is a row dotted with (Y, Cb, Cr, 1).
/// A new tint is the plain full-range conversion from luma and chroma to RGB (no grading).
/// </summary>
[Serializable]
public class Tint
{
    public Vector4 a = new(1f, 0f, 1.402f, -0.701f);
    public Vector4 b = new(1f, -0.3441f, -0.7141f, 0.5291f);
    public Vector4 c = new(1f, 1.772f, 0f, -0.886f);

    public Tint Copy() => new() { a = a, b = b, c = c };

    /// <summary>The colour this tint makes of a feed pixel.</summary>
    public Color Apply(float y, float cb, float cr)
    {
        var v = new Vector4(y, cb, cr, 1f);
        return new Color(Vector4.Dot(a, v), Vector4.Dot(b, v), Vector4.Dot(c, v));
    }
}

/// <summary>The per-world and per-board gradings of the camera feed (designer data).</summary>
[Serializable]
public class TintHandlerSettings
{
    /// <summary>Indexed by the world's <see cref="WorldType"/> value.</summary>
    public Tint[] worlds = Array.Empty<Tint>();
    public Tint worldSelect = new();
    public Tint nightmareWorldSelect = new();
}

/// <summary>
/// Grades the live camera feed by the state the player is in: the world-select board's grading
/// (normal or nightmare), a chosen world's grading from level select on. Outside those states the
/// grading stays, so a level keeps its world's look. Each number moves toward its target at 1 per
/// second of game time.
/// </summary>
public class TintHandler
{
    public const string RowA = "_a", RowB = "_b", RowC = "_c";

    readonly TintHandlerSettings tintHandlerSettings;
    readonly DremmContext dremmContext;
    readonly WorldContext worldContext;
    readonly LevelSelect levelSelect;
    readonly Material? tintMaterial;
    public Tint currentTint;
    public Tint targetTint;
    public bool tintDeactivated;

    public TintHandler(TintHandlerSettings tintHandlerSettings, Camera? arCamera, Material? tintMaterial, DremmContext dremmContext,
        WorldContext worldContext, LevelSelect levelSelect)
    {
        this.tintHandlerSettings = tintHandlerSettings;
        this.tintMaterial = tintMaterial;
        this.dremmContext = dremmContext;
        this.worldContext = worldContext;
        this.levelSelect = levelSelect;
        targetTint = tintHandlerSettings.worldSelect;
        currentTint = targetTint.Copy();
        Apply();
    }

    public void ActivateTint() => tintDeactivated = false;

    public void DeactivateTint() => tintDeactivated = true;

    public void Tick()
    {
        switch (dremmContext.currentGameStateName)
        {
            case GameStateName.WorldSelect when worldContext.currentTheme == (int)Theme.Normal:
                targetTint = tintHandlerSettings.worldSelect;
                break;
            case GameStateName.WorldSelect when worldContext.currentTheme == (int)Theme.Nightmare:
                targetTint = tintHandlerSettings.nightmareWorldSelect;
                break;
            case GameStateName.LevelSelect:
                // A world without a grading of its own (a test world, a short table) keeps the one in use.
                int w = (int)levelSelect.world;
                var worlds = tintHandlerSettings.worlds;
                if ((uint)w < (uint)worlds.Length && worlds[w] != null) targetTint = worlds[w];
                break;
        }
        if (tintDeactivated) targetTint = tintHandlerSettings.worldSelect;

        float step = Time.DeltaTime;
        currentTint.a = Approach(currentTint.a, targetTint.a, step);
        currentTint.b = Approach(currentTint.b, targetTint.b, step);
        currentTint.c = Approach(currentTint.c, targetTint.c, step);
        Apply();
    }

    void Apply()
    {
        if (tintMaterial == null) return;
        tintMaterial.SetVector(RowA, currentTint.a);
        tintMaterial.SetVector(RowB, currentTint.b);
        tintMaterial.SetVector(RowC, currentTint.c);
    }

    static Vector4 Approach(Vector4 v, Vector4 target, float step) =>
        new(Approach(v.X, target.X, step), Approach(v.Y, target.Y, step), Approach(v.Z, target.Z, step), Approach(v.W, target.W, step));

    internal static float Approach(float v, float target, float step)
    {
        if (v == target) return v;
        float d = target - v;
        if (MathF.Abs(d) < step) return target;
        return v + MathF.Sign(d) * step;
    }
}
