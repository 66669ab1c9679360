using System.Numerics;

namespace Engine;

public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] Mesh? sharedMesh;
    [NonSerialized] Mesh? instance;

    /// <summary>The mesh as assigned (shared with every filter that has it).</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    /// <summary>
    /// This filter's own copy of the mesh, made from the shared one on first use; changing it
    /// changes only this object. Setting it assigns the mesh as this filter's own.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            if (instance != null && instance.IsAlive && sharedMesh == instance) return instance;
            var copy = new Mesh();
            if (sharedMesh != null && sharedMesh.IsAlive)
            {
                copy.CopyFrom(sharedMesh);
                copy.Name = sharedMesh.Name + " Instance";
            }
            instance = copy;
            sharedMesh = copy;
            return copy;
        }
        set
        {
            sharedMesh = value;
            instance = value;
        }
    }
}

/// <summary>
/// Base of everything drawn for a scene object: materials (shared, or this renderer's own copies),
/// shadow switches, a property block, sorting. Renderers are drawn while enabled on an active object.
/// </summary>
public abstract class Renderer : Behavior, IAnimatedPropertySink, IIndexed
{
    [SerializeField] Material?[] sharedMaterials = Array.Empty<Material?>();
    [SerializeField] ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    [SerializeField] bool receiveShadows = true;
    [SerializeField] int sortingOrder;
    [SerializeField] int sortingLayerId;
    [NonSerialized] Material?[]? ownInstances;
    [NonSerialized] MaterialPropertyBlock? block;
    [NonSerialized] internal int registryIndex = -1;
    int IIndexed.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    [NonSerialized] internal int lastVisibleFrame = -1;
    [NonSerialized] internal int preparedFrame = -1;

    public ShadowCastingMode ShadowCastingMode
    {
        get => shadowCastingMode;
        set => shadowCastingMode = value;
    }

