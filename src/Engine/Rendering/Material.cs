/*
 * Stores the named values that tell the renderer how to draw a surface. PropertyStore keeps them
 * in parallel arrays keyed by integer id and raises Version when they change, so readers can tell
 * whether to fetch them again. Material adds a shader, a queue and keywords on top of one store
 * and fills in defaults by shader kind; MaterialPropertyBlock wraps a store that starts empty and
 * holds only overrides. In both, the overloads that take a name turn it into an id through
 * Shader.PropertyToID and end in the same store.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Tells which array holds an entry's value: Float, Vector and Color share the Vector4 array, while
/// textures and matrices have their own. Setting an id with another kind turns the existing entry
/// into that kind.
/// </summary>
internal enum PropertyKind : byte
{
    Float,
    Vector,
    Color,
    Texture,
    Matrix,
}

/// <summary>
/// Named shader values by property id: a short list searched linearly (materials hold a handful),
/// no allocation once a property exists.
/// </summary>
internal sealed class PropertyStore
{
    /// <summary>
    /// Index i in each of these arrays describes the same property. Only the first count entries
    /// are live, and an id occurs at most once among them.
    /// </summary>
    int[] ids = new int[8];
    PropertyKind[] kinds = new PropertyKind[8];
    Vector4[] values = new Vector4[8];
    Texture?[] textures = new Texture?[8];
    /// <summary>
    /// Stays null until a matrix is first set, since most of the store works without it; once made,
    /// it is as long as ids.
    /// </summary>
    Matrix4x4[]? matrices;
    int count;

    /// <summary>Grows with every change; the backend re-reads values when it moves.</summary>
    public int Version;

    public int Count => count;

    /// <summary>
    /// Returns -1 when the id is absent. The scan stops at count, so ids left over from before a
    /// Clear are not found.
    /// </summary>
    int IndexOf(int id)
    {
        var a = ids;
        for (int i = 0; i < count; i++)
            if (a[i] == id) return i;
        return -1;
    }

    /// <summary>
    /// Finds or adds the entry for an id and sets its kind. An existing entry keeps its old value,
    /// so the caller must write the new one and raise Version itself.
    /// </summary>
    int Slot(int id, PropertyKind kind)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            kinds[i] = kind;
            return i;
        }
        // All arrays grow together (8, 16, 32 …) so that one index stays valid in each of them.
        if (count == ids.Length)
        {
            int n = count * 2;
            Array.Resize(ref ids, n);
            Array.Resize(ref kinds, n);
            Array.Resize(ref values, n);
            Array.Resize(ref textures, n);
            if (matrices != null) Array.Resize(ref matrices, n);
        }
        ids[count] = id;
        kinds[count] = kind;
        // Clear leaves old numbers behind, so a reused entry is reset before it counts as live.
        values[count] = default;
        textures[count] = null;
        return count++;
    }

    public void SetVector(int id, Vector4 v, PropertyKind kind)
    {
        // The same value set again is no change: what was drawn with it stands (a kept picture, cached uniforms).
        int at = IndexOf(id);
        // The kind is compared too: the same four numbers set first as a vector and then as a
        // colour count as a change.
        if (at >= 0 && kinds[at] == kind && values[at] == v) return;
        int i = Slot(id, kind);
        values[i] = v;
        Version++;
    }

    public void SetTexture(int id, Texture? t)
    {
        int at = IndexOf(id);
        // Textures are compared by reference. Setting null on an absent id still adds an entry,
        // after which Has returns true and TryGetTexture succeeds with null.
        if (at >= 0 && kinds[at] == PropertyKind.Texture && ReferenceEquals(textures[at], t)) return;
        int i = Slot(id, PropertyKind.Texture);
        textures[i] = t;
        Version++;
    }

    /// <summary>
    /// Unlike the vector and texture setters, this doesn't compare with the old value, so each call
    /// raises Version.
    /// </summary>
    public void SetMatrix(int id, Matrix4x4 m)
    {
        int i = Slot(id, PropertyKind.Matrix);
        // Must follow Slot, which may have grown ids; the matrix array has to be as long for the
        // index to fit.
        matrices ??= new Matrix4x4[ids.Length];
        if (matrices.Length < ids.Length) Array.Resize(ref matrices, ids.Length);
        matrices[i] = m;
        Version++;
    }

    public bool Has(int id) => IndexOf(id) >= 0;

    /// <summary>The entry at <paramref name="index"/> (0 … <see cref="Count"/> − 1), for walking every value without allocating.</summary>
    public (int Id, PropertyKind Kind, Vector4 Value) At(int index) => (ids[index], kinds[index], values[index]);

    public bool TryGet(int id, out Vector4 v)
    {
        int i = IndexOf(id);
        // Float, Vector and Color are not told apart, so any of them can be read as another:
        // reading a vector as a float gives its X.
        if (i < 0 || kinds[i] == PropertyKind.Texture) { v = default; return false; }
        v = values[i];
        return true;
    }

    public bool TryGetTexture(int id, out Texture? t)
    {
        int i = IndexOf(id);
        if (i < 0 || kinds[i] != PropertyKind.Texture) { t = null; return false; }
        t = textures[i];
        return true;
    }

    public bool TryGetMatrix(int id, out Matrix4x4 m)
    {
        int i = IndexOf(id);
        if (i < 0 || kinds[i] != PropertyKind.Matrix || matrices == null) { m = Matrix4x4.Identity; return false; }
        m = matrices[i];
        return true;
    }

    public void Clear()
    {
        // Texture references are dropped so that the store doesn't keep unused textures alive; the
        // plain numbers can stay, as count hides them.
        Array.Clear(textures, 0, count);
        count = 0;
        Version++;
    }

    public void CopyFrom(PropertyStore other)
    {
        // Replaces everything rather than merging. The source must be another store: clearing
        // comes first, so a store copied onto itself would end up empty.
        Clear();
        for (int i = 0; i < other.count; i++)
        {
            // The store is empty and the source's ids are unique, so each call adds an entry and
            // the order of the source is kept.
            int s = Slot(other.ids[i], other.kinds[i]);
            values[s] = other.values[i];
            textures[s] = other.textures[i];
            if (other.kinds[i] == PropertyKind.Matrix && other.matrices != null)
            {
                matrices ??= new Matrix4x4[ids.Length];
                if (matrices.Length < ids.Length) Array.Resize(ref matrices, ids.Length);
                matrices[s] = other.matrices[i];
            }
        }
        Version++;
    }

    /// <summary>Every texture property (for listings); allocation is fine there.</summary>
    public IEnumerable<(int id, Texture? tex)> Textures()
    {
        // Runs lazily while the caller enumerates, so the store should not be changed during the
        // walk.
        for (int i = 0; i < count; i++)
            if (kinds[i] == PropertyKind.Texture) yield return (ids[i], textures[i]);
    }

    /// <summary>
    /// The index must be below Count; it isn't checked against it, and a higher one can return a
    /// leftover id.
    /// </summary>
    public int IdAt(int i) => ids[i];
    public PropertyKind KindAt(int i) => kinds[i];
}

/// <summary>
/// How a surface is drawn: a <see cref="Engine.Shader"/> and named values. The renderer reads the
/// ones it understands ("_Color", "_MainTex" with its offset and scale, "_EmissionColor",
/// "_EmissionAdd", "_MainProgress", "_BackColor", "_Glossiness", "_Tex", "_a", "_b", "_c" …) and
/// keeps every other value for whoever sets and reads it.
/// </summary>
public sealed class Material : EngineObject, IInstantiable
{
    /// <summary>
    /// Maps a texture property name to the id of its "_ST" vector, shared by all materials.
    /// </summary>
    static readonly Dictionary<string, (int st, bool ok)> stIds = new(StringComparer.Ordinal);

    string name = "";
    Shader shader;
    /// <summary>
    /// A negative value means that the shader's own queue applies.
    /// </summary>
    int renderQueue = -1;
    List<string>? keywords;
    internal readonly PropertyStore props = new();

    public Material(Shader shader)
    {
        // A null shader falls back to "Standard". The name and the defaults are taken from the
        // shader in use, so the field must be set before both.
        this.shader = shader ?? Shader.Find("Standard");
        name = this.shader.Name;
        SetDefaults();
    }

    /// <summary>A copy of another material: shader, values, keywords and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        // Values are copied into this material's own store, so later changes on either side stay
        // separate; textures are shared by reference. SetDefaults isn't run, as the source's
        // values take its place.
        props.CopyFrom(source.props);
        if (source.keywords != null) keywords = new List<string>(source.keywords);
        EnableInstancing = source.EnableInstancing;
    }

    /// <summary>
    /// Gives a new material the starting values for its shader kind. Only the constructor that
    /// takes a shader calls it, so these values are not added when the shader is changed later.
    /// </summary>
    void SetDefaults()
    {
        props.SetVector(ShaderIds.Color, Vector4.One, PropertyKind.Color);
        // X and Y hold the texture scale and Z and W the offset, so this draws the texture once,
        // unshifted.
        props.SetVector(ShaderIds.MainTexST, new Vector4(1, 1, 0, 0), PropertyKind.Vector);
        switch (shader.Kind)
        {
            case ShaderKind.Lit:
                // A float is kept in X with the rest 0, as SetFloat does, so that equal values
                // compare equal.
                props.SetVector(ShaderIds.Glossiness, new Vector4(0.25f, 0, 0, 0), PropertyKind.Float);
                props.SetVector(ShaderIds.EmissionColor, new Vector4(0, 0, 0, 1), PropertyKind.Color);
                break;
            case ShaderKind.ProgressBar:
                props.SetVector(ShaderIds.MainProgress, new Vector4(1, 0, 0, 0), PropertyKind.Float);
                props.SetVector(ShaderIds.BackColor, new Vector4(0.15f, 0.15f, 0.15f, 0.8f), PropertyKind.Color);
                break;
            case ShaderKind.Skybox:
                props.SetVector(ShaderIds.Tint, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), PropertyKind.Color);
                props.SetVector(ShaderIds.Exposure, new Vector4(1, 0, 0, 0), PropertyKind.Float);
                break;
            case ShaderKind.CameraFeed:
                // Full-range BT.601 luma/chroma to RGB: no grading.
                props.SetVector(ShaderIds.RowA, new Vector4(1, 0, 1.402f, -0.701f), PropertyKind.Vector);
                // The last number in each row recentres chroma, whose neutral value is 0.5, and so
                // is minus half the sum of the two before it: (0.3441 + 0.7141) / 2 = 0.5291.
                // Neutral chroma thus leaves luma unchanged in all three rows.
                props.SetVector(ShaderIds.RowB, new Vector4(1, -0.3441f, -0.7141f, 0.5291f), PropertyKind.Vector);
                props.SetVector(ShaderIds.RowC, new Vector4(1, 1.772f, 0, -0.886f), PropertyKind.Vector);
                break;
            case ShaderKind.ShadowCatcher:
                props.SetVector(ShaderIds.ShadowStrength, new Vector4(0.6f, 0, 0, 0), PropertyKind.Float);
                break;
        }
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public Shader Shader
    {
        get => shader;
        set
        {
            // The values stay and no defaults are added: after a switch to a skybox shader, the
            // exposure reads 0 unless it has been set. Version is raised so that the change is
            // noticed.
            shader = value ?? Shader.Find("Standard");
            props.Version++;
        }
    }

    /// <summary>The queue it draws in: its own when set, else the shader's.</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : shader.RenderQueue;
        set => renderQueue = value;
    }

    public bool EnableInstancing { get; set; }

    public int PassCount => 1;

    /// <summary>Grows with every change (the backend re-reads values when it moves).</summary>
    internal int Version => props.Version;

    public Color Color
    {
        get => GetColor(ShaderIds.Color);
        set => SetColor(ShaderIds.Color, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(ShaderIds.MainTex);
        set => SetTexture(ShaderIds.MainTex, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(ShaderIds.MainTex);
        set => SetTextureOffset(ShaderIds.MainTex, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(ShaderIds.MainTex);
        set => SetTextureScale(ShaderIds.MainTex, value);
    }

    // ---- named values ----

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    /// <summary>
    /// Also true for properties that the shader takes but nobody has set, so a true result doesn't
    /// mean that a value is stored.
    /// </summary>
    public bool HasProperty(int id) => props.Has(id) || IsShaderProperty(id);

    /// <summary>
    /// &amp;&amp; binds tighter than ||: the main texture and colour count for every shader,
    /// EmissionAdd only for lit ones and Tex only for skyboxes.
    /// </summary>
    bool IsShaderProperty(int id) =>
        id == ShaderIds.MainTex || id == ShaderIds.Color || id == ShaderIds.EmissionAdd && shader.Kind == ShaderKind.Lit
        || id == ShaderIds.Tex && shader.Kind == ShaderKind.Skybox;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => props.SetVector(id, new Vector4(value, 0, 0, 0), PropertyKind.Float);
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    /// <summary>
    /// An absent property reads as 0, the same as one set to 0; the other getters likewise fall
    /// back to a fixed value.
    /// </summary>
    public float GetFloat(int id) => props.TryGet(id, out var v) ? v.X : 0f;

    /// <summary>
    /// Integers are stored as floats, which are exact only up to 16777216; 16777217 reads back as
    /// 16777216.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetInt(int id, int value) => SetFloat(id, value);
    /// <summary>
    /// The cast cuts off the fraction, so a float property of 2.9 reads as 2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);
    public int GetInt(int id) => (int)GetFloat(id);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => props.SetVector(id, value.ToVector4(), PropertyKind.Color);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => props.TryGet(id, out var v) ? Color.FromVector4(v) : Color.Clear;

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => props.SetVector(id, value, PropertyKind.Vector);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => props.TryGet(id, out var v) ? v : Vector4.Zero;

    public void SetMatrix(string name, Matrix4x4 value) => props.SetMatrix(Shader.PropertyToID(name), value);
    public Matrix4x4 GetMatrix(string name) => props.TryGetMatrix(Shader.PropertyToID(name), out var m) ? m : Matrix4x4.Identity;

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => props.SetTexture(id, value);
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    /// <summary>
    /// Null means either that nothing was set or that null was set.
    /// </summary>
    public Texture? GetTexture(int id) => props.TryGetTexture(id, out var t) ? t : null;

    /// <summary>Names of the texture properties set on this material.</summary>
    public string[] GetTexturePropertyNames()
    {
        var list = new List<string>();
        // Goes by kind, so a texture property that was set to null is listed too.
        foreach (var (id, _) in props.Textures()) list.Add(Shader.PropertyName(id));
        return list.ToArray();
    }

    static int StId(int textureId)
    {
        // "_X" → "_X_ST": looked up once per texture property name.
        var n = Shader.PropertyName(textureId);
        if (!stIds.TryGetValue(n, out var e))
        {
            // The cache saves building the joined string and looking up its id on each offset or
            // scale call.
            e = (Shader.PropertyToID(n + "_ST"), true);
            stIds[n] = e;
        }
        return e.st;
    }

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(Shader.PropertyToID(name), offset);
    public void SetTextureOffset(int id, Vector2 offset)
    {
        // The main texture has a ready id, which skips the name lookup.
        int st = id == ShaderIds.MainTex ? ShaderIds.MainTexST : StId(id);
        // Offset and scale share one vector, so the scale is read first and written back: (2, 2,
        // 0, 0) with offset (0.5, 0) becomes (2, 2, 0.5, 0). With nothing stored, the scale starts
        // at 1.
        var v = props.TryGet(st, out var cur) ? cur : new Vector4(1, 1, 0, 0);
        props.SetVector(st, new Vector4(v.X, v.Y, offset.X, offset.Y), PropertyKind.Vector);
    }

    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));
    public Vector2 GetTextureOffset(int id)
    {
        int st = id == ShaderIds.MainTex ? ShaderIds.MainTexST : StId(id);
        return props.TryGet(st, out var v) ? new Vector2(v.Z, v.W) : Vector2.Zero;
    }

    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(Shader.PropertyToID(name), scale);
    public void SetTextureScale(int id, Vector2 scale)
    {
        int st = id == ShaderIds.MainTex ? ShaderIds.MainTexST : StId(id);
        // The mirror of SetTextureOffset: X and Y are replaced and the offset in Z and W is kept.
        var v = props.TryGet(st, out var cur) ? cur : new Vector4(1, 1, 0, 0);
        props.SetVector(st, new Vector4(scale.X, scale.Y, v.Z, v.W), PropertyKind.Vector);
    }

    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToID(name));
    public Vector2 GetTextureScale(int id)
    {
        int st = id == ShaderIds.MainTex ? ShaderIds.MainTexST : StId(id);
        // An absent entry reads as scale 1, matching the value that the setters start from.
        return props.TryGet(st, out var v) ? new Vector2(v.X, v.Y) : Vector2.One;
    }

    // ---- keywords ----

    public void EnableKeyword(string keyword)
    {
        keywords ??= new List<string>();
        // Version moves only when the keyword is really added, so enabling it again causes no
        // re-read.
        if (!keywords.Contains(keyword)) { keywords.Add(keyword); props.Version++; }
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords != null && keywords.Remove(keyword)) props.Version++;
    }

    public bool IsKeywordEnabled(string keyword) => keywords != null && keywords.Contains(keyword);

    public string[] ShaderKeywords
    {
        // Returns a copy; changing the array has no effect until it is assigned back.
        get => keywords?.ToArray() ?? Array.Empty<string>();
        set
        {
            keywords = value == null ? null : new List<string>(value);
            props.Version++;
        }
    }

    /// <summary>Takes every value (and keyword) of another material; the shader stays.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        // The copy raises Version. Name, render queue and EnableInstancing keep their own values,
        // unlike in the copy constructor.
        props.CopyFrom(other.props);
        keywords = other.keywords == null ? null : new List<string>(other.keywords);
    }

    /// <summary>Makes this material the one that the next immediate-mode (<see cref="GL"/>) shapes use.</summary>
    public bool SetPass(int pass)
    {
        // The material becomes current whatever the pass number; only pass 0 returns true, in line
        // with PassCount.
        GL.currentMaterial = this;
        return pass == 0;
    }

    public EngineObject CloneAsset() => new Material(this);

    internal override void DestroyNow(bool immediate)
    {
        base.DestroyNow(immediate);
        // Keeps later immediate-mode shapes from using a destroyed material; another current
        // material is left alone.
        if (GL.currentMaterial == this) GL.currentMaterial = null;
    }
}

/// <summary>
/// Values that override a material's for one renderer or one immediate draw, without making a
/// new material. Values given to a queued draw are copied at the call.
/// </summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>
    /// Starts without defaults, so it holds only what was set and nothing else overrides the
    /// material.
    /// </summary>
    internal readonly PropertyStore props = new();

    /// <summary>
    /// A property set to 0 or to a null texture still counts as an entry; Clear is what removes
    /// entries.
    /// </summary>
    public bool IsEmpty => props.Count == 0;

    public void Clear() => props.Clear();

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => props.SetVector(id, new Vector4(value, 0, 0, 0), PropertyKind.Float);
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => props.TryGet(id, out var v) ? v.X : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => props.SetVector(id, value.ToVector4(), PropertyKind.Color);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    /// <summary>
    /// Clear is also the answer for an absent colour; HasProperty tells the two cases apart.
    /// </summary>
    public Color GetColor(int id) => props.TryGet(id, out var v) ? Color.FromVector4(v) : Color.Clear;

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => props.SetVector(id, value, PropertyKind.Vector);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => props.TryGet(id, out var v) ? v : Vector4.Zero;

    public void SetMatrix(string name, Matrix4x4 value) => props.SetMatrix(Shader.PropertyToID(name), value);

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => props.SetTexture(id, value);
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => props.TryGetTexture(id, out var t) ? t : null;

    /// <summary>
    /// Looks only at stored entries, whereas Material.HasProperty also counts those the shader
    /// takes.
    /// </summary>
    public bool HasProperty(string name) => props.Has(Shader.PropertyToID(name));

    /// <summary>
    /// Replaces all of this block's values and doesn't merge, so later changes to the other block
    /// don't reach this one.
    /// </summary>
    internal void CopyFrom(MaterialPropertyBlock other) => props.CopyFrom(other.props);
}
