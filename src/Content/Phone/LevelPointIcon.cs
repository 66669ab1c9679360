using static Content.Phone.PanelKit;

namespace Content.Phone;

/// <summary>
/// The one picture of a level point, wherever a balance or a price in level points shows: a white
/// feather with a golden quill (each new star flies one into the counter). The boards carry it in 3D,
/// the screen counters as a sprite of the same shape.
/// </summary>
public static class LevelPointIcon
{
    public const string Name = "Level point feather";

    static readonly Color Vane = Color.FromHex("#FFFDF5");
    static readonly Color Edge = Color.FromHex("#B8B2A2");

    /// <summary>The feather in 3D, about 1.6 units tall, tipped 35° to the right.</summary>
    public static SceneObject Build(Transform parent, Vector3 at, float size = 1f)
    {
        var o = new SceneObject(Name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = MathX.Euler(0f, 0f, 35f);
        o.Transform.LocalScale = new Vector3(size);
        var vane = new SceneObject("Vane", o.Transform);
        vane.Transform.LocalScale = new Vector3(0.45f, 1.0f, 0.12f);
        vane.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateSphere(0.7f, 16, 10);
        var r = vane.AddComponent<MeshRenderer>();
        r.SharedMaterial = Mat(Vane, "Feather");
        r.ShadowCastingMode = ShadowCastingMode.Off;
        var quill = Box("Quill", o.Transform, new Vector3(0.08f, 1.6f, 0.08f), new Vector3(0f, -0.2f, 0.05f), Mat(GoldDark, "Quill"));
        quill.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        return o;
    }

    static UiSprite? sprite;

    /// <summary>The same feather drawn for the screen (its own colours: show it with a white image colour).</summary>
    public static UiSprite Sprite => sprite ??= MakeSprite(64);

    /// <summary>A screen image of the feather, centred at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static Image Image(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var img = UiFactory.Panel(Name, parent, Color.White, Sprite);
        img.RaycastTarget = false;
        UiFactory.Place(img.RectTransform, anchor, position, new Vector2(size, size));
        return img;
    }

    static UiSprite MakeSprite(int n)
    {
        var px = new byte[n * n * 4];
        // Texture rows run from the top; the feather leans right as the 3D one does.
        float angle = -35f * MathF.PI / 180f;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float c = n * 0.5f, a = n * 0.16f, b = n * 0.36f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float vane = 0f, edge = 0f, quill = 0f;
                for (int s = 0; s < 4; s++)
                {
                    float dx = x + 0.25f + 0.5f * (s & 1) - c, dy = c - (y + 0.25f + 0.5f * (s >> 1));
                    // Into the feather's own axes: u across, v along the quill (up).
                    float u = dx * cos - dy * sin, v = dx * sin + dy * cos;
                    float e = (u * u) / (a * a) + ((v - n * 0.06f) * (v - n * 0.06f)) / (b * b);
                    if (e <= 1f) { vane += 1f; if (e > 0.72f) edge += 1f; }
                    if (MathF.Abs(u) <= n * 0.03f && v > -n * 0.46f && v < n * 0.3f) quill += 1f;
                }
                var col = quill > 0f ? GoldDark : edge > 0f ? Edge : Vane;
                float cover = MathF.Max(vane, quill) / 4f;
                int i = (y * n + x) * 4;
                px[i] = (byte)(col.R * 255f);
                px[i + 1] = (byte)(col.G * 255f);
                px[i + 2] = (byte)(col.B * 255f);
                px[i + 3] = (byte)MathF.Round(cover * 255f);
            }
        }
        return new UiSprite(Name, UiTexture.FromPixels(Name, n, n, px));
    }
}
