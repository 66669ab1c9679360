using System.Numerics;

namespace Engine;

/// <summary>What a clip curve drives on the object at its path.</summary>
public enum AnimatedProperty
{
    LocalPositionX = 0, LocalPositionY = 1, LocalPositionZ = 2,
    /// <summary>Local Euler angles in degrees (z, then x, then y).</summary>
    LocalEulerX = 3, LocalEulerY = 4, LocalEulerZ = 5,
    LocalScaleX = 6, LocalScaleY = 7, LocalScaleZ = 8,
    /// <summary>The object's active flag: on while the value is at least 0.5.</summary>
    Active = 9,
    /// <summary>A named float of the object's <see cref="IAnimatedPropertySink"/> (a material property).</summary>
    MaterialFloat = 10,
    MaterialColorR = 11, MaterialColorG = 12, MaterialColorB = 13, MaterialColorA = 14,
}

/// <summary>
/// A component that takes animated material values by property name (a renderer's material, a
/// UI graphic's colour); the animator talks to it and knows nothing of rendering.
/// </summary>
public interface IAnimatedPropertySink
{
    float GetAnimatedFloat(string property);
    void SetAnimatedFloat(string property, float value);
    Color GetAnimatedColor(string property);
    void SetAnimatedColor(string property, Color value);
}

/// <summary>One curve of a clip: the object at <see cref="Path"/> (relative to the animator, "" for itself) and its property.</summary>
[Serializable]
public sealed class AnimationClipCurve
{
    public string Path = "";
    public AnimatedProperty Property;
    /// <summary>The material property for the material kinds.</summary>
    public string PropertyName = "";
    public AnimationCurve Curve = new();
}

/// <summary>
/// A call at a time of a clip: the method named <see cref="FunctionName"/> on the animated object's
/// behaviours, with no argument or the int, float or string parameter its signature asks for.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = "";
    public int IntParameter;
    public float FloatParameter;
    public string StringParameter = "";
}

/// <summary>A curve of the weight between two named poses of the controller (0: the first, 1: the second).</summary>
[Serializable]
public sealed class PoseBlendCurve
{
    public string FromPose = "";
    public string ToPose = "";
    public AnimationCurve Weight = new();
}

/// <summary>Local poses of the transforms of a rig, by path relative to the animated object.</summary>
public sealed class AnimationPose
{
    public readonly record struct Entry(string Path, Vector3 LocalPosition, Quaternion LocalRotation, Vector3 LocalScale);

    public string Name { get; }
    public List<Entry> Entries { get; } = new();

    public AnimationPose(string name) => Name = name;

    public AnimationPose Set(string path, Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        Entries.RemoveAll(e => e.Path == path);
        Entries.Add(new Entry(path, localPosition, localRotation, localScale));
        return this;
    }

    /// <summary>The current local poses of a rig's whole hierarchy (the root itself excluded).</summary>
    public static AnimationPose Capture(string name, Transform root)
    {
        var p = new AnimationPose(name);
        void Walk(Transform t, string prefix)
        {
            foreach (var c in t)
            {
                string path = prefix.Length == 0 ? c.SceneObject.Name : prefix + "/" + c.SceneObject.Name;
                p.Entries.Add(new Entry(path, c.LocalPosition, c.LocalRotation, c.LocalScale));
                Walk(c, path);
            }
        }
        Walk(root, "");
        return p;
    }
}

/// <summary>A motion: curves over properties of an object tree, pose blends and timed events.</summary>
public sealed class AnimationClip : EngineObject
{
    string name;
    float? length;

    public AnimationClip(string name = "Clip") => this.name = name;

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>Plays again from the start after its end (else holds the last frame).</summary>
    public bool Loop { get; set; }

    public List<AnimationClipCurve> Curves { get; } = new();
    public List<PoseBlendCurve> PoseBlends { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>Seconds; the last key of any curve unless set (at least 1/60 s).</summary>
    public float Length
    {
        get
        {
            if (length.HasValue) return length.Value;
            float end = 0f;
            foreach (var c in Curves) end = MathF.Max(end, LastKey(c.Curve));
            foreach (var b in PoseBlends) end = MathF.Max(end, LastKey(b.Weight));
            return MathF.Max(end, 1f / 60f);
        }
        set => length = MathF.Max(value, 1f / 60f);
    }

    static float LastKey(AnimationCurve c) => c.Keys.Length == 0 ? 0f : c.Keys[^1].Time;

    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve, string propertyName = "")
    {
        Curves.Add(new AnimationClipCurve { Path = path, Property = property, Curve = curve, PropertyName = propertyName });
        return this;
    }

    /// <summary>Local position curves for the three axes (null leaves an axis alone).</summary>
    public AnimationClip SetLocalPosition(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
    {
        if (x != null) SetCurve(path, AnimatedProperty.LocalPositionX, x);
        if (y != null) SetCurve(path, AnimatedProperty.LocalPositionY, y);
        if (z != null) SetCurve(path, AnimatedProperty.LocalPositionZ, z);
        return this;
    }

    public AnimationClip SetLocalEuler(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
    {
        if (x != null) SetCurve(path, AnimatedProperty.LocalEulerX, x);
        if (y != null) SetCurve(path, AnimatedProperty.LocalEulerY, y);
        if (z != null) SetCurve(path, AnimatedProperty.LocalEulerZ, z);
        return this;
    }

    public AnimationClip SetLocalScale(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
    {
        if (x != null) SetCurve(path, AnimatedProperty.LocalScaleX, x);
        if (y != null) SetCurve(path, AnimatedProperty.LocalScaleY, y);
        if (z != null) SetCurve(path, AnimatedProperty.LocalScaleZ, z);
        return this;
    }

    public AnimationClip SetActive(string path, AnimationCurve curve) => SetCurve(path, AnimatedProperty.Active, curve);

    public AnimationClip SetMaterialFloat(string path, string property, AnimationCurve curve) =>
        SetCurve(path, AnimatedProperty.MaterialFloat, curve, property);

    /// <summary>Colour curves of a material colour (null leaves a channel alone).</summary>
    public AnimationClip SetMaterialColor(string path, string property, AnimationCurve? r, AnimationCurve? g, AnimationCurve? b, AnimationCurve? a)
    {
        if (r != null) SetCurve(path, AnimatedProperty.MaterialColorR, r, property);
        if (g != null) SetCurve(path, AnimatedProperty.MaterialColorG, g, property);
        if (b != null) SetCurve(path, AnimatedProperty.MaterialColorB, b, property);
        if (a != null) SetCurve(path, AnimatedProperty.MaterialColorA, a, property);
        return this;
    }

    public AnimationClip BlendPoses(string fromPose, string toPose, AnimationCurve weight)
    {
        PoseBlends.Add(new PoseBlendCurve { FromPose = fromPose, ToPose = toPose, Weight = weight });
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName)
    {
        Events.Add(new AnimationEvent { Time = time, FunctionName = functionName });
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, int value)
    {
        Events.Add(new AnimationEvent { Time = time, FunctionName = functionName, IntParameter = value });
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, float value)
    {
        Events.Add(new AnimationEvent { Time = time, FunctionName = functionName, FloatParameter = value });
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, string value)
    {
        Events.Add(new AnimationEvent { Time = time, FunctionName = functionName, StringParameter = value ?? "" });
        return this;
    }
}
