/*
 * Builds a new vector from the receiver's remaining components; the receiver is passed by value
 * and stays unchanged, so callers must use the result: (1, 2, 3).WithY(5) returns (1, 5, 3).
 */
namespace QMCommon.VectorExtensions;

/// <summary>Copies of a vector with one component replaced.</summary>
public static class VectorComponentReplacement
{
    public static Vector3 WithX(this Vector3 v, float newX) => new(newX, v.Y, v.Z);
    public static Vector3 WithY(this Vector3 v, float newY) => new(v.X, newY, v.Z);
    public static Vector3 WithZ(this Vector3 v, float newZ) => new(v.X, v.Y, newZ);
    public static Vector2 WithX(this Vector2 v, float newX) => new(newX, v.Y);
    public static Vector2 WithY(this Vector2 v, float newY) => new(v.X, newY);
}
