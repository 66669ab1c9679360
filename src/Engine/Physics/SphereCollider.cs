using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Center"/>. Under uneven scale it stays a
/// sphere, scaled by the largest axis.
/// </summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] float radius = 0.5f;
    [SerializeField] Vector3 center;

    // Its shapes are made with it, for its first build: a bird's collider comes on only at its launch,
    // and a pig's sphere is placed round the centre of mass its body sets lower.
    public SphereCollider()
    {
        spare = SimulationReserve.MadeAhead(() => new SphereProxy(this, 0.5f));
        placedSpare = SimulationReserve.MadeAhead(() => new TransformedProxy(this, new SphereShape(0.5f), JVector.Zero, JMatrix.Identity));
    }

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            MarkChanged();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            MarkChanged();
        }
    }

    /// <summary>Largest length of the rows of a matrix's linear part: the biggest axis scale.</summary>
    internal static float MaxScale(in Matrix4x4 m)
    {
        float a = new Vector3(m.M11, m.M12, m.M13).Length();
        float b = new Vector3(m.M21, m.M22, m.M23).Length();
        float c = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(a, MathF.Max(b, c));
    }

    float ScaledRadius(in Matrix4x4 m) => MathF.Max(MathF.Abs(radius) * MaxScale(m), PhysicsMath.MinExtent);

    internal override void BuildShapes(in Matrix4x4 toFrame, bool allowConcave, List<RigidBodyShape> output)
    {
        var c = Vector3.Transform(center, toFrame);
        float r = ScaledRadius(toFrame);
        if (c.LengthSquared() < 1e-12f)
        {
            var spare = TakeSpare<SphereProxy>();
            if (spare != null) spare.Radius = r;
            output.Add(spare ?? new SphereProxy(this, r));
        }
        else output.Add(TakePlacedSpare<SphereShape, float>(r, static (s, radius) => s.Radius = radius, PhysicsMath.J(c), JMatrix.Identity)
            ?? new TransformedProxy(this, new SphereShape(r), PhysicsMath.J(c), JMatrix.Identity));
    }

    internal override void MassProperties(in Matrix4x4 toFrame, out float volume, out Vector3 centroid)
    {
        float r = ScaledRadius(toFrame);
        volume = 4f / 3f * MathF.PI * r * r * r;
        centroid = Vector3.Transform(center, toFrame);
    }

    internal override Bounds ComputeBounds()
    {
        var m = Transform.LocalToWorldMatrix;
        return new Bounds(Vector3.Transform(center, m), new Vector3(2f * MathF.Abs(radius) * MaxScale(m)));
    }
}
