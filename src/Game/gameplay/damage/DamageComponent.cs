public enum DamageState
{
    Whole = 0,
    HalfBroken = 1,
    Broken = 2,
}

/// <summary>
/// A block's health, the damage gathered since the last damage step, and its damage state, which
/// only moves forward during one use of a pooled copy. A contact that begins only queues a record.
/// </summary>
public class DamageComponent : Behavior
{
    public TavolinComponentLevelBlock levelBlock = null!;
    public MeshFilter? meshFilter;
    public Mesh? optionalHalfBrokenMesh;
    public Mesh? optionalBrokenMesh;
    public ProgressMeter? optionalHealthBar;
    /// <summary>Set at spawn.</summary>
    public DamageQueue? damageQueue;
    public DamageState damageState;
    public float maxHealth;
    public float health;
    /// <summary>Damage gathered since it was last applied.</summary>
    public float damage;

    public override void OnCollisionEnter(Collision collision) => damageQueue?.Enqueue(this, collision);
}

/// <summary>A block's health bar.</summary>
public class ProgressMeter : Component
{
    public Renderer? renderer;
    /// <summary>The fill, from 0 to 1.</summary>
    public float mainProgress;
}

/// <summary>The drawing data shared by every health bar: one property block for one material.</summary>
public class HealthBarData
{
    public struct ParameterIds
    {
        public int mainProgress;
    }

    public MaterialPropertyBlock properties = null!;
    public ParameterIds parameterIds;

    public void Init()
    {
        properties = new MaterialPropertyBlock();
        parameterIds.mainProgress = Shader.PropertyToID("_MainProgress");
    }

    /// <summary>Sets a bar's fill and hands it to the bar's renderer through the shared block.</summary>
    public void Show(ProgressMeter bar, float progress)
    {
        bar.mainProgress = progress;
        if (bar.renderer == null) return;
        properties.SetFloat(parameterIds.mainProgress, progress);
        bar.renderer.SetPropertyBlock(properties);
    }
}
