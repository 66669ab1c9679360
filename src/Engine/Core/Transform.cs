/*
 * Holds the parent and child links of scene objects and turns local poses into world poses. The
 * local position, rotation and scale are the stored truth; the world matrix, its inverse and the
 * world rotation are caches. Setters write local fields and call MarkDirty, which pushes
 * invalidation down through the children, while reads call Refresh, which pulls clean matrices up
 * the parent chain only when needed. Reparenting goes through SetParentInternal, which also keeps
 * the scene's root list and the active-in-hierarchy flags in step with the tree.
 */
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// The axes in which Translate and Rotate read their argument; Self means the object's own axes,
/// not those of its parent.
/// </summary>
public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose
/// derived (and cached) through the parent chain. Rotations are quaternions; Euler angles are
/// degrees applied z, x, then y.
/// </summary>
public class Transform : Component
{
    Vector3 localPosition;
    /// <summary>
    /// Held at unit length: computed or assigned values go through NormalizeSafe before they are
    /// stored, and plain copies come from a rotation already normalized.
    /// </summary>
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    /// <summary>
    /// List order is sibling order. Each entry's parent field must point back here, so
    /// SetParentInternal and CopyFrom change both sides together.
    /// </summary>
    internal readonly List<Transform> children = new(0);

    /// <summary>
    /// Covers localToWorld and worldRotation, while inverseDirty covers worldToLocal alone.
    /// Refreshing a transform refreshes its ancestors first.
    /// </summary>
    bool worldDirty = true;
    bool inverseDirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Matrix4x4 worldToLocal = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;

    /// <summary>Set whenever this transform or an ancestor moves; cleared by whoever watches it.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = MathX.NormalizeSafe(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// Angles are derived from the quaternion, not stored, so a value read back may differ in
    /// numbers from the one set while meaning the same rotation (370 and 10 degrees, for instance).
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.EulerAngles(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        localPosition = p;
        localRotation = MathX.NormalizeSafe(r);
        MarkDirty();
    }

    // ---- world pose ----