    public bool ReceiveShadows
    {
        get => receiveShadows;
        set => receiveShadows = value;
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    public int SortingLayerID
    {
        get => sortingLayerId;
        set => sortingLayerId = value;
    }

    /// <summary>Whether some camera drew it in the last rendered frame.</summary>
    public bool IsVisible => lastVisibleFrame >= Time.FrameCount - 1 && lastVisibleFrame >= 0;

    // ---- materials ----

    /// <summary>The first material as assigned (shared with other renderers).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
        }
    }

    /// <summary>A copy of the shared materials array; setting replaces them all.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set => sharedMaterials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
    }

    /// <summary>
    /// This renderer's own copy of its first material, made on first use (later changes of the
    /// shared material no longer reach it). Setting assigns the first material.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            return OwnInstance(0);
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material?[] Materials
    {
        get
        {
            var r = new Material?[sharedMaterials.Length];
            for (int i = 0; i < r.Length; i++) r[i] = OwnInstance(i);
            return r;
        }
        set => SharedMaterials = value;
    }

    Material? OwnInstance(int i)
    {
        if ((uint)i >= (uint)sharedMaterials.Length) return null;
        ownInstances ??= new Material?[sharedMaterials.Length];
        if (ownInstances.Length < sharedMaterials.Length) Array.Resize(ref ownInstances, sharedMaterials.Length);
        var cur = sharedMaterials[i];
        if (cur != null && ownInstances[i] == cur) return cur;
        var copy = cur != null ? new Material(cur) { Name = cur.Name + " (Instance)" } : new Material(DefaultMaterial);
        sharedMaterials[i] = copy;
        ownInstances[i] = copy;
        return copy;
    }

    /// <summary>The material drawn when a slot is empty.</summary>
    internal virtual Material DefaultMaterial => RenderPipeline.DefaultLitMaterial;

    internal int MaterialCount => sharedMaterials.Length;

    internal Material MaterialAt(int i)
    {
        var m = i < sharedMaterials.Length ? sharedMaterials[i] : null;
        return m != null && m.IsAlive ? m : DefaultMaterial;
    }

    // ---- property block ----

    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties == null || properties.IsEmpty) { block = null; return; }
        block ??= new MaterialPropertyBlock();
        block.CopyFrom(properties);
    }

    /// <summary>Copies this renderer's block into <paramref name="dest"/> (cleared when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (block == null) dest.Clear();
        else dest.CopyFrom(block);
    }

    public bool HasPropertyBlock() => block != null;

    internal MaterialPropertyBlock? PropertyBlock => block;

    // ---- animated material values: written into this renderer's block, the shared material untouched ----

    public float GetAnimatedFloat(string property)
    {
        if (block != null && block.HasProperty(property)) return block.GetFloat(property);
        return SharedMaterial?.GetFloat(property) ?? 0f;
    }

    public void SetAnimatedFloat(string property, float value) => (block ??= new MaterialPropertyBlock()).SetFloat(property, value);

    public Color GetAnimatedColor(string property)
    {
        if (block != null && block.HasProperty(property)) return block.GetColor(property);
        return SharedMaterial?.GetColor(property) ?? Color.Clear;
    }

    public void SetAnimatedColor(string property, Color value) => (block ??= new MaterialPropertyBlock()).SetColor(property, value);

    // ---- drawing ----

    /// <summary>World bounds of what it draws.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = CurrentMesh;
            var local = mesh != null ? mesh.Bounds : new Bounds(Vector3.Zero, Vector3.Zero);
            return UsesWorldSpace ? local : local.Transformed(DrawMatrix);
        }
    }

    /// <summary>Bounds in the object's own space.</summary>
    public Bounds LocalBounds => CurrentMesh?.Bounds ?? default;

    /// <summary>The mesh this renderer draws now (built on demand by renderers that make their own).</summary>
    internal abstract Mesh? CurrentMesh { get; }

    /// <summary>Whether the mesh already holds world positions (lines and trails in world space).</summary>
    internal virtual bool UsesWorldSpace => false;

    internal virtual Matrix4x4 DrawMatrix => UsesWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    /// <summary>Colour that multiplies the material's for this renderer (sprite colour).</summary>
    internal virtual Color Tint => Color.White;

    /// <summary>A texture that replaces the material's main texture (a sprite's).</summary>
    internal virtual Texture? TextureOverride => null;

    /// <summary>Called once per frame before the first camera that might draw it.</summary>
    internal virtual void PrepareFrame() { }

    public override void OnEnable() => RenderPipeline.Register(this);

    public override void OnDisable() => RenderPipeline.Unregister(this);

    internal override void FreeNow()
    {
        RenderPipeline.Unregister(this);
        base.FreeNow();
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? filter;
    [NonSerialized] internal TextMesh? text;

    internal override Mesh? CurrentMesh
    {
        get
        {
            if (text != null && text.IsAlive) return text.BuiltMesh;
            if (filter == null || !filter.IsAlive) filter = GetComponent<MeshFilter>();
            var m = filter?.SharedMesh;
            return m != null && m.IsAlive ? m : null;
        }
    }

    internal override Material DefaultMaterial => text != null ? text.DefaultMaterial : base.DefaultMaterial;

    internal override void PrepareFrame()
    {
        if (text != null && text.IsAlive) text.Rebuild();
    }
}

/// <summary>
/// A mesh renderer for animated characters, reduced to what the game needs: a mesh moved rigidly
/// with its object (and its bones' parents) and swappable materials.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] Mesh? sharedMesh;
    [SerializeField] Transform? rootBone;
    [SerializeField] Transform[] bones = Array.Empty<Transform>();

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    public Transform? RootBone
    {
        get => rootBone;
        set => rootBone = value;
    }

    public Transform[] Bones
    {
        get => bones;
        set => bones = value ?? Array.Empty<Transform>();
    }

    public bool UpdateWhenOffscreen { get; set; }

    internal override Mesh? CurrentMesh => sharedMesh != null && sharedMesh.IsAlive ? sharedMesh : null;

    internal override Matrix4x4 DrawMatrix =>
        rootBone != null && rootBone.IsAlive ? rootBone.LocalToWorldMatrix : Transform.LocalToWorldMatrix;
}
