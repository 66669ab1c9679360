namespace Engine;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    /// <summary>A bool that the transition using it clears.</summary>
    Trigger = 9,
}

public sealed class AnimatorControllerParameter
{
    public string Name { get; }
    public int NameHash { get; }
    public AnimatorControllerParameterType Type { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }

    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
    }
}

public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);
}

/// <summary>A way out of a state (or out of any state): conditions on parameters and/or an exit time, with a cross-fade.</summary>
public sealed class AnimatorStateTransition
{
    internal AnimatorControllerState? destination;
    internal AnimatorStateMachine? destinationMachine;
    internal bool toExit;

    /// <summary>The state it leads to (the default state of a target state machine, or of the layer for an exit).</summary>
    public AnimatorControllerState? Destination => destination ?? destinationMachine?.DefaultState;

    public bool IsExit => toExit;

    /// <summary>Only fires once the state's normalised time reaches <see cref="ExitTime"/> (below 1: on every loop).</summary>
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Cross-fade length in seconds (0: a cut).</summary>
    public float Duration { get; set; }
    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }
    /// <summary>For transitions from any state: may it restart the state that is playing.</summary>
    public bool CanTransitionToSelf { get; set; } = true;
    public bool Mute { get; set; }
    public List<AnimatorCondition> Conditions { get; } = new();

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Fires when the trigger or bool is set.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0, parameter);
    public AnimatorStateTransition WhenNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0, parameter);

    public AnimatorStateTransition AtExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }
}

/// <summary>A state of a layer's state machine: a motion played at a speed, with its transitions and behaviours.</summary>
public sealed class AnimatorControllerState
{
    internal int index = -1;

    public string Name { get; }
    public int NameHash { get; }
    /// <summary>Hash of "Layer.Machine.State" (the layer's name and any sub-machines).</summary>
    public int FullPathHash { get; internal set; }
    public string FullPath { get; internal set; } = "";
    public AnimatorStateMachine Machine { get; }
    public AnimationClip? Motion { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies the speed (none when empty).</summary>
    public string SpeedParameter
    {
        get => speedParameter;
        set
        {
            speedParameter = value ?? "";
            SpeedParameterHash = Animator.StringToHash(speedParameter);
        }
    }

    string speedParameter = "";
    internal int SpeedParameterHash { get; private set; }
    public string Tag { get; set; } = "";
    public List<AnimatorStateTransition> Transitions { get; } = new();
    public List<StateMachineBehaviour> Behaviours { get; } = new();

    internal AnimatorControllerState(string name, AnimatorStateMachine machine)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Machine = machine;
    }

    public AnimatorStateTransition AddTransition(AnimatorControllerState destination)
    {
        var t = new AnimatorStateTransition { destination = destination };
        Transitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddTransition(AnimatorStateMachine destination)
    {
        var t = new AnimatorStateTransition { destinationMachine = destination };
        Transitions.Add(t);
        return t;
    }

    /// <summary>A transition back to the layer's entry (its default state).</summary>
    public AnimatorStateTransition AddExitTransition()
    {
        var t = new AnimatorStateTransition { toExit = true };
        Transitions.Add(t);
        return t;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        Behaviours.Add(b);
        return b;
    }

    public override string ToString() => FullPath.Length > 0 ? FullPath : Name;
}

/// <summary>A state machine of a layer, or a sub-machine grouping states (its behaviours hear each of its states).</summary>
public sealed class AnimatorStateMachine
{
    internal int index = -1;
    AnimatorControllerState? defaultState;

    public string Name { get; }
    public AnimatorStateMachine? Parent { get; }
    public int FullPathHash { get; internal set; }
    public List<AnimatorControllerState> States { get; } = new();
    public List<AnimatorStateMachine> StateMachines { get; } = new();
    /// <summary>Transitions taken from whatever state is playing (root machines only).</summary>
    public List<AnimatorStateTransition> AnyStateTransitions { get; } = new();
    public List<StateMachineBehaviour> Behaviours { get; } = new();

    internal AnimatorStateMachine(string name, AnimatorStateMachine? parent)
    {
        Name = name;
        Parent = parent;
    }

    /// <summary>The state entered first; the first state added unless set (a sub-machine's first state otherwise).</summary>
    public AnimatorControllerState? DefaultState
    {
        get
        {
            if (defaultState != null) return defaultState;
            if (States.Count > 0) return States[0];
            foreach (var m in StateMachines)
            {
                var s = m.DefaultState;
                if (s != null) return s;
            }
            return null;
        }
        set => defaultState = value;
    }

    public AnimatorControllerState AddState(string name, AnimationClip? motion = null)
    {
        var s = new AnimatorControllerState(name, this) { Motion = motion };
        States.Add(s);
        return s;
    }

    public AnimatorStateMachine AddStateMachine(string name)
    {
        var m = new AnimatorStateMachine(name, this);
        StateMachines.Add(m);
        return m;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorControllerState destination)
    {
        var t = new AnimatorStateTransition { destination = destination };
        AnyStateTransitions.Add(t);
        return t;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        Behaviours.Add(b);
        return b;
    }

    /// <summary>A state of this machine or its sub-machines by name.</summary>
    public AnimatorControllerState? FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        foreach (var m in StateMachines)
        {
            var r = m.FindState(name);
            if (r != null) return r;
        }
        return null;
    }

    internal void Collect(List<AnimatorControllerState> states, List<AnimatorStateMachine> machines)
    {
        machines.Add(this);
        states.AddRange(States);
        foreach (var m in StateMachines) m.Collect(states, machines);
    }
}

