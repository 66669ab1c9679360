/*
 * Runs the layered state machine of a controller for one object and writes the sampled clips into
 * the transforms, active flags and material values of its tree. EnsureBound sizes the parameter,
 * layer and behaviour arrays for the controller's structure, and EnsureStarted then loads the
 * defaults and enters the default states. Step moves each layer's time, collects clip events,
 * begins or completes transitions and ends in SampleAndWrite, where Accumulate adds weighted
 * samples to shared channels whose Apply writes the result. Callbacks and events are only queued
 * on AnimationSystem meanwhile; a queued event reaches component methods later through
 * DispatchEvent, which finds them by reflection and caches them.
 */
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// Animator only stores this choice: Step takes whatever delta it is handed and multiplies it by
/// speed.
/// </summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: stops with a time scale of 0.</summary>
    Normal = 0,
    /// <summary>Real frame time: menus animate while the game is paused.</summary>
    UnscaledTime = 1,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object tree. Advanced once per frame in the
/// animator pass (after routines, before late update): each layer's state advances, transitions
/// are taken, clips are sampled and written, and then the pass raises the state-machine
/// behaviours' callbacks and the clips' events in the order they happened. Parameters are set
/// by name or by <see cref="StringToHash"/>; a speed of 0 holds the pose (scrubbing with
/// <see cref="Play(int, int, float)"/>). Reactivating the object starts the controller afresh
/// (default states and parameters) unless <see cref="KeepStateOnDisable"/> is set.
/// </summary>
public sealed class Animator : Behavior, IIndexed
{
    [SerializeField] AnimatorController? controller;
    [SerializeField] float speed = 1f;
    [SerializeField] AnimatorUpdateMode updateMode;
    [SerializeField] bool keepStateOnDisable;

