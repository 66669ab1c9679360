using System.Numerics;

namespace Engine;

/// <summary>One point of a contact, seen from the collider that receives the callback.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>World position of the contact (midway between the two surfaces).</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

/// <summary>
/// What a collision callback receives: the other collider and the contact of the step. The object
/// is reused from callback to callback: read what you need inside the callback, do not keep it.
/// </summary>
public class Collision
{
    internal ContactPointData[] points = new ContactPointData[8];
    internal int pointCount;
    internal bool flip;
    internal Collider? thisCollider;

    /// <summary>The collider on the other object.</summary>
    public Collider? Collider { get; internal set; }

    /// <summary>The rigid body the other collider is attached to (null for a static collider).</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The other rigid body's transform, or the other collider's when it has no body.</summary>
    public Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;

    /// <summary>The other collider's object.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;

    /// <summary>
    /// Total impulse the contact applied to this object during the step (normal and friction
    /// parts, all contact points); its length is the strength of the hit. Zero on exit.
    /// </summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Velocity of the other object's contact point relative to this one's, measured before the step was solved.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Number of contact points (0 on exit).</summary>
    public int ContactCount => pointCount;

    /// <summary>Contact <paramref name="index"/> (0 is the first contact).</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index));
        ref var p = ref points[index];
        return new ContactPoint(p.point, flip ? -p.normal : p.normal, p.separation, thisCollider!, Collider!);
    }
}

/// <summary>A contact point stored with its normal pointing from the pair's first collider to its second.</summary>
internal struct ContactPointData
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
}
