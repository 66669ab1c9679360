using System.Numerics;
using Engine;
using QMCommon.AR;

namespace Game.Tests.Phone;

/// <summary>Where things of the live scene show on the screen: pixel rectangles (origin at the bottom left) as the player sees them.</summary>
static class ScreenBoxes
{
    public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public float Width => MaxX - MinX;
        public float Height => MaxY - MinY;
        public bool Overlaps(Box o, float margin = 0f) =>
            MinX < o.MaxX - margin && o.MinX < MaxX - margin && MinY < o.MaxY - margin && o.MinY < MaxY - margin;
        public bool Inside(Box o, float margin = 0f) =>
            MinX >= o.MinX - margin && MaxX <= o.MaxX + margin && MinY >= o.MinY - margin && MaxY <= o.MaxY + margin;
        public Box Union(Box o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
        public override string ToString() => $"({MinX:F0},{MinY:F0})..({MaxX:F0},{MaxY:F0})";
    }

    static Camera ContentCamera => ARContentCamera.Instance!.scaledCamera!;

    /// <summary>The screen rectangle of what one renderer draws (its mesh's corners through the content camera).</summary>
    public static Box Of(Renderer r)
    {
        var b = r.LocalBounds;
        var m = r.Transform.LocalToWorldMatrix;
        var cam = ContentCamera;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        return new Box(minX, minY, maxX, maxY);
    }

    /// <summary>The rectangle of everything an object and its active children draw.</summary>
    public static Box Of(SceneObject o)
    {
        var renderers = o.GetComponentsInChildren<Renderer>().Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy).ToList();
        Assert.True(renderers.Count > 0, o.Name + " draws nothing");
        return renderers.Select(Of).Aggregate((a, b) => a.Union(b));
    }

    /// <summary>The rectangle of a screen-space UI element.</summary>
    public static Box OfUi(SceneObject o)
    {
        var c = new Vector3[4];
        ((RectTransform)o.Transform).GetWorldCorners(c);
        return new Box(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    public static Box WholeScreen => new(0f, 0f, Engine.Screen.Width, Engine.Screen.Height);
}
