/*
 * Turns a capsule's radius, height, axis and centre into a simulation shape, a volume with
 * centroid, and a world box. Property changes go through MarkChanged, which flags a registered
 * collider so that its next sync calls BuildShapes again. BuildShapes and MassProperties share
 * Scaled, so shape and mass use the same radius and cylinder length. ComputeBounds works
 * separately, from the raw fields and the current world matrix.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule along one of the object's axes (<see cref="Direction"/> 0 = x, 1 = y, 2 = z):
/// <see cref="Height"/> end to end, caps included, and <see cref="Radius"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] float radius = 0.5f;
    [SerializeField] float height = 2f;
    [SerializeField] int direction = 1;
    [SerializeField] Vector3 center;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; MarkChanged(); } }

    public float Height { get => height; set { if (height == value) return; height = value; MarkChanged(); } }

    public int Direction
    {
        get => direction;
        set
        {
            // Clamped before the comparison, so setting 5 while the direction is already 2
            // triggers no rebuild.
            value = Math.Clamp(value, 0, 2);
            if (direction == value) return;
            direction = value;
            MarkChanged();
        }
    }

    public Vector3 Center { get => center; set { if (center == value) return; center = value; MarkChanged(); } }

    /// <summary>Turns the simulation's capsule (along y) onto the chosen axis (row-vector, proper rotation).</summary>
    Matrix4x4 AxisTurn => direction switch
    {
        0 => new Matrix4x4(0, -1, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1),
        2 => new Matrix4x4(1, 0, 0, 0, 0, 0, 1, 0, 0, -1, 0, 0, 0, 0, 0, 1),
        _ => Matrix4x4.Identity,
    };

    void Scaled(Vector3 scale, out float r, out float length)
    {
        var s = PhysicsMath.Abs(scale);
        float axis = direction == 0 ? s.X : direction == 2 ? s.Z : s.Y;
        // A capsule's cross-section stays round, so uneven scale across the axis uses the larger
        // factor.
        float radial = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        r = MathF.Max(MathF.Abs(radius) * radial, PhysicsMath.MinExtent);
        // The simulation's length excludes the caps: height 2 and radius 0.5 at unit scale leave
        // 1. A height shorter than the two caps gives 0, which is a sphere.
        length = MathF.Max(0f, MathF.Abs(height) * axis - 2f * r);
    }

    internal override void BuildShapes(in Matrix4x4 toFrame, bool allowConcave, List<RigidBodyShape> output)
    {
        var c = Vector3.Transform(center, toFrame);
        if (PhysicsMath.Decompose(toFrame, out var scale, out var rotation))
        {
            Scaled(scale, out float r, out float length);
            // Row-vector order: the capsule is first turned from y onto its own axis, then rotated
            // into the frame.
            var turn = AxisTurn * rotation;
            if (PhysicsMath.IsPlain(c, turn)) output.Add(new CapsuleProxy(this, r, length));
            else output.Add(new TransformedProxy(this, new CapsuleShape(r, length), PhysicsMath.J(c), PhysicsMath.Linear(turn)));
            return;
        }
        // Without a clean scale and rotation, the capsule keeps its unscaled size and the whole
        // linear map goes into the placed shape; scaling here too would apply it twice.
        Scaled(Vector3.One, out float r0, out float l0);
        output.Add(new TransformedProxy(this, new CapsuleShape(r0, l0), PhysicsMath.J(c), PhysicsMath.Linear(AxisTurn * toFrame)));
    }

    internal override void MassProperties(in Matrix4x4 toFrame, out float volume, out Vector3 centroid)
    {
        PhysicsMath.Decompose(toFrame, out var scale, out _);
        Scaled(scale, out float r, out float length);
        // A cylinder plus the two caps, which together make one full sphere.
        volume = MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
        centroid = Vector3.Transform(center, toFrame);
    }

    internal override Bounds ComputeBounds()
    {
        var m = Transform.LocalToWorldMatrix;
        var axis = direction == 0 ? Vector3.UnitX : direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        // Distance from the centre to each cap's centre, in collider space: 0.5 for height 2 and
        // radius 0.5.
        float half = MathF.Max(0f, MathF.Abs(height) * 0.5f - MathF.Abs(radius));
        var a = Vector3.Transform(center + axis * half, m);
        var b = Vector3.Transform(center - axis * half, m);
        float r = MathF.Abs(radius) * SphereCollider.MaxScale(m);
        var bounds = new Bounds(a, Vector3.Zero);
        bounds.Encapsulate(b);
        // The box so far spans only the two cap centres, so the radius is added on every side, and
        // last, to keep it from being transformed with them.
        bounds.Extents += new Vector3(r);
        return bounds;
    }
}
