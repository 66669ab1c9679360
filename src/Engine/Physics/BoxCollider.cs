using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's space.</summary>
public sealed class BoxCollider : Collider, ICloneCallbacks
{
    [SerializeField] Vector3 size = Vector3.One;
    [SerializeField] Vector3 center;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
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

    internal override void BuildShapes(in Matrix4x4 toFrame, bool allowConcave, List<RigidBodyShape> output)
    {
        var c = Vector3.Transform(center, toFrame);
        if (PhysicsMath.Decompose(toFrame, out var scale, out var rotation))
        {
            var s = PhysicsMath.J(PhysicsMath.AtLeast(PhysicsMath.Abs(size * scale), PhysicsMath.MinExtent));
            if (PhysicsMath.IsPlain(c, rotation))
            {
                var spare = TakeSpare<BoxProxy>();
                if (spare != null) spare.Size = s;
                output.Add(spare ?? new BoxProxy(this, s));
            }
            else output.Add(Placed(s, PhysicsMath.J(c), PhysicsMath.Linear(rotation)));
            return;
        }
        // Sheared by a rotated, unevenly scaled parent: the box goes in with the whole linear map.
        var raw = PhysicsMath.J(PhysicsMath.AtLeast(PhysicsMath.Abs(size), PhysicsMath.MinExtent));
        output.Add(Placed(raw, PhysicsMath.J(c), PhysicsMath.Linear(toFrame)));
    }

    TransformedProxy Placed(JVector size, JVector translation, JMatrix transform) =>
        TakePlacedSpare<BoxShape, JVector>(size, static (b, s) => b.Size = s, translation, transform)
        ?? new TransformedProxy(this, new BoxShape(size), translation, transform);

    // Its shape is made with it, for its first build: a block from a pool comes on in the middle of a game.
    public BoxCollider() => spare = SimulationReserve.MadeAhead(() => new BoxProxy(this, JVector.One));

    /// <summary>A copy off its centre is built as a box placed in its body.</summary>
    public void OnCloned(Component original)
    {
        if (center != Vector3.Zero) placedSpare = SimulationReserve.MadeAhead(() => new TransformedProxy(this, new BoxShape(JVector.One), JVector.Zero, JMatrix.Identity));
    }

    internal override void MassProperties(in Matrix4x4 toFrame, out float volume, out Vector3 centroid)
    {
        volume = MathF.Abs(size.X * size.Y * size.Z * toFrame.GetDeterminant());
        centroid = Vector3.Transform(center, toFrame);
    }

    internal override Bounds ComputeBounds() => PhysicsMath.TransformBox(center, PhysicsMath.Abs(size) * 0.5f, Transform.LocalToWorldMatrix);
}
