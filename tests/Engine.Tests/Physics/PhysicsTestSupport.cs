/*
 * Gives the physics tests their shared tools: a behaviour that logs contact callbacks, builders
 * for simple shapes, and a stepping helper. A test adds ContactRecorder to an object, advances the
 * scene with Steps, then filters the log with Of or flattens it with Summary into text such as
 * "enter:floor@12". Builders create objects in the current scene, so a HeadlessDriver should exist
 * first.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Records every contact and trigger callback it receives, with the physics step it came in.</summary>
public sealed class ContactRecorder : Behavior
{
    /// <summary>
    /// Trigger entries leave everything after Other at zero. Point and Normal describe the first
    /// contact only, and are zero when the collision carries no contacts.
    /// </summary>
    public readonly record struct Entry(string Kind, int Step, string Other, Vector3 Impulse, Vector3 RelativeVelocity, int Contacts, Vector3 Point, Vector3 Normal);

    public readonly List<Entry> Entries = new();
    /// <summary>
    /// Runs after the entry is stored, so a handler already finds the current collision in Entries.
    /// </summary>
    public Action<ContactRecorder, Collision>? OnEnter;

    static int Step => PhysicsWorld.stepCount;

    void Add(string kind, Collision c)
    {
        var p = c.ContactCount > 0 ? c.GetContact(0) : default;
        // Copies the values and the other collider's name out of the collision, so an entry does
        // not depend on either object later.
        Entries.Add(new Entry(kind, Step, c.Collider!.Name, c.Impulse, c.RelativeVelocity, c.ContactCount, p.Point, p.Normal));
    }

    void Add(string kind, Collider other) => Entries.Add(new Entry(kind, Step, other.Name, default, default, 0, default, default));

    public override void OnCollisionEnter(Collision collision)
    {
        Add("enter", collision);
        OnEnter?.Invoke(this, collision);
    }

    public override void OnCollisionStay(Collision collision) => Add("stay", collision);
    public override void OnCollisionExit(Collision collision) => Add("exit", collision);
    public override void OnTriggerEnter(Collider other) => Add("tenter", other);
    public override void OnTriggerStay(Collider other) => Add("tstay", other);
    public override void OnTriggerExit(Collider other) => Add("texit", other);

    public List<Entry> Of(string kind) => Entries.FindAll(e => e.Kind == kind);

    /// <summary>"kind@step" for each entry, for comparing orders as text.</summary>
    public string Summary(Func<Entry, bool>? where = null) =>
        string.Join(" ", Entries.Where(e => where == null || where(e)).Select(e => $"{e.Kind}:{e.Other}@{e.Step}"));
}

/// <summary>Small builders for physics scenes.</summary>
public static class Scene3D
{
    /// <summary>
    /// y is the height of the top surface: the box is 1 thick and centred half a unit lower, so y =
    /// 0 fills -1 to 0. Without a Rigidbody it stays static.
    /// </summary>
    public static BoxCollider Floor(string name = "floor", float y = 0f, float size = 40f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, y - 0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        return box;
    }

    /// <summary>
    /// position is the centre, so a box rests on a floor at 0 when position.Y is half of size.Y.
    /// </summary>
    public static Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        o.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public static void Steps(this HeadlessDriver d, int steps)
    {
        for (int i = 0; i < steps; i++) d.Frame(Time.FixedDeltaTime);
    }
}
