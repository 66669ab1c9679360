using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of a texture drawn as a flat quad: <see cref="Rect"/> in texture pixels (from the
/// bottom-left), <see cref="Pivot"/> in pixels of the rectangle, <see cref="PixelsPerUnit"/>
/// world scale.
/// </summary>
public sealed class Sprite : EngineObject
{
    string name = "";
    Mesh? quad;

    Sprite(Texture texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivotPixels;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        name = texture.Name;
    }

    /// <summary>A sprite of a texture's rectangle; <paramref name="pivot"/> is normalised (0.5, 0.5 = centre).</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, new Vector2(pivot.X * rect.Width, pivot.Y * rect.Height), pixelsPerUnit);
    }

    /// <summary>A sprite of the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public Texture Texture { get; }
    public Rect Rect { get; }
    /// <summary>Pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size and position of the quad in world units around the pivot.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = new Vector2(Rect.Width, Rect.Height) / PixelsPerUnit;
            var centre = (new Vector2(Rect.Width, Rect.Height) * 0.5f - Pivot) / PixelsPerUnit;
            return new Bounds(new Vector3(centre, 0), new Vector3(size, 0));
        }
    }

    /// <summary>UV rectangle of the sprite in its texture.</summary>
    public Vector4 UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>The quad (made once): facing −z, wound for viewing from −z.</summary>
    internal Mesh Quad
    {
        get
        {
            if (quad != null) return quad;
            var b = Bounds;
            var mn = b.Min;
            var mx = b.Max;
            var uv = UvRect;
            var m = new Mesh(name + " Sprite");
            m.SetVertices(new[] { new Vector3(mn.X, mn.Y, 0), new Vector3(mx.X, mn.Y, 0), new Vector3(mx.X, mx.Y, 0), new Vector3(mn.X, mx.Y, 0) });
            m.Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
            m.Uv = new[] { new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.Y), new Vector2(uv.Z, uv.W), new Vector2(uv.X, uv.W) };
            // cross(b − a, c − a) = −z: the face looks at a viewer on the −z side.
            m.Triangles = new[] { 0, 3, 2, 0, 2, 1 };
            quad = m;
            return m;
        }
    }

    internal override void DestroyNow(bool immediate)
    {
        base.DestroyNow(immediate);
        if (quad != null) EngineObject.DestroyImmediate(quad);
    }
}

/// <summary>Draws a sprite on its object's XY plane, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] Sprite? sprite;
    [SerializeField] Color color = Color.White;
    [SerializeField] bool flipX, flipY;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    internal override Mesh? CurrentMesh => sprite != null && sprite.IsAlive ? sprite.Quad : null;

    internal override Matrix4x4 DrawMatrix
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (!flipX && !flipY) return m;
            return Matrix4x4.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1, 1) * m;
        }
    }

    internal override Color Tint => color;

    internal override Texture? TextureOverride => sprite?.Texture;

    internal override Material DefaultMaterial => RenderPipeline.DefaultSpriteMaterial;
}