public sealed class AnimatorControllerLayer
{
    public string Name { get; }
    public AnimatorStateMachine StateMachine { get; }
    /// <summary>How much this layer overrides the layers below it (the first layer always counts fully).</summary>
    public float DefaultWeight { get; set; } = 1f;

    internal AnimatorControllerLayer(string name)
    {
        Name = name;
        StateMachine = new AnimatorStateMachine(name, null);
    }
}

/// <summary>
/// An animator's program: parameters, layers of state machines, and the named poses its clips
/// may blend. Build it completely before animators use it; animators copy what they need when
/// they first bind to it (state-machine behaviours are copied per animator).
/// </summary>
public sealed class AnimatorController : EngineObject
{
    string name;
    (int, int, int, int) frozenSignature;
    readonly Dictionary<int, int> parameterIndex = new();
    readonly List<AnimatorControllerState> allStates = new();
    readonly List<AnimatorStateMachine> allMachines = new();

    public AnimatorController(string name = "Controller") => this.name = name;

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public List<AnimatorControllerLayer> Layers { get; } = new();
    public List<AnimatorControllerParameter> Parameters { get; } = new();
    public Dictionary<string, AnimationPose> Poses { get; } = new(StringComparer.Ordinal);

    public AnimatorControllerLayer AddLayer(string layerName)
    {
        var l = new AnimatorControllerLayer(layerName);
        Layers.Add(l);
        return l;
    }

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        var p = new AnimatorControllerParameter(parameterName, type);
        Parameters.Add(p);
        return p;
    }

    public void AddPose(AnimationPose pose) => Poses[pose.Name] = pose;

    /// <summary>A controller from its data record; <paramref name="source"/> names the file in errors.</summary>
    public static AnimatorController FromData(AnimatorControllerData data, string source = "") => AnimatorControllerFactory.Build(data, source);

    /// <summary>A controller from JSON text of an <see cref="AnimatorControllerData"/>.</summary>
    public static AnimatorController FromJson(string json, string source = "") =>
        AnimatorControllerFactory.Build(JsonRecords.FromJson<AnimatorControllerData>(json), source);

    /// <summary>The first layer's state machine (created on first use).</summary>
    public AnimatorStateMachine BaseMachine => (Layers.Count == 0 ? AddLayer("Base Layer") : Layers[0]).StateMachine;

    // ---- frozen lookups for animators ----

    internal IReadOnlyList<AnimatorControllerState> AllStates => allStates;
    internal IReadOnlyList<AnimatorStateMachine> AllMachines => allMachines;

    internal int ParameterIndex(int hash) => parameterIndex.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>Bumped whenever <see cref="Freeze"/> finds the structure changed (animators then bind again).</summary>
    internal int StructureVersion { get; private set; }

    /// <summary>Numbers the states and machines and names their paths; cheap when nothing changed.</summary>
    internal void Freeze()
    {
        int states = 0, machines = 0;
        foreach (var l in Layers) Count(l.StateMachine, ref states, ref machines);
        var signature = (Layers.Count, Parameters.Count, states, machines);
        if (StructureVersion > 0 && signature == frozenSignature) return;
        frozenSignature = signature;
        StructureVersion++;
        parameterIndex.Clear();
        for (int i = 0; i < Parameters.Count; i++) parameterIndex.TryAdd(Parameters[i].NameHash, i);
        allStates.Clear();
        allMachines.Clear();
        foreach (var l in Layers) l.StateMachine.Collect(allStates, allMachines);
        for (int i = 0; i < allStates.Count; i++) allStates[i].index = i;
        for (int i = 0; i < allMachines.Count; i++)
        {
            var m = allMachines[i];
            m.index = i;
            m.FullPathHash = Animator.StringToHash(MachinePath(m));
        }
        foreach (var st in allStates)
        {
            st.FullPath = MachinePath(st.Machine) + "." + st.Name;
            st.FullPathHash = Animator.StringToHash(st.FullPath);
        }
    }

    static void Count(AnimatorStateMachine m, ref int states, ref int machines)
    {
        machines++;
        states += m.States.Count;
        foreach (var c in m.StateMachines) Count(c, ref states, ref machines);
    }

    static string MachinePath(AnimatorStateMachine m) => m.Parent == null ? m.Name : MachinePath(m.Parent) + "." + m.Name;
}

/// <summary>
/// Code that runs when states of the machine it is attached to are entered, updated and left,
/// and when its sub-machine is entered or left. Each animator gets its own copy.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash) { }
    public virtual void OnStateMachineExit(Animator animator, int stateMachinePathHash) { }

    /// <summary>The copy an animator uses (fields copied shallowly).</summary>
    protected internal virtual StateMachineBehaviour CloneForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}

/// <summary>What a layer is playing: a state with its normalised time (the integer part counts loops).</summary>
public readonly struct AnimatorStateInfo
{
    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    public int TagHash { get; }
    public float NormalizedTime { get; }
    /// <summary>Seconds of one play of the state's motion.</summary>
    public float Length { get; }
    public float Speed { get; }
    public bool Loop { get; }

    internal AnimatorStateInfo(AnimatorControllerState? s, float normalizedTime, float speed)
    {
        ShortNameHash = s?.NameHash ?? 0;
        FullPathHash = s?.FullPathHash ?? 0;
        TagHash = s == null || s.Tag.Length == 0 ? 0 : Animator.StringToHash(s.Tag);
        NormalizedTime = normalizedTime;
        Length = s?.Motion?.Length ?? 1f;
        Speed = speed;
        Loop = s?.Motion?.Loop ?? false;
    }

    /// <summary>The state's name or its full path ("Layer.State").</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h != 0 && (h == ShortNameHash || h == FullPathHash);
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash && TagHash != 0;
}