    /// <summary>
    /// The controller the arrays below were built for, or null when unbound. EnsureBound compares
    /// it and boundVersion with the assigned controller to decide whether to rebuild.
    /// </summary>
    AnimatorController? bound;
    int boundVersion;
    /// <summary>
    /// Clearing this flag makes the next EnsureStarted load the parameter defaults and enter the
    /// default states again, while the binding itself is kept.
    /// </summary>
    bool controllerStarted;
    /// <summary>
    /// The three arrays are each as long as the parameter list, so one parameter index works in
    /// whichever array fits the type. Triggers share bools with the Bool parameters.
    /// </summary>
    float[] floats = [];
    int[] ints = [];
    bool[] bools = [];
    LayerState[] layers = [];
    /// <summary>
    /// Clones owned by this animator. QueueState and the machine methods look them up by state or
    /// machine index, so the order must stay that of AllStates and AllMachines.
    /// </summary>
    StateMachineBehaviour[][] stateBehaviours = [];
    StateMachineBehaviour[][] machineBehaviours = [];
    /// <summary>
    /// Clip bindings hold positions in this list and in poseChannels. Entries may be appended, but
    /// removing or reordering one would send curves to the wrong target unless clipBindings is
    /// cleared too.
    /// </summary>
    readonly List<Channel> channels = new();
    readonly List<PoseChannel> poseChannels = new();
    readonly Dictionary<AnimationClip, ClipBinding> clipBindings = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Event receivers by function name, empty results included. They hold for the component count
    /// stored in receiverComponentCount; a different count empties the cache.
    /// </summary>
    readonly Dictionary<string, Receiver[]> receivers = new(StringComparer.Ordinal);
    /// <summary>
    /// -1 matches no real count, so the first check fills in the current one.
    /// </summary>
    int receiverComponentCount = -1;
    /// <summary>
    /// Keys of the problems already logged. Rebinding does not clear it, so a message is not
    /// repeated after a restart.
    /// </summary>
    HashSet<string>? reported;
    internal int registryIndex = -1;
    int IIndexed.RegistryIndex { get => registryIndex; set => registryIndex = value; }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Assigning the same controller again does not restart it.
            if (controller == value) return;
            controller = value;
            // Rebuilding is left to the next call that needs the binding, so a swap alone writes
            // no pose and queues no callback.
            bound = null;
            controllerStarted = false;
        }
    }

    /// <summary>Multiplies the playback of every layer; 0 holds the pose.</summary>
    public float Speed
    {
        get => speed;
        // A NaN would spread into the layer times and stay there, so it becomes 0. Negative speeds
        // pass and run the clips backwards.
        set => speed = float.IsNaN(value) ? 0f : value;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    public bool KeepStateOnDisable
    {
        get => keepStateOnDisable;
        set => keepStateOnDisable = value;
    }

    /// <summary>
    /// Read from the assigned controller, not from the bound arrays, so the count is right before
    /// anything has been bound.
    /// </summary>
    public int LayerCount => controller?.Layers.Count ?? 0;
    public int ParameterCount => controller?.Parameters.Count ?? 0;

    // ---- hashing ----

    static readonly uint[] crcTable = BuildCrcTable();

    /// <summary>A stable id of a name (CRC-32 of its UTF-8 bytes); 0 for an empty name.</summary>
    public static int StringToHash(string name)
    {
        // 0 is reserved: FindState matches nothing for it, and Play takes it as the state the
        // layer is already in.
        if (string.IsNullOrEmpty(name)) return 0;
        uint crc = 0xFFFFFFFFu;
        // The UTF-8 worst case is three bytes for each of length + 1 characters, so names of up to
        // 169 characters (510 bytes) use the stack and longer ones an array.
        int max = Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> buf = max <= 512 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(name, buf);
        // Folds in one byte per turn through the table; the final complement completes the CRC.
        // "123456789" gives 0xCBF43926, which does not fit a positive int, so ids can be negative.
        for (int i = 0; i < n; i++) crc = crcTable[(crc ^ buf[i]) & 0xFF] ^ (crc >> 8);
        return unchecked((int)~crc);
    }

    /// <summary>
    /// Precomputes the effect of eight single-bit steps for each byte value. Entry 128 shows the
    /// pattern: seven shifts bring it to 1, and the eighth yields the polynomial 0xEDB88320 itself.
    /// </summary>
    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    // ---- lifecycle ----

    public override void OnEnable()
    {
        // Only the flag is cleared here. Clones, channels and clip bindings survive, and the
        // restart happens at the next EnsureStarted.
        if (!keepStateOnDisable) controllerStarted = false;
        AnimationSystem.Register(this);
    }

    public override void OnDisable() => AnimationSystem.Unregister(this);

    /// <summary>Binds again to the object tree and starts the controller afresh.</summary>
    public void Rebind()
    {
        // With bound cleared, EnsureBound cannot take its early return, so targets are looked up
        // in the tree again. Layer weights go back to the controller's defaults as well.
        bound = null;
        controllerStarted = false;
        EnsureBound();
    }

    // ---- parameters ----

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    /// <summary>
    /// The id overloads pass no name, so a warning about an unknown parameter shows the number
    /// instead.
    /// </summary>
    public void SetTrigger(int id) => SetTrigger(id, null);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void ResetTrigger(int id) => ResetTrigger(id, null);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    /// <summary>Whether the controller has a parameter of that name hash.</summary>
    public bool HasParameter(int id)
    {
        // Asks the binding directly instead of going through Param, so a missing parameter can be
        // probed without logging a warning.
        EnsureBound();
        return bound != null && bound.ParameterIndex(id) >= 0;
    }

    /// <summary>
    /// The trigger stays set until a transition with a condition on it fires, ResetTrigger clears
    /// it, or the controller restarts. Setting it twice before that counts once.
    /// </summary>
    void SetTrigger(int id, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) bools[i] = true;
    }

    void ResetTrigger(int id, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) bools[i] = false;
    }

    void SetBool(int id, bool value, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Bool);
        if (i >= 0) bools[i] = value;
    }

    bool GetBool(int id, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Bool);
        // A missing parameter reads as false, just as the Int and Float getters give 0.
        return i >= 0 && bools[i];
    }

    void SetInteger(int id, int value, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Int);
        if (i >= 0) ints[i] = value;
    }

    int GetInteger(int id, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    void SetFloat(int id, float value, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Float);
        if (i >= 0) floats[i] = value;
    }

    float GetFloat(int id, string? name)
    {
        int i = Param(id, name, AnimatorControllerParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    /// <summary>
    /// Turns an id into an index into the value arrays, or returns -1 after a warning that is
    /// logged once. Setters ignore -1 and getters return the default of their type.
    /// </summary>
    int Param(int id, string? name, AnimatorControllerParameterType type)
    {
        EnsureBound();
        if (bound == null)
        {
            Report("no-controller", $"[Animator] '{OwnerName}' has no controller");
            return -1;
        }
        int i = bound.ParameterIndex(id);
        if (i < 0)
        {
            Report("param:" + id, $"[Animator] parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist on '{OwnerName}'");
            return -1;
        }
        var t = bound.Parameters[i].Type;
        // Bool and Trigger may stand in for each other because both live in bools: SetBool on a
        // Trigger works, while SetFloat on an Int parameter is refused with a warning.
        bool boolish = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        bool isBoolish = t is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        if (t != type && !(boolish && isBoolish))
        {
            Report("type:" + id, $"[Animator] parameter '{bound.Parameters[i].Name}' of '{OwnerName}' is a {t}, not a {type}");
            return -1;
        }
        return i;
    }

    string OwnerName => OwnerOrNull?.Path ?? "(detached)";

    // While clips are bound ahead of their first play: a problem is only noted, and reported when the clip plays.
    bool preparing, preparedBadly;

    /// <summary>
    /// Logs a problem once per key for this animator, so that a fault met each frame does not flood
    /// the log.
    /// </summary>
    void Report(string key, string message, bool error = false)
    {
        if (preparing)
        {
            // Returning before the key is recorded matters: the same problem must still be logged
            // when the clip is bound again at its first play.
            preparedBadly = true;
            return;
        }
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (!reported.Add(key)) return;
        if (error) Log.Error(message);
        else Log.Warning(message);
    }

    // ---- state queries and playback ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        // Starting first lets a query made before the first step already see the default state.
        EnsureStarted();
        // The cast to uint rejects negative indices in the same test, since -1 becomes 4294967295.
        if ((uint)layerIndex >= (uint)layers.Length) return default;
        var l = layers[layerIndex];
        return new AnimatorStateInfo(l.current, l.time, StateSpeed(l.current));
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        EnsureStarted();
        if ((uint)layerIndex >= (uint)layers.Length) return default;
        var l = layers[layerIndex];
        // Outside a cross-fade there is no next state, and the caller gets a default value.
        return l.next == null ? default : new AnimatorStateInfo(l.next, l.nextTime, StateSpeed(l.next));
    }

    public bool IsInTransition(int layerIndex)
    {
        EnsureStarted();
        return (uint)layerIndex < (uint)layers.Length && layers[layerIndex].next != null;
    }

    /// <summary>
    /// Without a controller any index gives an empty name; with one, the index must lie between 0
    /// and LayerCount - 1.
    /// </summary>
    public string GetLayerName(int layerIndex) => controller?.Layers[layerIndex].Name ?? "";

    /// <summary>
    /// Exact, case-sensitive comparison; if two layers share a name, the lower index wins.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        var c = controller;
        if (c == null) return -1;
        for (int i = 0; i < c.Layers.Count; i++)
            if (c.Layers[i].Name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layerIndex)
    {
        EnsureBound();
        // Layer 0 reports 1 whatever weight is stored for it, because SampleAndWrite applies that
        // layer in full.
        return (uint)layerIndex < (uint)layers.Length ? (layerIndex == 0 ? 1f : layers[layerIndex].weight) : 0f;
    }

    /// <summary>
    /// The weight survives a restart of the controller, as EnsureStarted leaves it alone, but a
    /// rebind puts the default back. The pose changes at the next sampling.
    /// </summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        EnsureBound();
        if ((uint)layerIndex < (uint)layers.Length) layers[layerIndex].weight = MathX.Clamp01(weight);
    }

    /// <summary>Seconds of one play of a state's motion (1 for a state without one or an unknown state).</summary>
    internal float StateLength(string stateName, int layer)
    {
        EnsureBound();
        var s = FindState(layer, StringToHash(stateName), out _);
        return s == null ? 1f : StateLength(s);
    }

    public bool HasState(int layerIndex, int stateId)
    {
        EnsureBound();
        return FindState(layerIndex, stateId, out _) != null;
    }

    /// <summary>
    /// Negative infinity means "no time given"; the private overload tells it apart from a real
    /// time, including negative ones.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>
    /// Jumps to a state (by short name or full path hash) at a normalised time; with the default time
    /// the state continues where it is when already playing and starts at 0 otherwise. The pose is
    /// written at once; the state callbacks follow in the animator pass.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>Like <see cref="Play(string, int, float)"/> but cross-fades over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        EnsureStarted();
        // With layer -1 the layers are searched in order, and li receives the one where the state
        // was found.
        var s = FindState(layer, StringToHash(stateName), out int li);
        if (s == null)
        {
            Report("state:" + stateName, $"[Animator] state '{stateName}' could not be found on '{OwnerName}'");
            return;
        }
        var l = layers[li];
        // With nothing to fade from, or no time to fade in, this is a plain jump. Passing li keeps
        // the jump on the layer found above.
        if (seconds <= 0f || l.current == null)
        {
            Play(stateName, li, normalizedTime);
            return;
        }
        // A layer holds one fade at a time, so a running one is finished first. Half way from A to
        // B, a cross-fade to C makes A exit and B current at full weight, and then fades from B to
        // C.
        if (l.next != null) CompleteTransition(li);
        BeginTransition(li, s, normalizedTime, seconds);
    }

    /// <summary>
    /// Jumps without a fade, dropping one that is running. The notes go out as state exits, machine
    /// changes, then state enter, and the pose is written only when the animator is active and
    /// enabled.
    /// </summary>
    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        EnsureStarted();
        // The empty name's hash (0) stands for the state the layer is in: callers scrub whatever plays.
        var s = hash == 0 ? CurrentState(layer, out int li) : FindState(layer, hash, out li);
        if (s == null)
        {
            Report("state:" + hash, $"[Animator] state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' could not be found on '{OwnerName}'");
            return;
        }
        var l = layers[li];
        // Example: with the state at 2.3 and no fade, the default time keeps 2.3. If the state is
        // another one, or a fade is running, it starts at 0. An explicit time is taken as given.
        float t = float.IsNegativeInfinity(normalizedTime) ? (l.current == s && l.next == null ? l.time : 0f) : normalizedTime;
        if (float.IsNaN(t)) t = 0f;
        // Seeking within the state that already plays alone only changes the time and queues no
        // callbacks, so scrubbing stays silent.
        if (l.current != s || l.next != null)
        {
            // During a fade the machine changes are measured from the state being faded to,
            // because its machine enters were queued when the fade began.
            var from = l.next ?? l.current;
            if (l.next != null) QueueStateExit(l.next, li, l.nextTime);
            if (l.current != null) QueueStateExit(l.current, li, l.time);
            QueueMachineChanges(from, s);
            l.next = null;
            l.current = s;
            l.fresh = true;
            QueueStateEnter(s, li, t);
        }
        // Set outside the block above so that a seek in the same state takes effect too.
        l.time = t;
        if (IsActiveAndEnabled) SampleAndWrite();
    }

    /// <summary>
    /// A negative layer means layer 0 here, whereas FindState takes it as "search all layers".
    /// During a fade the target state is returned, so scrubbing then ends the fade on that state.
    /// </summary>
    AnimatorControllerState? CurrentState(int layer, out int layerIndex)
    {
        layerIndex = layer < 0 ? 0 : layer;
        if (bound == null || layerIndex >= layers.Length) return null;
        var l = layers[layerIndex];
        return l.next ?? l.current;
    }

    /// <summary>
    /// Returns the first match in layer order together with its layer. On failure, layerIndex is -1
    /// and must not be used as an index.
    /// </summary>
    AnimatorControllerState? FindState(int layer, int hash, out int layerIndex)
    {
        layerIndex = -1;
        var c = bound;
        if (c == null || hash == 0) return null;
        for (int li = 0; li < c.Layers.Count; li++)
        {
            if (layer >= 0 && li != layer) continue;
            var s = Find(c.Layers[li].StateMachine, hash);
            if (s != null)
            {
                layerIndex = li;
                return s;
            }
        }
        return null;
    }

    /// <summary>
    /// Depth first, with a machine's own states before its nested machines. If several states share
    /// a short name the first one met wins, and the full path hash can name a particular one.
    /// </summary>
    static AnimatorControllerState? Find(AnimatorStateMachine m, int hash)
    {
        foreach (var s in m.States)
            if (s.NameHash == hash || s.FullPathHash == hash) return s;
        foreach (var sub in m.StateMachines)
        {
            var r = Find(sub, hash);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now (the animator's speed applies) and raises the resulting callbacks and events.</summary>
    public void Advance(float deltaTime)
    {
        // Dispatching has to follow the step, since the step only queues the callbacks and events.
        Step(deltaTime);
        AnimationSystem.DispatchFor(this);
    }

    // ---- binding ----

    /// <summary>
    /// Binds the controller and its clips to the hierarchy ahead of the first step (a copy just
    /// made, before it is first enabled in play), so that the first step allocates nothing. A clip
    /// that cannot be bound yet is left to the first step, which reports it as before.
    /// </summary>
    internal void Prewarm()
    {
        // Binds without starting, so no state is entered and no callback is queued yet.
        EnsureBound();
        if (bound != null) PrepareClips(bound);
    }

    /// <summary>
    /// Cheap when nothing changed, so entry points can call it freely. When the controller or its
    /// structure version differs, it rebuilds all per-controller arrays, which drops parameter
    /// values and the playing states.
    /// </summary>
    void EnsureBound()
    {
        var c = controller;
        if (c == null)
        {
            bound = null;
            // Empty layers make the range checks in the query methods fail, so those return their
            // defaults without a controller.
            layers = [];
            return;
        }
        // Freeze comes before StructureVersion, AllStates and AllMachines are read; keep that
        // order.
        c.Freeze();
        if (bound == c && boundVersion == c.StructureVersion) return;
        bound = c;
        boundVersion = c.StructureVersion;
        controllerStarted = false;
        int pc = c.Parameters.Count;
        floats = new float[pc];
        ints = new int[pc];
        bools = new bool[pc];
        layers = new LayerState[c.Layers.Count];
        // Only the weight is set here. The layer has no current state until EnsureStarted gives it
        // one.
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerState { weight = c.Layers[i].DefaultWeight };
        var states = c.AllStates;
        stateBehaviours = new StateMachineBehaviour[states.Count][];
        // Filled in the order of AllStates, as later lookups go by the state's index.
        for (int i = 0; i < states.Count; i++) stateBehaviours[i] = CloneAll(states[i].Behaviours);
        var machines = c.AllMachines;
        machineBehaviours = new StateMachineBehaviour[machines.Count][];
        for (int i = 0; i < machines.Count; i++) machineBehaviours[i] = CloneAll(machines[i].Behaviours);
        // These three go together: the bindings contain channel positions, so clearing only some
        // of them would leave stale indices.
        channels.Clear();
        poseChannels.Clear();
        clipBindings.Clear();
    }

    static StateMachineBehaviour[] CloneAll(List<StateMachineBehaviour> list)
    {
        if (list.Count == 0) return [];
        var r = new StateMachineBehaviour[list.Count];
        for (int i = 0; i < r.Length; i++) r[i] = list[i].CloneForAnimator();
        return r;
    }

    /// <summary>
    /// Runs its body once per start. Later calls cost only the check in EnsureBound and the flag
    /// test.
    /// </summary>
    void EnsureStarted()
    {
        EnsureBound();
        if (controllerStarted || bound == null) return;
        controllerStarted = true;
        var c = bound;
        PrepareClips(c);
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            var p = c.Parameters[i];
            // All three slots are filled whatever the parameter's type is; only a Bool takes its
            // default flag, so triggers start unset.
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            bools[i] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool;
        }
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            l.next = null;
            l.time = 0f;
            // A fresh state counts an event lying exactly on its start time; otherwise an event at
            // 0 would be missed on the first step.
            l.fresh = true;
            l.current = c.Layers[li].StateMachine.DefaultState;
            // A layer without a default state stays idle: stepping and sampling skip it until Play
            // or CrossFade puts a state in it.
            if (l.current == null) continue;
            // With no previous state, all machines around the default state are entered, from the
            // root inwards, before the state itself.
            QueueMachineChanges(null, l.current);
            QueueStateEnter(l.current, li, 0f);
        }
    }

    /// <summary>
    /// Binds every clip the controller can play and finds the receivers of its events now, so that
    /// the first play of each allocates nothing in the middle of the game. A clip that does not bind
    /// cleanly is left to bind (and be reported) when it plays.
    /// </summary>
    void PrepareClips(AnimatorController c)
    {
        // Paths and receivers are resolved from the owner, so nothing can be prepared without one.
        var o = OwnerOrNull;
        if (o == null) return;
        var states = c.AllStates;
        for (int i = 0; i < states.Count; i++)
        {
            var clip = states[i].Motion;
            if (clip == null) continue;
            if (!clipBindings.ContainsKey(clip))
            {
                // In this mode Report only sets preparedBadly. The finally block matters: if
                // binding threw and the mode stayed on, later problems would go unlogged.
                preparing = true;
                preparedBadly = false;
                try { Binding(clip); }
                finally { preparing = false; }
                // Dropping the flawed binding makes the first play bind again, this time with
                // logging. Channels it added remain and are found again by ChannelFor.
                if (preparedBadly) clipBindings.Remove(clip);
            }
            if (receiverComponentCount != o.Components.Count)
            {
                receivers.Clear();
                receiverComponentCount = o.Components.Count;
            }
            // An empty result is stored as well; the missing receiver is reported only when the
            // event is dispatched.
            foreach (var ev in clip.Events)
                if (!receivers.ContainsKey(ev.FunctionName)) receivers[ev.FunctionName] = FindReceivers(o, ev.FunctionName);
        }
    }

    // ---- stepping ----

    internal void Step(float deltaTime)
    {
        EnsureStarted();
        if (bound == null || OwnerOrNull == null) return;
        // Can be 0 or negative. With 0 the times hold still, but transitions are still tested and
        // the pose is still written.
        float dt = deltaTime * speed;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.current == null) continue;
            float prev = l.time;
            // Layer time is counted in plays, not seconds: 0.5 s of a 2 s clip at speed 1 adds
            // 0.25, and 3.25 means a quarter into the fourth play. It is not wrapped here, because
            // exit times and loop marks need the whole count.
            l.time += dt * StateSpeed(l.current) / StateLength(l.current);
            // Collected before transitions are handled, so an event passed in this step is queued
            // ahead of the exit it may coincide with.
            CollectEvents(l.current, prev, l.time, l.fresh);
            // A step of length 0 collects no events, so the state must stay fresh or an event on
            // its start time would be lost.
            if (dt != 0f) l.fresh = false;
            if (l.next != null)
            {
                float nprev = l.nextTime;
                l.nextTime += dt * StateSpeed(l.next) / StateLength(l.next);
                CollectEvents(l.next, nprev, l.nextTime, l.nextFresh);
                if (dt != 0f) l.nextFresh = false;
                // The fade uses the absolute value so that it still completes when the animator
                // runs backwards. It follows the animator's speed but not the speed of either
                // state.
                l.fadeElapsed += MathF.Abs(dt);
                if (l.fadeElapsed >= l.fadeDuration) CompleteTransition(li);
            }
            else
            {
                // Transitions are tested only while no fade runs, so parameters cannot interrupt a
                // fade; Play and CrossFade can.
                TryTransitions(li, prev);
            }
            // Queued after transitions, so the update goes to the state now current. During a fade
            // both states receive one.
            if (l.current != null) QueueStateUpdate(l.current, li, l.time);
            if (l.next != null) QueueStateUpdate(l.next, li, l.nextTime);
        }
        SampleAndWrite();
    }

    /// <summary>
    /// Multiplies the state's own speed by its speed parameter, if one is named and exists; an
    /// unknown parameter leaves the fixed speed in force.
    /// </summary>
    float StateSpeed(AnimatorControllerState? s)
    {
        if (s == null) return 0f;
        float v = s.Speed;
        if (s.SpeedParameter.Length > 0 && bound != null)
        {
            int i = bound.ParameterIndex(s.SpeedParameterHash);
            if (i >= 0) v *= floats[i];
        }
        return v;
    }

    /// <summary>
    /// A state without a clip counts as one second long, so its time advances in seconds at speed 1
    /// and the division in Step stays defined.
    /// </summary>
    static float StateLength(AnimatorControllerState s) => s.Motion?.Length ?? 1f;

    /// <summary>
    /// Takes at most one transition per call. The any-state list of the layer's root machine goes
    /// first, then the state's own list, and the first that passes wins, so list order is priority.
    /// The layer must have a current state.
    /// </summary>
    void TryTransitions(int li, float prev)
    {
        var l = layers[li];
        var root = bound!.Layers[li].StateMachine;
        var any = root.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            var dest = t.Destination;
            if (t.Mute || dest == null) continue;
            // Without this test an any-state transition whose condition stays true would restart
            // its own target in each step.
            if (!t.CanTransitionToSelf && dest == l.current) continue;
            if (!Passes(t, l, prev)) continue;
            Fire(li, t, dest);
            return;
        }
        var list = l.current!.Transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // An exit transition leads to the default state of the layer's root machine, even from
            // a nested machine.
            var dest = t.IsExit ? root.DefaultState : t.Destination;
            if (t.Mute || dest == null) continue;
            if (!Passes(t, l, prev)) continue;
            Fire(li, t, dest);
            return;
        }
    }

    bool Passes(AnimatorStateTransition t, LayerState l, float prev)
    {
        // A transition with neither an exit time nor a condition does not fire at all.
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            // Below 1 the exit time recurs in each play: for 0.75, a step from 1.7 to 1.8 crosses
            // 1.75. The conditions must hold in that very step, or the next play is awaited. From
            // 1 up it is a plain threshold: 2.5 stays reached once two and a half plays are done.
            bool reached = e < 1f ? Crossed(prev, l.time, e, periodic: true, inclusive: false) : l.time >= e;
            if (!reached) return false;
        }
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
            if (!Holds(conds[i])) return false;
        return true;
    }

    bool Holds(in AnimatorCondition c)
    {
        int i = bound!.ParameterIndex(c.ParameterHash);
        // A condition on an unknown parameter fails in all modes, IfNot included.
        if (i < 0) return false;
        var type = bound.Parameters[i].Type;
        switch (c.Mode)
        {
            case AnimatorConditionMode.If: return bools[i];
            case AnimatorConditionMode.IfNot: return !bools[i];
            case AnimatorConditionMode.Greater: return type == AnimatorControllerParameterType.Int ? ints[i] > c.Threshold : floats[i] > c.Threshold;
            case AnimatorConditionMode.Less: return type == AnimatorControllerParameterType.Int ? ints[i] < c.Threshold : floats[i] < c.Threshold;
            // For Int parameters the threshold loses its fraction: 2.9 compares as 2. Floats must
            // match exactly.
            case AnimatorConditionMode.Equals: return type == AnimatorControllerParameterType.Int ? ints[i] == (int)c.Threshold : floats[i] == c.Threshold;
            case AnimatorConditionMode.NotEqual: return type == AnimatorControllerParameterType.Int ? ints[i] != (int)c.Threshold : floats[i] != c.Threshold;
            default: return false;
        }
    }

    /// <summary>
    /// Carries out a transition that has passed. Its triggers are cleared first, so one trigger
    /// drives one transition; triggers it has no condition on remain set.
    /// </summary>
    void Fire(int li, AnimatorStateTransition t, AnimatorControllerState dest)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = bound!.ParameterIndex(conds[i].ParameterHash);
            if (p >= 0 && bound.Parameters[p].Type == AnimatorControllerParameterType.Trigger) bools[p] = false;
        }
        // Without a duration the switch happens within this step: exit, machine changes, enter.
        // The offset is a normalised start time in the new state.
        if (t.Duration <= 0f)
        {
            var l = layers[li];
            QueueStateExit(l.current!, li, l.time);
            QueueMachineChanges(l.current, dest);
            l.current = dest;
            l.time = t.Offset;
            l.fresh = true;
            QueueStateEnter(dest, li, l.time);
        }
        else
        {
            BeginTransition(li, dest, t.Offset, t.Duration);
        }
    }

    /// <summary>
    /// Starts a fade and queues only the enters. The old state stays current and keeps advancing;
    /// its exit waits for CompleteTransition. Any earlier fade must have been completed by the
    /// caller.
    /// </summary>
    void BeginTransition(int li, AnimatorControllerState dest, float offset, float duration)
    {
        var l = layers[li];
        l.next = dest;
        l.nextTime = offset;
        l.nextFresh = true;
        l.fadeElapsed = 0f;
        l.fadeDuration = duration;
        QueueMachineEnters(l.current, dest);
        QueueStateEnter(dest, li, offset);
    }

    /// <summary>
    /// Ends a fade by making the target current; next must not be null. No enter is queued, since
    /// BeginTransition already did that.
    /// </summary>
    void CompleteTransition(int li)
    {
        var l = layers[li];
        var from = l.current!;
        var to = l.next!;
        QueueStateExit(from, li, l.time);
        QueueMachineExits(from, to);
        l.current = to;
        // Time and freshness move over with the state, so its clip runs on without a jump and an
        // event on its start time is neither lost nor repeated.
        l.time = l.nextTime;
        l.fresh = l.nextFresh;
        l.next = null;
    }

    /// <summary>
    /// Whether a mark at normalised time <paramref name="at"/> lies in (prev, now] (or [prev, now] when
    /// inclusive); periodic marks recur on every loop.
    /// </summary>
    internal static bool Crossed(float prev, float now, float at, bool periodic, bool inclusive)
    {
        // Backward motion crosses nothing, so neither periodic exit times nor events react to it.
        if (now < prev) return false;
        if (!periodic) return inclusive ? at >= prev && at <= now : at > prev && at <= now;
        // k is the first play whose mark lies beyond prev. For a mark at 0 and a step from 1.9 to
        // 2.1, k is 2 and 2 <= 2.1 holds. Starting at exactly 0, the inclusive form gives 0 and
        // the exclusive one 1, so only a fresh state counts the mark at its start.
        float k = inclusive ? MathF.Ceiling(prev - at) : MathF.Floor(prev - at) + 1f;
        // There are no marks before the first play, even if the time starts out negative.
        if (k < 0f) k = 0f;
        return k + at <= now && (inclusive ? k + at >= prev : k + at > prev);
    }

    /// <summary>
    /// Queues the clip events passed between two times. The answer for an event is a yes or no, so
    /// a long step spanning several loops queues it once.
    /// </summary>
    void CollectEvents(AnimatorControllerState s, float prev, float now, bool fresh)
    {
        var clip = s.Motion;
        if (clip == null || clip.Events.Count == 0 || now <= prev) return;
        float len = clip.Length;
        bool loop = clip.Loop;
        // Time runs on past 1 for a clip that does not loop, but its end was handled by the step
        // that reached it.
        if (!loop && prev >= 1f) return;
        var evs = clip.Events;
        for (int i = 0; i < evs.Count; i++)
        {
            // An event placed after the end of the clip is moved to the end.
            float at = MathX.Clamp01(evs[i].Time / len);
            // The end of one loop is the start of the next, so both use mark 0, which recurs at 1,
            // 2 and so on.
            if (loop && at >= 1f) at = 0f;
            // Capping at 1 still includes an event at the very end: a step from 0.9 to 1.2 is
            // tested as 0.9 to 1.
            if (Crossed(prev, loop ? now : MathF.Min(now, 1f), at, loop, fresh)) AnimationSystem.QueueEvent(this, evs[i]);
        }
    }

    // ---- callbacks ----

    void QueueStateEnter(AnimatorControllerState s, int li, float t) => QueueState(AnimationSystem.NoteKind.StateEnter, s, li, t);
    void QueueStateExit(AnimatorControllerState s, int li, float t) => QueueState(AnimationSystem.NoteKind.StateExit, s, li, t);
    void QueueStateUpdate(AnimatorControllerState s, int li, float t) => QueueState(AnimationSystem.NoteKind.StateUpdate, s, li, t);

    /// <summary>
    /// Notifies the state's own behaviours first, then those of its machines from the innermost to
    /// the root.
    /// </summary>
    void QueueState(AnimationSystem.NoteKind kind, AnimatorControllerState s, int li, float t)
    {
        var own = stateBehaviours[s.index];
        // Looks for any listener first, so that a state without behaviours costs no state info.
        bool any = own.Length > 0;
        for (var m = s.Machine; m != null && !any; m = m.Parent) any = machineBehaviours[m.index].Length > 0;
        if (!any) return;
        var info = new AnimatorStateInfo(s, t, StateSpeed(s));
        for (int i = 0; i < own.Length; i++) AnimationSystem.QueueNote(this, kind, own[i], info, li, 0);
        for (var m = s.Machine; m != null; m = m.Parent)
        {
            var mb = machineBehaviours[m.index];
            for (int i = 0; i < mb.Length; i++) AnimationSystem.QueueNote(this, kind, mb[i], info, li, 0);
        }
    }

    /// <summary>
    /// Exits are queued before enters. With no previous state there are only enters.
    /// </summary>
    void QueueMachineChanges(AnimatorControllerState? from, AnimatorControllerState to)
    {
        if (from != null) QueueMachineExits(from, to);
        QueueMachineEnters(from, to);
    }

    /// <summary>
    /// Walks outwards from the old state and stops at the first machine that also contains the new
    /// one, as its parents do too. From Root/A/B to Root/C, B and then A exit while Root stays
    /// entered.
    /// </summary>
    void QueueMachineExits(AnimatorControllerState from, AnimatorControllerState to)
    {
        for (var m = from.Machine; m != null; m = m.Parent)
        {
            if (Contains(m, to)) break;
            var mb = machineBehaviours[m.index];
            for (int i = 0; i < mb.Length; i++) AnimationSystem.QueueNote(this, AnimationSystem.NoteKind.MachineExit, mb[i], default, 0, m.FullPathHash);
        }
    }

    void QueueMachineEnters(AnimatorControllerState? from, AnimatorControllerState to)
    {
        // Outermost first: walk up collecting, then queue in reverse.
        int depth = 0;
        // Counts the machines around the new state that do not hold the old one; with no old
        // state, that is all of them.
        for (var m = to.Machine; m != null; m = m.Parent)
        {
            if (from != null && Contains(m, from)) break;
            depth++;
        }
        for (int d = depth - 1; d >= 0; d--)
        {
            var m = to.Machine;
            // d is the number of steps up from the innermost machine. Walking again for each one
            // avoids a temporary list, and the cost stays small for shallow nesting.
            for (int k = 0; k < d; k++) m = m.Parent!;
            var mb = machineBehaviours[m.index];
            for (int i = 0; i < mb.Length; i++) AnimationSystem.QueueNote(this, AnimationSystem.NoteKind.MachineEnter, mb[i], default, 0, m.FullPathHash);
        }
    }

    /// <summary>
    /// True when the state lies in the machine itself or at any depth below it.
    /// </summary>
    static bool Contains(AnimatorStateMachine m, AnimatorControllerState s)
    {
        for (var x = s.Machine; x != null; x = x.Parent)
            if (x == m) return true;
        return false;
    }

    // ---- events ----

    internal void DispatchEvent(AnimationEvent ev)
    {
        var o = OwnerOrNull;
        // The event was queued earlier, and the object may have gone by the time it is dispatched.
        if (o == null || !IsAlive) return;
        // A changed component count means the cached receivers may be out of date.
        if (receiverComponentCount != o.Components.Count)
        {
            receivers.Clear();
            receiverComponentCount = o.Components.Count;
        }
        if (!receivers.TryGetValue(ev.FunctionName, out var list))
        {
            list = FindReceivers(o, ev.FunctionName);
            receivers[ev.FunctionName] = list;
        }
        if (list.Length == 0)
        {
            Report("event:" + ev.FunctionName, $"[Animator] animation event '{ev.FunctionName}' on '{OwnerName}' has no receiver", error: true);
            return;
        }
        for (int i = 0; i < list.Length; i++)
        {
            // Caught per receiver, so one that throws does not keep the others from getting the
            // event.
            try { list[i].Invoke(ev); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>
    /// Looks only at components on the object itself, not on its children, and takes at most one
    /// method from each. Animators are left out, so an event cannot call their methods.
    /// </summary>
    static Receiver[] FindReceivers(SceneObject o, string name)
    {
        var r = new List<Receiver>();
        foreach (var c in o.Components)
        {
            if (c is not Behavior b || c is Animator) continue;
            var m = EventMethods.Find(b.GetType(), name);
            if (m.Method != null) r.Add(Receiver.Create(b, m.Method, m.Kind));
        }
        return r.ToArray();
    }

    // ---- sampling ----

    void SampleAndWrite()
    {
        // Needs a binding and an owner; otherwise there is nothing to write to.
        if (bound == null || OwnerOrNull == null) return;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.current == null) continue;
            // The channels are shared by all layers, so sums left from the previous layer must go
            // first.
            for (int i = 0; i < channels.Count; i++) channels[i].Clear();
            for (int i = 0; i < poseChannels.Count; i++) poseChannels[i].Clear();
            if (l.next != null)
            {
                // The two weights add up to 1: a quarter into the fade the old state counts 0.75
                // and the new one 0.25.
                float f = l.fadeDuration <= 0f ? 1f : MathX.Clamp01(l.fadeElapsed / l.fadeDuration);
                Accumulate(l.current, l.time, 1f - f);
                Accumulate(l.next, l.nextTime, f);
            }
            else
            {
                Accumulate(l.current, l.time, 1f);
            }
            float w = li == 0 ? 1f : l.weight;
            if (w <= 0f) continue;
            // Each layer is written before the next is sampled, and Apply blends with what it
            // reads back, so higher layers lie on top of lower ones. Pose channels follow curve
            // channels and so prevail on a transform that both drive.
            for (int i = 0; i < channels.Count; i++) channels[i].Apply(w);
            for (int i = 0; i < poseChannels.Count; i++) poseChannels[i].Apply(w);
        }
    }

    /// <summary>
    /// Adds one state's clip at a given weight to the channel sums without touching the scene.
    /// </summary>
    void Accumulate(AnimatorControllerState s, float normalizedTime, float weight)
    {
        var clip = s.Motion;
        if (clip == null || weight <= 0f) return;
        float len = clip.Length;
        // A looping clip keeps only the fraction, so 2.25 samples at 0.25, and -0.25 at 0.75.
        // Others hold their first or last moment outside the range.
        float t = clip.Loop ? (normalizedTime - MathF.Floor(normalizedTime)) * len : MathX.Clamp01(normalizedTime) * len;
        var b = Binding(clip);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            // -1 marks a curve whose target was not found when the clip was bound.
            int ch = b.curveChannel[i];
            if (ch < 0) continue;
            channels[ch].Add(b.curveComponent[i], curves[i].Curve.Evaluate(t), weight);
        }
        var blends = clip.PoseBlends;
        for (int i = 0; i < blends.Count; i++)
        {
            var pb = b.poses[i];
            if (pb == null) continue;
            // 0 gives the From pose and 1 the To pose; curve values beyond that are clamped so the
            // pose does not overshoot.
            float u = MathX.Clamp01(blends[i].Weight.Evaluate(t));
            for (int k = 0; k < pb.Length; k++)
            {
                ref readonly var e = ref pb[k];
                var pos = Vector3.Lerp(e.From.LocalPosition, e.To.LocalPosition, u);
                var rot = Quaternion.Slerp(e.From.LocalRotation, e.To.LocalRotation, u);
                var scl = Vector3.Lerp(e.From.LocalScale, e.To.LocalScale, u);
                poseChannels[e.Channel].Add(pos, rot, scl, weight);
            }
        }
    }

    /// <summary>
    /// Resolves a clip's paths to channel numbers once and caches the result. A target missing at
    /// that moment stays unbound until the binding is dropped and made again. The owner must exist.
    /// </summary>
    ClipBinding Binding(AnimationClip clip)
    {
        if (clipBindings.TryGetValue(clip, out var b)) return b;
        var root = OwnerOrNull!.Transform;
        b = new ClipBinding
        {
            curveChannel = new int[clip.Curves.Count],
            curveComponent = new int[clip.Curves.Count],
            poses = new PoseEntry[clip.PoseBlends.Count][],
        };
        for (int i = 0; i < clip.Curves.Count; i++)
        {
            var c = clip.Curves[i];
            // An empty path means the animator's own object.
            var target = c.Path.Length == 0 ? root : root.Find(c.Path);
            var (kind, comp) = Classify(c.Property);
            if (target == null)
            {
                Report("path:" + c.Path, $"[Animator] clip '{clip.Name}' of '{OwnerName}' animates a missing object '{c.Path}'");
                b.curveChannel[i] = -1;
                continue;
            }
            IAnimatedPropertySink? sink = null;
            if (kind is ChannelKind.MaterialFloat or ChannelKind.MaterialColor)
            {
                // Material values go through a sink component on the target; without one the curve
                // is left out, so a material channel has a non-null sink.
                sink = target.SceneObject.GetComponent<IAnimatedPropertySink>();
                if (sink == null)
                {
                    Report("sink:" + c.Path, $"[Animator] clip '{clip.Name}' of '{OwnerName}' animates material values of '{c.Path}', which takes none");
                    b.curveChannel[i] = -1;
                    continue;
                }
            }
            b.curveChannel[i] = ChannelFor(target, kind, c.PropertyName, sink);
            b.curveComponent[i] = comp;
        }
        for (int i = 0; i < clip.PoseBlends.Count; i++)
        {
            var pbc = clip.PoseBlends[i];
            // The single | runs both lookups even if the first fails. If either pose is missing,
            // poses[i] stays null and Accumulate skips the blend.
            if (!bound!.Poses.TryGetValue(pbc.FromPose, out var from) | !bound.Poses.TryGetValue(pbc.ToPose, out var to))
            {
                Report("pose:" + pbc.FromPose + ">" + pbc.ToPose, $"[Animator] clip '{clip.Name}' blends unknown poses '{pbc.FromPose}' and '{pbc.ToPose}'");
                continue;
            }
            var entries = new List<PoseEntry>();
            foreach (var fe in from!.Entries)
            {
                // An object listed only in the From pose blends with itself and so holds that
                // pose.
                var te = fe;
                foreach (var x in to!.Entries)
                    if (x.Path == fe.Path) { te = x; break; }
                var target = fe.Path.Length == 0 ? root : root.Find(fe.Path);
                if (target != null) entries.Add(new PoseEntry(PoseChannelFor(target), fe, te));
            }
            // Second pass, for objects listed only in the To pose: they use it at both ends, so
            // they show it at any blend value.
            foreach (var te in to!.Entries)
            {
                bool seen = false;
                foreach (var fe in from.Entries)
                    if (fe.Path == te.Path) { seen = true; break; }
                if (seen) continue;
                var target = te.Path.Length == 0 ? root : root.Find(te.Path);
                if (target != null) entries.Add(new PoseEntry(PoseChannelFor(target), te, te));
            }
            b.poses[i] = entries.ToArray();
        }
        // Stored only when complete, so an exception part way leaves no half-filled binding in the
        // cache.
        clipBindings[clip] = b;
        return b;
    }

    /// <summary>
    /// Gives the channel and the vector component a property drives. Anything not listed falls
    /// through to the fourth colour component, so a new property needs its own line.
    /// </summary>
    static (ChannelKind, int) Classify(AnimatedProperty p) => p switch
    {
        AnimatedProperty.LocalPositionX => (ChannelKind.Position, 0),
        AnimatedProperty.LocalPositionY => (ChannelKind.Position, 1),
        AnimatedProperty.LocalPositionZ => (ChannelKind.Position, 2),
        AnimatedProperty.LocalEulerX => (ChannelKind.Euler, 0),
        AnimatedProperty.LocalEulerY => (ChannelKind.Euler, 1),
        AnimatedProperty.LocalEulerZ => (ChannelKind.Euler, 2),
        AnimatedProperty.LocalScaleX => (ChannelKind.Scale, 0),
        AnimatedProperty.LocalScaleY => (ChannelKind.Scale, 1),
        AnimatedProperty.LocalScaleZ => (ChannelKind.Scale, 2),
        AnimatedProperty.Active => (ChannelKind.Active, 0),
        AnimatedProperty.MaterialFloat => (ChannelKind.MaterialFloat, 0),
        AnimatedProperty.MaterialColorR => (ChannelKind.MaterialColor, 0),
        AnimatedProperty.MaterialColorG => (ChannelKind.MaterialColor, 1),
        AnimatedProperty.MaterialColorB => (ChannelKind.MaterialColor, 2),
        _ => (ChannelKind.MaterialColor, 3),
    };

    /// <summary>
    /// Finds or adds a channel. Sharing one between clips is what lets a cross-fade sum both
    /// states' values for a property. The linear search runs only while clips are being bound.
    /// </summary>
    int ChannelFor(Transform target, ChannelKind kind, string property, IAnimatedPropertySink? sink)
    {
        for (int i = 0; i < channels.Count; i++)
        {
            var c = channels[i];
            if (c.target == target && c.kind == kind && c.property == property) return i;
        }
        channels.Add(new Channel { target = target, kind = kind, property = property, sink = sink });
        return channels.Count - 1;
    }

    int PoseChannelFor(Transform target)
    {
        for (int i = 0; i < poseChannels.Count; i++)
            if (poseChannels[i].target == target) return i;
        poseChannels.Add(new PoseChannel { target = target });
        return poseChannels.Count - 1;
    }

    // ---- runtime records ----

    sealed class LayerState
    {
        /// <summary>
        /// Null when the layer has no state to play.
        /// </summary>
        public AnimatorControllerState? current;
        public float time;
        /// <summary>
        /// True until the first step of non-zero length, so that an event on the start time is
        /// counted.
        /// </summary>
        public bool fresh;
        /// <summary>
        /// Non-null only while a cross-fade runs; the other next and fade fields have meaning only
        /// then.
        /// </summary>
        public AnimatorControllerState? next;
        public float nextTime;
        public bool nextFresh;
        /// <summary>
        /// Both in seconds, after the animator's speed has been applied.
        /// </summary>
        public float fadeElapsed, fadeDuration;
        public float weight = 1f;
    }

    enum ChannelKind { Position, Euler, Scale, Active, MaterialFloat, MaterialColor }

    /// <summary>
    /// Collects weighted values for one property of one target. Per layer the order is Clear, then
    /// Add for each curve, then one Apply.
    /// </summary>
    sealed class Channel
    {
        public Transform target = null!;
        public ChannelKind kind;
        public string property = "";
        public IAnimatedPropertySink? sink;
        /// <summary>
        /// Weights are summed per component, since a clip may animate only X and leave Y and Z
        /// alone.
        /// </summary>
        Vector4 acc, wsum;

        public void Clear()
        {
            acc = default;
            wsum = default;
        }

        public void Add(int component, float value, float weight)
        {
            switch (component)
            {
                case 0: acc.X += value * weight; wsum.X += weight; break;
                case 1: acc.Y += value * weight; wsum.Y += weight; break;
                case 2: acc.Z += value * weight; wsum.Z += weight; break;
                default: acc.W += value * weight; wsum.W += weight; break;
            }
        }

        public void Apply(float layerWeight)
        {
            // Nothing was added in this layer, so the property keeps its value instead of falling
            // to zero.
            if (wsum.X <= 0f && wsum.Y <= 0f && wsum.Z <= 0f && wsum.W <= 0f) return;
            if (!target.IsAlive) return;
            // The current value fills in for components without a curve and is the base for a
            // partial layer weight.
            var cur = Read();
            var v = new Vector4(
                Mix(cur.X, acc.X, wsum.X),
                Mix(cur.Y, acc.Y, wsum.Y),
                Mix(cur.Z, acc.Z, wsum.Z),
                Mix(cur.W, acc.W, wsum.W));
            if (layerWeight < 1f) v = Vector4.Lerp(cur, v, layerWeight);
            Write(v);
        }

        /// <summary>
        /// Missing weight is made up from the current value: with current 10 and a curve value 4 at
        /// weight 0.5, acc is 2 and the result is 10 * 0.5 + 2 = 7. From weight 1 up it is a plain
        /// average.
        /// </summary>
        static float Mix(float current, float acc, float w) => w <= 0f ? current : w >= 1f ? acc / w : current * (1f - w) + acc;

        Vector4 Read()
        {
            switch (kind)
            {
                case ChannelKind.Position: { var p = target.LocalPosition; return new Vector4(p, 0); }
                case ChannelKind.Euler: { var e = target.LocalEulerAngles; return new Vector4(Signed(e.X), Signed(e.Y), Signed(e.Z), 0); }
                case ChannelKind.Scale: { var s = target.LocalScale; return new Vector4(s, 0); }
                case ChannelKind.Active: return new Vector4(target.SceneObject.ActiveSelf ? 1 : 0, 0, 0, 0);
                case ChannelKind.MaterialFloat: return new Vector4(sink!.GetAnimatedFloat(property), 0, 0, 0);
                default: return sink!.GetAnimatedColor(property).ToVector4();
            }
        }

        /// <summary>
        /// Brings angles above 180 to the negative side, so 350 becomes -10. Blending towards a
        /// small angle then goes the short way rather than nearly a full turn.
        /// </summary>
        static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

        void Write(Vector4 v)
        {
            switch (kind)
            {
                case ChannelKind.Position: target.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case ChannelKind.Euler: target.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
                case ChannelKind.Scale: target.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                // An on/off value cannot be blended, so the sum switches at one half.
                case ChannelKind.Active: target.SceneObject.SetActive(v.X >= 0.5f); break;
                case ChannelKind.MaterialFloat: sink!.SetAnimatedFloat(property, v.X); break;
                default: sink!.SetAnimatedColor(property, Color.FromVector4(v)); break;
            }
        }
    }

    /// <summary>
    /// Like Channel, but for the whole position, rotation and scale that pose blends drive.
    /// </summary>
    sealed class PoseChannel
    {
        public Transform target = null!;
        Vector3 pos, scale;
        Vector4 rot;
        float wsum;
        Quaternion firstRot;

        public void Clear()
        {
            // firstRot needs no reset: with the weight sum at 0, the next Add replaces it.
            pos = scale = default;
            rot = default;
            wsum = 0f;
        }

        public void Add(Vector3 p, Quaternion r, Vector3 s, float w)
        {
            // The first rotation added sets the hemisphere for the rest; q and -q are the same
            // rotation, but would cancel out in a sum.
            if (wsum == 0f) firstRot = r;
            // Keep quaternions in one hemisphere so their weighted sum blends the short way.
            if (Quaternion.Dot(firstRot, r) < 0f) r = Quaternion.Negate(r);
            pos += p * w;
            scale += s * w;
            rot += new Vector4(r.X, r.Y, r.Z, r.W) * w;
            wsum += w;
        }

        public void Apply(float layerWeight)
        {
            if (wsum <= 0f || !target.IsAlive) return;
            // A weighted sum of unit quaternions is not itself of unit length, so it is normalised
            // here; position and scale are divided by the weight instead.
            var r = MathX.NormalizeSafe(new Quaternion(rot.X, rot.Y, rot.Z, rot.W));
            var p = pos / wsum;
            var s = scale / wsum;
            // The share of the new pose: a weight sum of 0.4 on a layer at 0.5 gives 0.2, and the
            // remaining 0.8 comes from the transform's current values.
            float k = MathF.Min(1f, wsum) * layerWeight;
            if (k < 1f)
            {
                p = Vector3.Lerp(target.LocalPosition, p, k);
                s = Vector3.Lerp(target.LocalScale, s, k);
                r = Quaternion.Slerp(target.LocalRotation, r, k);
            }
            target.SetLocalPositionAndRotation(p, r);
            target.LocalScale = s;
        }
    }

    /// <summary>
    /// Channel is a position in poseChannels; From and To are the two ends that Accumulate blends.
    /// </summary>
    readonly record struct PoseEntry(int Channel, AnimationPose.Entry From, AnimationPose.Entry To);

    /// <summary>
    /// The arrays run parallel to the clip's Curves and PoseBlends, so a changed curve or blend
    /// count needs a new binding.
    /// </summary>
    sealed class ClipBinding
    {
        public int[] curveChannel = [];
        public int[] curveComponent = [];
        public PoseEntry[]?[] poses = [];
    }

    /// <summary>
    /// The argument an event method takes. It selects both the delegate type in Receiver.Create and
    /// the event field passed in Invoke, so the two switches must agree.
    /// </summary>
    enum EventArg { None, Int, Float, String, Event }

    /// <summary>
    /// A method bound to its component. Void methods are called through call; methods that return
    /// something go through slow and target instead.
    /// </summary>
    readonly struct Receiver
    {
        readonly Delegate call;
        readonly EventArg arg;
        readonly MethodInfo? slow;
        readonly object? target;

        Receiver(Delegate call, EventArg arg, MethodInfo? slow, object? target)
        {
            this.call = call;
            this.arg = arg;
            this.slow = slow;
            this.target = target;
        }

        public static Receiver Create(Behavior b, MethodInfo m, EventArg arg)
        {
            if (m.ReturnType == typeof(void))
            {
                // A typed delegate spares the argument array, boxing and reflection call on each
                // event.
                Delegate d = arg switch
                {
                    EventArg.None => m.CreateDelegate<Action>(b),
                    EventArg.Int => m.CreateDelegate<Action<int>>(b),
                    EventArg.Float => m.CreateDelegate<Action<float>>(b),
                    EventArg.String => m.CreateDelegate<Action<string>>(b),
                    _ => m.CreateDelegate<Action<AnimationEvent>>(b),
                };
                return new Receiver(d, arg, null, null);
            }
            // A return value does not fit the Action types above, so the method is kept for a
            // reflective call and call stays null.
            return new Receiver(null!, arg, m, b);
        }

        public void Invoke(AnimationEvent ev)
        {
            if (slow != null)
            {
                object?[] args = arg switch
                {
                    EventArg.None => [],
                    EventArg.Int => [ev.IntParameter],
                    EventArg.Float => [ev.FloatParameter],
                    EventArg.String => [ev.StringParameter],
                    _ => [ev],
                };
                var r = slow.Invoke(target, args);
                // A method returning an enumerator is started as a routine on its component; other
                // results are dropped.
                if (r is System.Collections.IEnumerator routine && target is Behavior b) b.StartRoutine(routine);
                return;
            }
            // The casts hold because Create chose the delegate type by the same arg.
            switch (arg)
            {
                case EventArg.None: ((Action)call)(); break;
                case EventArg.Int: ((Action<int>)call)(ev.IntParameter); break;
                case EventArg.Float: ((Action<float>)call)(ev.FloatParameter); break;
                case EventArg.String: ((Action<string>)call)(ev.StringParameter); break;
                default: ((Action<AnimationEvent>)call)(ev); break;
            }
        }
    }

    /// <summary>
    /// Remembers reflection lookups by type and name, misses included, for all animators together;
    /// the static cache is therefore guarded by a lock.
    /// </summary>
    static class EventMethods
    {
        static readonly Dictionary<(Type, string), (MethodInfo?, EventArg)> cache = new();

        public static (MethodInfo? Method, EventArg Kind) Find(Type type, string name)
        {
            lock (cache)
            {
                if (cache.TryGetValue((type, name), out var hit)) return hit;
                var r = Search(type, name);
                cache[(type, name)] = r;
                return r;
            }
        }

        static (MethodInfo?, EventArg) Search(Type type, string name)
        {
            // Only declared methods are listed per type because the loop climbs the bases itself:
            // the most derived match wins, and private methods of base classes are found too. It
            // stops at Behavior, whose own methods are not candidates.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t != null && t != typeof(Behavior); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    // The first method with a fitting signature is taken, so with overloads in one
                    // class the order reflection lists them in decides. Other signatures are
                    // passed over.
                    if (ps.Length == 0) return (m, EventArg.None);
                    if (ps.Length != 1) continue;
                    var pt = ps[0].ParameterType;
                    if (pt == typeof(int)) return (m, EventArg.Int);
                    if (pt == typeof(float)) return (m, EventArg.Float);
                    if (pt == typeof(string)) return (m, EventArg.String);
                    if (pt == typeof(AnimationEvent)) return (m, EventArg.Event);
                }
            }
            // A null method tells FindReceivers that this component does not take the event.
            return (null, EventArg.None);
        }
    }
}
