/*
 * Turns a plain description of an animator controller into live objects. The nested records only
 * hold values and refer to each other by name; the factory's Build resolves those names in
 * dependency order: parameters, poses, clips, then each layer. Within a layer it creates machines,
 * then states, and only afterwards the default states and transitions that name them. A clip,
 * pose, state or parameter reference that matches nothing throws AnimatorControllerDataException,
 * so the caller gets no half-built controller.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// An animator controller written as data (JSON through <see cref="JsonRecords"/>): parameters,
/// clips, poses and layers whose states name their clips. <see cref="AnimatorController.FromData"/>
/// builds the controller and says which name is wrong when something does not resolve.
/// </summary>
[Serializable]
public sealed class AnimatorControllerData
{
    /// <summary>
    /// Build loops over the arrays and reads string lengths without null checks, so these fields,
    /// and those of the nested records, have to stay non-null; the initialisers see to that for
    /// records created in code.
    /// </summary>
    public string name = "Controller";
    public ParameterData[] parameters = [];
    public ClipData[] clips = [];
    public PoseData[] poses = [];
    public LayerData[] layers = [];

    [Serializable]
    public sealed class ParameterData
    {
        public string name = "";
        /// <summary>"Float", "Int", "Bool" or "Trigger".</summary>
        public string type = "Trigger";
        /// <summary>
        /// All three defaults are copied to the parameter whatever its type.
        /// </summary>
        public float defaultFloat;
        public int defaultInt;
        public bool defaultBool;
    }

    [Serializable]
    public sealed class KeyData
    {
        public float t, v, inTangent, outTangent;
    }

    [Serializable]
    public sealed class CurveData
    {
        public string path = "";
        /// <summary>An <see cref="AnimatedProperty"/> name.</summary>
        public string property = "";
        public string propertyName = "";
        public KeyData[] keys = [];
    }

    [Serializable]
    public sealed class EventData
    {
        public float time;
        public string function = "";
        public int intParameter;
        public float floatParameter;
        public string stringParameter = "";
    }

    [Serializable]
    public sealed class PoseBlendData
    {
        /// <summary>
        /// Both must match names in the poses array exactly, including case.
        /// </summary>
        public string from = "", to = "";
        public KeyData[] weight = [];
    }

    [Serializable]
    public sealed class ClipData
    {
        /// <summary>
        /// The key that states use to find the clip; when two clips share a name, the later one
        /// replaces the earlier.
        /// </summary>
        public string name = "";
        /// <summary>Seconds; 0 takes the last key.</summary>
        public float length;
        public bool loop;
        public CurveData[] curves = [];
        public EventData[] events = [];
        public PoseBlendData[] poseBlends = [];
    }

    [Serializable]
    public sealed class PoseEntryData
    {
        public string path = "";
        /// <summary>
        /// Read as x, y, z: missing elements become 0 and those past the third are ignored.
        /// </summary>
        public float[] position = [0, 0, 0];
        /// <summary>Euler degrees (z, then x, then y).</summary>
        public float[] euler = [0, 0, 0];
        /// <summary>
        /// Missing elements become 1 here, so [2] gives (2, 1, 1), not a uniform scale of 2.
        /// </summary>
        public float[] scale = [1, 1, 1];
    }

    [Serializable]
    public sealed class PoseData
    {
        public string name = "";
        public PoseEntryData[] entries = [];
    }

    [Serializable]
    public sealed class ConditionData
    {
        /// <summary>
        /// Must equal the name of a declared parameter, including case, whereas the mode is parsed
        /// ignoring case.
        /// </summary>
        public string parameter = "";
        /// <summary>An <see cref="AnimatorConditionMode"/> name.</summary>
        public string mode = "If";
        public float threshold;
    }

    [Serializable]
    public sealed class TransitionData
    {
        /// <summary>A state name, a sub-machine name, or "Exit".</summary>
        public string to = "";
        public bool hasExitTime;
        /// <summary>
        /// Copied even when hasExitTime is false, but it only has meaning when that flag is set.
        /// </summary>
        public float exitTime = 1f;
        public float duration;
        public float offset;
        public bool canTransitionToSelf = true;
        public ConditionData[] conditions = [];
    }

    [Serializable]
    public sealed class BehaviourData
    {
        /// <summary>The class name of a <see cref="StateMachineBehaviour"/>.</summary>
        public string type = "";
        /// <summary>JSON of its fields.</summary>
        public string fields = "";
    }

    [Serializable]
    public sealed class StateData
    {
        /// <summary>
        /// Unique within the whole layer, not just within its sub-machine, because transitions and
        /// default states look states up by this bare name. Different layers may reuse a name.
        /// </summary>
        public string name = "";
        /// <summary>
        /// Empty makes a state with no motion, which AnimatorStateInfo reports as one second long
        /// and not looping.
        /// </summary>
        public string clip = "";
        public float speed = 1f;
        public string speedParameter = "";
        public string tag = "";
        /// <summary>The sub-machine it belongs to ("" for the layer's machine, "A/B" for nested ones).</summary>
        public string machine = "";
        public TransitionData[] transitions = [];
        public BehaviourData[] behaviours = [];
    }

    [Serializable]
    public sealed class MachineData
    {
        /// <summary>"A" or "A/B".</summary>
        public string path = "";
        /// <summary>
        /// Looked up among all the layer's states. Empty leaves the choice to
        /// AnimatorStateMachine.DefaultState: the machine's first state, else the first one found
        /// in its sub-machines.
        /// </summary>
        public string defaultState = "";
        public BehaviourData[] behaviours = [];
    }

    [Serializable]
    public sealed class LayerData
    {
        public string name = "Base Layer";
        public float weight = 1f;
        public string defaultState = "";
        public StateData[] states = [];
        /// <summary>
        /// A sub-machine needs an entry only to set its default state, behaviours or position in
        /// the order; a state that names a machine path creates it on demand.
        /// </summary>
        public MachineData[] machines = [];
        /// <summary>
        /// Targets here must be state names: they are resolved through State, which knows neither
        /// sub-machine paths nor the "Exit" keyword.
        /// </summary>
        public TransitionData[] anyState = [];
        public BehaviourData[] behaviours = [];
    }
}

/// <summary>Controller data that does not resolve (an unknown clip, state, parameter or behaviour).</summary>
public sealed class AnimatorControllerDataException : Exception
{
    public AnimatorControllerDataException(string message) : base(message) { }
}

/// <summary>
/// Keeps nothing between calls: the name tables are locals of Build, with clips shared by all
/// layers and machines and states tabled afresh for each layer.
/// </summary>
internal static class AnimatorControllerFactory
{
    /// <summary>Finds behaviour classes by name among the loaded assemblies.</summary>
    internal static Type? FindBehaviourType(string name)
    {
        // Returns the first match in assembly order, by short or full name and case-sensitively,
        // so a full name is needed to tell apart two classes with the same short name. Nothing is
        // cached; each call scans again.
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            // When some types of an assembly cannot load, the exception still carries the others,
            // with nulls in the gaps. Keeping those lets the search go on.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if (!t.IsAbstract && typeof(StateMachineBehaviour).IsAssignableFrom(t) && (t.Name == name || t.FullName == name)) return t;
        }
        return null;
    }

    internal static AnimatorController Build(AnimatorControllerData d, string source)
    {
        // Prefix for the error messages: source "a.json" gives "a.json: unknown state 'Run'", and
        // an empty source adds nothing.
        string where = source.Length > 0 ? source + ": " : "";
        var c = new AnimatorController(d.name);
        foreach (var p in d.parameters)
        {
            if (!Enum.TryParse<AnimatorControllerParameterType>(p.type, true, out var type))
                throw new AnimatorControllerDataException($"{where}parameter '{p.name}' has an unknown type '{p.type}'");
            var par = c.AddParameter(p.name, type);
            par.DefaultFloat = p.defaultFloat;
            par.DefaultInt = p.defaultInt;
            par.DefaultBool = p.defaultBool;
        }
        // Poses come before clips because a clip's pose blends are checked against c.Poses.
        foreach (var pd in d.poses)
        {
            var pose = new AnimationPose(pd.name);
            foreach (var e in pd.entries)
                pose.Set(e.path, Vec(e.position, 0f), MathX.Euler(Vec(e.euler, 0f)), Vec(e.scale, 1f));
            c.AddPose(pose);
        }
        // The controller has no list of clips; they reach it only as the Motion of states, so a
        // clip that no state names is dropped when Build returns.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var cd in d.clips)
        {
            var clip = new AnimationClip(cd.name) { Loop = cd.loop };
            // Zero or a negative length leaves the clip's own Length untouched.
            if (cd.length > 0f) clip.Length = cd.length;
            foreach (var cv in cd.curves)
            {
                if (!Enum.TryParse<AnimatedProperty>(cv.property, true, out var prop))
                    throw new AnimatorControllerDataException($"{where}clip '{cd.name}' animates an unknown property '{cv.property}'");
                clip.SetCurve(cv.path, prop, Curve(cv.keys), cv.propertyName);
            }
            foreach (var ev in cd.events)
                clip.Events.Add(new AnimationEvent { Time = ev.time, FunctionName = ev.function, IntParameter = ev.intParameter, FloatParameter = ev.floatParameter, StringParameter = ev.stringParameter });
            foreach (var pb in cd.poseBlends)
            {
                if (!c.Poses.ContainsKey(pb.from) || !c.Poses.ContainsKey(pb.to))
                    throw new AnimatorControllerDataException($"{where}clip '{cd.name}' blends an unknown pose ('{pb.from}' or '{pb.to}')");
                clip.BlendPoses(pb.from, pb.to, Curve(pb.weight));
            }
            clips[cd.name] = clip;
        }
        foreach (var ld in d.layers)
        {
            var layer = c.AddLayer(ld.name);
            layer.DefaultWeight = ld.weight;
            var root = layer.StateMachine;
            // The "" entry lets states with no machine land in the root, and it also ends the
            // recursion in Machine: without it, Machine("") would call itself forever.
            var machines = new Dictionary<string, AnimatorStateMachine>(StringComparer.Ordinal) { [""] = root };
            AnimatorStateMachine Machine(string path)
            {
                // Creates missing parents first. For "A/B" the slash is at 1, so Machine("A")
                // runs, adds "A" under the root and records it; then "B" is added under "A" and
                // recorded as "A/B". Later calls with either path return the same object.
                if (machines.TryGetValue(path, out var m)) return m;
                int slash = path.LastIndexOf('/');
                var parent = Machine(slash < 0 ? "" : path[..slash]);
                m = parent.AddStateMachine(slash < 0 ? path : path[(slash + 1)..]);
                machines[path] = m;
                return m;
            }
            // Runs before the states so that listed machines are created in data order and every
            // md.path is in the table when it is indexed below.
            foreach (var md in ld.machines) Machine(md.path);
            var states = new Dictionary<string, AnimatorControllerState>(StringComparer.Ordinal);
            foreach (var sd in ld.states)
            {
                AnimationClip? clip = null;
                // An empty name skips the lookup and leaves clip null; only a non-empty name that
                // is not found throws.
                if (sd.clip.Length > 0 && !clips.TryGetValue(sd.clip, out clip))
                    throw new AnimatorControllerDataException($"{where}state '{sd.name}' plays an unknown clip '{sd.clip}'");
                var s = Machine(sd.machine).AddState(sd.name, clip);
                s.Speed = sd.speed;
                s.SpeedParameter = sd.speedParameter;
                s.Tag = sd.tag;
                foreach (var b in sd.behaviours) s.Behaviours.Add(Behaviour(b, where));
                // The state is already in its machine at this point, but the throw abandons the
                // whole controller. Uniqueness also guarantees that the transition pass below
                // finds the right state for each record.
                if (!states.TryAdd(sd.name, s))
                    throw new AnimatorControllerDataException($"{where}layer '{ld.name}' has two states named '{sd.name}'");
            }
            foreach (var b in ld.behaviours) root.Behaviours.Add(Behaviour(b, where));
            // A second pass over the machines, since a default state can only be resolved once all
            // the layer's states exist.
            foreach (var md in ld.machines)
            {
                var m = machines[md.path];
                foreach (var b in md.behaviours) m.Behaviours.Add(Behaviour(b, where));
                if (md.defaultState.Length > 0) m.DefaultState = State(states, md.defaultState, where);
            }
            if (ld.defaultState.Length > 0) root.DefaultState = State(states, ld.defaultState, where);
            // Transitions wait until every state is in the table, so a state may lead to one
            // listed after it, or to itself.
            foreach (var sd in ld.states)
            {
                var s = states[sd.name];
                foreach (var td in sd.transitions)
                {
                    AnimatorStateTransition t;
                    // The order decides clashes: "Exit" in exactly this case comes first, then a
                    // state name, then a sub-machine path. A nested machine is named by its full
                    // path, "A/B" rather than "B".
                    if (td.to == "Exit") t = s.AddExitTransition();
                    else if (states.TryGetValue(td.to, out var dest)) t = s.AddTransition(dest);
                    else if (machines.TryGetValue(td.to, out var dm)) t = s.AddTransition(dm);
                    else throw new AnimatorControllerDataException($"{where}state '{sd.name}' has a transition to an unknown state '{td.to}'");
                    Fill(t, td, c, where);
                }
            }
            foreach (var td in ld.anyState)
            {
                var t = root.AddAnyStateTransition(State(states, td.to, where));
                Fill(t, td, c, where);
            }
        }
        return c;
    }

    static AnimatorControllerState State(Dictionary<string, AnimatorControllerState> states, string name, string where) =>
        states.TryGetValue(name, out var s) ? s : throw new AnimatorControllerDataException($"{where}unknown state '{name}'");

    /// <summary>
    /// Shared by state and any-state transitions. Conditions are checked against c.Parameters,
    /// which is complete by then because Build adds the parameters before any layer.
    /// </summary>
    static void Fill(AnimatorStateTransition t, AnimatorControllerData.TransitionData td, AnimatorController c, string where)
    {
        t.HasExitTime = td.hasExitTime;
        t.ExitTime = td.exitTime;
        // The property setter does not clamp, so a negative duration is turned into 0, a cut,
        // here.
        t.Duration = MathF.Max(0f, td.duration);
        t.Offset = td.offset;
        t.CanTransitionToSelf = td.canTransitionToSelf;
        foreach (var cd in td.conditions)
        {
            if (!Enum.TryParse<AnimatorConditionMode>(cd.mode, true, out var mode))
                throw new AnimatorControllerDataException($"{where}transition to '{td.to}' has an unknown condition mode '{cd.mode}'");
            if (!c.Parameters.Exists(p => p.Name == cd.parameter))
                throw new AnimatorControllerDataException($"{where}transition to '{td.to}' tests an unknown parameter '{cd.parameter}'");
            t.AddCondition(mode, cd.threshold, cd.parameter);
        }
    }

    /// <summary>
    /// Makes a new instance for each record, which animators later copy through CloneForAnimator.
    /// The class needs a public parameterless constructor, or CreateInstance throws its own
    /// exception instead of the data one.
    /// </summary>
    static StateMachineBehaviour Behaviour(AnimatorControllerData.BehaviourData b, string where)
    {
        var type = FindBehaviourType(b.type) ?? throw new AnimatorControllerDataException($"{where}unknown state-machine behaviour '{b.type}'");
        var inst = (StateMachineBehaviour)Activator.CreateInstance(type)!;
        // Applied over the constructed object, so empty JSON text keeps the values its constructor
        // and initialisers set.
        if (b.fields.Length > 0) JsonRecords.FromJsonOverwrite(b.fields, inst);
        return inst;
    }

    /// <summary>
    /// Keys are passed on in the order given; an empty array gives a curve built from no keys.
    /// </summary>
    static AnimationCurve Curve(AnimatorControllerData.KeyData[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < k.Length; i++) k[i] = new Keyframe(keys[i].t, keys[i].v, keys[i].inTangent, keys[i].outTangent);
        return new AnimationCurve(k);
    }

    /// <summary>
    /// Accepts any length: with fill 0, [5, 6] gives (5, 6, 0), and elements past the third are
    /// ignored.
    /// </summary>
    static System.Numerics.Vector3 Vec(float[] a, float fill) =>
        new(a.Length > 0 ? a[0] : fill, a.Length > 1 ? a[1] : fill, a.Length > 2 ? a[2] : fill);
}