    public Vector3 Position
    {
        get
        {
            if (parent == null) return localPosition;
            // Needs only the parent's matrix, so reading a position does not rebuild this
            // transform's own cache.
            return Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        }
        set
        {
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            Refresh();
            return worldRotation;
        }
        set
        {
            var v = MathX.NormalizeSafe(value);
            // World rotation is parent * local, so the local part is inverse(parent) * world. With
            // the parent turned 90 degrees about Y and a wanted 120 about Y, 30 is stored.
            localRotation = parent == null ? v : MathX.NormalizeSafe(Quaternion.Inverse(parent.Rotation) * v);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.EulerAngles(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>
    /// Writes both fields before a single MarkDirty, so the subtree is walked once instead of twice
    /// as with separate Position and Rotation sets.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = MathX.NormalizeSafe(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = MathX.NormalizeSafe(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    /// <summary>World scale, ignoring the skew that rotated, non-uniformly scaled parents introduce.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value, MathX.Up);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(MathX.Right, Rotation);
        // Built from the fixed world axis, not from the current rotation, so whatever roll the
        // object had about this axis is discarded. Up works the same way.
        set => Rotation = MathX.FromToRotation(MathX.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(MathX.Up, Rotation);
        set => Rotation = MathX.FromToRotation(MathX.Up, value);
    }

    /// <summary>Local to world, row-vector: <c>Vector3.Transform(localPoint, m)</c>.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Must come before the inverseDirty test, because Refresh sets that flag whenever it
            // rebuilds the matrix.
            Refresh();
            if (inverseDirty)
            {
                // A matrix with a zero scale on some axis has no inverse; identity is used then,
                // so inverse conversions return their input unchanged.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    void Refresh()
    {
        if (!worldDirty) return;
        var local = MathX.TRS(localPosition, localRotation, localScale);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Row vectors apply the left factor first: local, then parent. A local position of
            // (1,0,0) under an unrotated, unscaled parent at (5,0,0) gives (6,0,0).
            localToWorld = local * parent.LocalToWorldMatrix;
            // Composed from rotations alone rather than taken from the matrix, so scale and skew
            // cannot distort it.
            worldRotation = MathX.NormalizeSafe(parent.Rotation * localRotation);
        }
        worldDirty = false;
        inverseDirty = true;
    }

    void MarkDirty()
    {
        worldDirty = true;
        inverseDirty = true;
        HasChanged = true;
        var ch = children;
        // Descends even when this transform is already dirty: a watcher may have cleared
        // HasChanged on a descendant without reading its matrix, and stopping early would leave
        // that flag unset.
        for (int i = 0; i < ch.Count; i++) ch[i].MarkDirty();
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    /// <summary>Rotation only (no scale).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    // ---- motion ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // The step is rotated but not scaled, so (0,0,1) moves one world unit even under a parent
        // scaled by 2.
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = MathX.AngleAxis(degrees, axis);
        // The right factor is applied first, so q turns about the object's own axes; in the world
        // case q is on the left and turns the finished world rotation.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by Euler degrees (z, x, then y).</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = MathX.Euler(eulers);
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        // Swings the offset from the pivot, then the next line turns the object by the same q. At
        // (1,0,0), 180 degrees about Y around the origin leads to (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, MathX.Up);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left as it
        // is.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, MathX.Up);

    // ---- hierarchy ----

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root of its scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, else the local pose is.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        SetParentInternal(newParent, worldPositionStays, runActivation: true);

    internal void SetParentInternal(Transform? newParent, bool worldPositionStays, bool runActivation)
    {
        // Also makes a null parent on a root a no-op, which is why SceneObject.DestroyNow removes
        // the root from its scene itself.
        if (newParent == parent) return;
        // Starts at the new parent itself, so parenting to oneself is refused too. A cycle would
        // make the walks up to the root endless.
        for (var t = newParent; t != null; t = t.parent)
        {
            if (t == this)
            {
                Log.Error($"[Transform::SetParent] '{Path}' cannot become a child of its own descendant");
                return;
            }
        }
        var so = SceneObject;
        if (newParent != null && newParent.destroyed && !so.destroyed)
        {
            Log.Error($"[Transform::SetParent] parent of '{Path}' is destroyed");
            return;
        }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays)
        {
            // Read before the links change, because these getters go through the old parent.
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }
        bool wasActive = so.ActiveInHierarchy;
        // The scene is taken from the root, since a nested object's own scene field is not updated
        // when it moves under a parent in another scene.
        Scene? oldScene = Root.SceneObject.scene;
        if (parent != null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(so);
        parent = newParent;
        // A detached live object becomes a root of the scene it was in. A destroyed one joins no
        // root list, so destruction cannot put it back into the scene.
        if (newParent != null) newParent.children.Add(this);
        else if (!so.destroyed) (oldScene ?? SceneManager.CreationScene).AddRoot(so);
        if (worldPositionStays)
        {
            if (newParent == null)
            {
                localPosition = wp;
                localRotation = wr;
                localScale = ws;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(wp);
                localRotation = MathX.NormalizeSafe(Quaternion.Inverse(newParent.Rotation) * wr);
                var ps = newParent.LossyScale;
                // Undoes the parent's scale per axis: world scale 6 under a parent of 2 stores 3.
                // With skewed parents the result is approximate, as LossyScale ignores skew.
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        bool nowActive = !so.destroyed && so.ActiveSelf && (newParent == null || newParent.SceneObject.ActiveInHierarchy);
        if (wasActive != nowActive)
        {
            // The flags still hold the old state here, as they do when SetActive makes this call.
            // The other branch writes flags only, for construction and destroyed objects.
            if (runActivation && !so.destroyed) World.PropagateActive(so, nowActive);
            else SetHierarchyFlags(so, nowActive);
        }
    }

    static void SetHierarchyFlags(SceneObject o, bool parentActive)
    {
        // An object with ActiveSelf false passes false down, so its whole subtree is marked
        // inactive whatever the children's own flags say.
        bool a = parentActive && o.ActiveSelf;
        o.SetActiveInHierarchyFlag(a);
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) SetHierarchyFlags(ch[i].SceneObject, a);
    }

    /// <summary>
    /// Returns the dividend for a near-zero divisor, so a flattened parent yields a finite scale:
    /// Div(6, 2) is 3, Div(6, 0) is 6.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Roots are ordered by their scene's root list; a root with no scene reports 0, and one
    /// missing from that list reports -1.
    /// </summary>
    public int GetSiblingIndex() => parent == null ? (Root.SceneObject.scene?.RootIndex(SceneObject) ?? 0) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // Roots have no parent list, so this and the two methods below do nothing for them.
        if (parent == null) return;
        var list = parent.children;
        list.Remove(this);
        // Clamped after the removal, so the index counts the remaining siblings. With four
        // children, int.MaxValue becomes 3, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A descendant by "/"-separated relative path of names (inactive objects included); null when none.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            var ch = t.children;
            for (int i = 0; i < ch.Count; i++)
            {
                // Takes the first child with this exact, case-sensitive name and never backtracks:
                // if two children are called A and only the second holds B, "A/B" finds nothing.
                if (part.SequenceEqual(ch[i].SceneObject.Name)) { next = ch[i]; break; }
            }
            if (next == null) return null;
            t = next;
            // For "A/B" the parts start at 0 and 2. A trailing slash leaves an empty last part,
            // which matches only a child with an empty name.
            start = end + 1;
            if (end == path.Length) break;
        }
        return t;
    }

    /// <summary>Unparents every child, keeping their world poses.</summary>
    public void DetachChildren()
    {
        // Runs backwards because SetParent removes the child from this list; the children
        // therefore join the scene's roots last one first.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    /// <summary>Copies another transform's local position, rotation and scale.</summary>
    public void CopyLocalPose(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    /// <summary>Sets the world pose from a matrix (translation, rotation, scale decomposed).</summary>
    public void SetFromMatrix(Matrix4x4 world)
    {
        // A matrix that cannot be decomposed leaves the pose untouched.
        if (Matrix4x4.Decompose(world, out var s, out var r, out var p))
        {
            SetPositionAndRotation(p, r);
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(s.X, ps.X), Div(s.Y, ps.Y), Div(s.Z, ps.Z));
        }
    }

    public string Path
    {
        get
        {
            if (parent == null) return SceneObject.Name;
            var sb = new StringBuilder(SceneObject.Name);
            // Grows from the leaf by inserting in front: "Leaf", then "Child/Leaf", then
            // "Root/Child/Leaf".
            for (var t = parent; t != null; t = t.parent) sb.Insert(0, '/').Insert(0, t.SceneObject.Name);
            return sb.ToString();
        }
    }

    /// <summary>Children in order, for foreach without allocation.</summary>
    public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();

    /// <summary>
    /// Takes over the other transform's place in the tree as well as its pose;
    /// SceneObject.UseTransform relies on this to swap the transform type.
    /// </summary>
    internal virtual void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        parent = other.parent;
        if (parent != null)
        {
            int i = parent.children.IndexOf(other);
            // Replaced at the same index, so sibling order survives. A root needs no such step,
            // since scenes list objects rather than transforms.
            if (i >= 0) parent.children[i] = this;
        }
        children.AddRange(other.children);
        other.children.Clear();
        for (int i = 0; i < children.Count; i++) children[i].parent = this;
        MarkDirty();
    }

    /// <summary>Local pose copy without touching the hierarchy (used by instantiation).</summary>
    internal void CopyPoseForClone(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        // Unlike MarkDirty, this neither reaches the children nor sets HasChanged, so world poses
        // already cached by children are not invalidated.
        worldDirty = true;
        inverseDirty = true;
    }
}
