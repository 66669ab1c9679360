namespace Engine;

/// <summary>How the values of the two materials of a contact are combined. The higher rule wins: Maximum over Multiply over Minimum over Average.</summary>
public enum PhysicsMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}

/// <summary>
/// Friction and bounciness of a collider's surface. One material may be shared by many colliders;
/// changing it changes all of them (contacts already touching pick the new values up before the next step).
/// </summary>
public sealed class PhysicsMaterial : EngineObject, IInstantiable
{
    string name;
    float dynamicFriction = 0.6f, staticFriction = 0.6f, bounciness;
    PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average, bounceCombine = PhysicsMaterialCombine.Average;

    /// <summary>Bumped on every change so colliders can tell that their contacts need new values.</summary>
    internal int version;

    public PhysicsMaterial(string name = "PhysicsMaterial") => this.name = name;

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>Friction while sliding, 0 and up.</summary>
    public float DynamicFriction { get => dynamicFriction; set { dynamicFriction = MathF.Max(0f, Finite(value)); version++; } }

    /// <summary>Friction at rest, 0 and up.</summary>
    public float StaticFriction { get => staticFriction; set { staticFriction = MathF.Max(0f, Finite(value)); version++; } }

    /// <summary>0 (no bounce) to 1 (no energy lost).</summary>
    public float Bounciness { get => bounciness; set { bounciness = MathX.Clamp01(Finite(value)); version++; } }

    public PhysicsMaterialCombine FrictionCombine { get => frictionCombine; set { frictionCombine = value; version++; } }

    public PhysicsMaterialCombine BounceCombine { get => bounceCombine; set { bounceCombine = value; version++; } }

    /// <summary>
    /// The one friction coefficient the solver uses: the solver does not tell sticking from
    /// sliding, so it takes the mean of the two.
    /// </summary>
    internal float SolverFriction => 0.5f * (dynamicFriction + staticFriction);

    internal static float Combine(float a, PhysicsMaterialCombine ma, float b, PhysicsMaterialCombine mb)
    {
        var mode = ma > mb ? ma : mb;
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => 0.5f * (a + b),
        };
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    public EngineObject CloneAsset() => new PhysicsMaterial(name + " (Instance)")
    {
        dynamicFriction = dynamicFriction,
        staticFriction = staticFriction,
        bounciness = bounciness,
        frictionCombine = frictionCombine,
        bounceCombine = bounceCombine,
    };

    /// <summary>What a collider without a material uses.</summary>
    internal static readonly PhysicsMaterial Default = new("Default");
}
