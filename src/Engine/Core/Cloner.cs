/*
 * Copies a live object tree in two passes: CloneObject builds the new hierarchy and fills a map
 * from each original to its counterpart, then CopyFields carries the field values over with the
 * help of that finished map. The order matters because a field may point at something later in the
 * tree. Only after that is the copy parented, posed and activated. Reflection works out once per
 * type which fields to carry, and the static caches keep the answer for later calls. Assets bypass
 * all of this and copy themselves through CloneAsset.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>An asset (not a scene object) that knows how to copy itself when instantiated.</summary>
public interface IInstantiable
{
    /// <summary>
    /// Instantiate casts the result to the type its caller asked for, so return the same type as
    /// the original. Parent, position and rotation are not applied to it.
    /// </summary>
    EngineObject CloneAsset();
}

/// <summary>
/// Deep copies of object trees. Each component of the copy is constructed fresh and receives the
/// original's carried values (public fields and fields marked <see cref="SerializeFieldAttribute"/>);
/// references into the original tree point into the copy, references outside it are shared,
/// arrays and lists are copied, and nested [Serializable] records are copied by value.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// CopyFields assigns Value fields straight across; the other three kinds all go through
    /// CopyValue, which decides again from the runtime value.
    /// </summary>
    enum Kind { Value, Object, Collection, Record }

    sealed record FieldPlan(FieldInfo Field, Kind Kind);

    static readonly ConcurrentDictionary<Type, FieldPlan[]> componentPlans = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> recordFields = new();
    static readonly ConcurrentDictionary<Type, bool> recordTypes = new();

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new ArgumentException($"cannot instantiate destroyed '{original.Name}'");
        if (original is IInstantiable asset) return (T)asset.CloneAsset();
        // Given a component, the whole object that owns it is copied, children included.
        var srcRoot = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new NotSupportedException($"cannot instantiate a {original.GetType().Name}"),
        };

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CloneObject(srcRoot, null, map, pairs, isRoot: true);
        // Parents come before their children in this list, so when OnCloned runs on one component,
        // those after it do not have their values yet.
        for (int i = 0; i < pairs.Count; i++) CopyFields(pairs[i].src, pairs[i].dst, map);
        // Copies are mostly made ahead of play (pools): their animators bind now, not in their first frame of play.
        for (int i = 0; i < pairs.Count; i++)
            if (pairs[i].dst is Animator animator) animator.Prewarm();

        if (parent != null) root.Transform.SetParentInternal(parent, false, runActivation: false);
        // Applied after parenting, so a missing half keeps whatever value the copy has under its
        // new parent.
        if (position.HasValue || rotation.HasValue)
            root.Transform.SetPositionAndRotation(position ?? root.Transform.Position, rotation ?? root.Transform.Rotation);
        if (srcRoot.ActiveSelf) root.SetActive(true);
        // Yields the counterpart of what was passed in: a component for a component, not its
        // object.
        return (T)map[original];
    }

    static SceneObject CloneObject(SceneObject src, Transform? parentClone, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        // The root starts inactive so no hook runs before every reference is in place.
        var dst = new SceneObject(src.Name, parentClone, src.Transform.GetType(), activeSelf: !isRoot && src.ActiveSelf)
        {
            Layer = src.Layer,
            Tag = src.Tag,
        };
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.CopyPoseForClone(src.Transform);
        // A plain Transform is fully handled by the pose copy; only a derived one has further
        // fields to carry.
        if (src.Transform.GetType() != typeof(Transform)) pairs.Add((src.Transform, dst.Transform));
        var comps = src.components;
        // Starts at 1 because the transform came with the new object and is already mapped.
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.Attach(dst);
            dst.components.Add(copy);
            // The flag is private to Behavior, whose fields the component plan leaves out, so it
            // is carried here, without running enable or disable hooks.
            if (c is Behavior b) ((Behavior)copy).SetEnabledSilently(b.Enabled);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        var ch = src.Transform.children;
        for (int i = 0; i < ch.Count; i++) CloneObject(ch[i].SceneObject, dst.Transform, map, pairs, isRoot: false);
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        var plan = componentPlans.GetOrAdd(src.GetType(), BuildComponentPlan);
        for (int i = 0; i < plan.Length; i++)
        {
            var p = plan[i];
            var v = p.Field.GetValue(src);
            p.Field.SetValue(dst, p.Kind == Kind.Value ? v : CopyValue(v, map));
        }
        (dst as ICloneCallbacks)?.OnCloned(src);
    }

    static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            // An engine object outside the copied tree is not in the map and stays shared.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = (Array)arr.Clone();
                // The shallow clone is already complete for plain value elements such as int;
                // references and records need the element-by-element pass.
                if (et.IsValueType && !IsRecord(et)) return copy;
                for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], map));
                return copy;
            }
        }
        var t = v.GetType();
        // Anything not recognised as a record is handed back as it is, so a reference type stays
        // shared with the original.
        if (!IsRecord(t)) return v;
        var fields = recordFields.GetOrAdd(t, static type => AllInstanceFields(type));
        // For a struct this is a fresh box whose fields are set in place.
        var clone = RuntimeHelpers.GetUninitializedObject(t);
        foreach (var f in fields) f.SetValue(clone, CopyValue(f.GetValue(v), map));
        return clone;
    }

    /// <summary>
    /// A struct counts only if it holds a reference or a nested record: a serializable struct of
    /// two floats gives false, since assignment copies it whole, while one with a string field
    /// gives true. The attribute is not inherited, so a derived class needs its own.
    /// </summary>
    static bool IsRecord(Type t) => recordTypes.GetOrAdd(t, static type =>
        !type.IsPrimitive && !type.IsEnum && type != typeof(string) && !typeof(EngineObject).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type) && type.IsDefined(typeof(SerializableAttribute), false)
        && (type.IsClass || AllInstanceFields(type).Any(f => !f.FieldType.IsValueType || IsRecord(f.FieldType))));

    /// <summary>
    /// Takes private fields too and applies no attribute filter, unlike the component plan.
    /// DeclaredOnly with the walk up the bases finds private base fields, which a single query on
    /// the derived type would miss, and lists none twice.
    /// </summary>
    static FieldInfo[] AllInstanceFields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    }

    static FieldPlan[] BuildComponentPlan(Type t)
    {
        var list = new List<FieldPlan>();
        // Stops short of the engine base classes, so their internal state is never carried; the
        // copy keeps what its own construction and attachment set up.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(Behavior) && x != typeof(Transform); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), false)) continue;
                // Delegates are skipped, so handlers held by the original are not called by the
                // copy.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.FieldType.IsPointer) continue;
                list.Add(new FieldPlan(f, Classify(f.FieldType)));
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Works from the declared type: List&lt;int&gt; gives Collection, int gives Value, and a class
    /// that is not serializable gives Value, so its reference is shared.
    /// </summary>
    static Kind Classify(Type ft)
    {
        if (ft == typeof(string)) return Kind.Value;
        if (ft.IsValueType) return IsRecord(ft) ? Kind.Record : Kind.Value;
        if (typeof(EngineObject).IsAssignableFrom(ft)) return Kind.Object;
        if (ft.IsArray || (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))) return Kind.Collection;
        if (IsRecord(ft)) return Kind.Record;
        // object-typed or interface-typed fields may hold engine objects; decide per value.
        return ft == typeof(object) || ft.IsInterface || ft.IsAbstract ? Kind.Object : Kind.Value;
    }
}

/// <summary>A component that must adjust itself after being copied from another.</summary>
public interface ICloneCallbacks
{
    /// <summary>
    /// Runs right after this component's fields are copied, before the new tree is parented, posed
    /// or activated.
    /// </summary>
    void OnCloned(Component original);
}
