/*
 * Packs a colour into four bytes and converts implicitly to and from the float Color, so blending
 * borrows Color's arithmetic and returns through ToByte's rounding.
 */
using System.Numerics;

namespace Engine;

/// <summary>A colour of four bytes (0..255), the layout of 8-bit textures and vertex colours.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r; G = g; B = b; A = a;
    }

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamps before the cast, so values outside 0..1 saturate instead of wrapping; adding 0.5
    /// makes the truncation round to nearest, e.g. 0.5 gives 127.5 + 0.5 = 128.
    /// </summary>
    internal static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    /// <summary>
    /// Both ends widen to Color implicitly, and the float result is rounded and clamped per channel
    /// on return.
    /// </summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) => Color.Lerp(a, b, t);

    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override readonly string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
