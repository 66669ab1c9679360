/*
 * Steps registered timeline players and animators once per Host.AnimatorPass and delivers the
 * callbacks queued meanwhile. Pass works on copies of the two registries, so a step may register
 * or unregister objects without disturbing the loop. QueueNote and QueueEvent append to one shared
 * list, which Dispatch empties at the end of the pass, or earlier for a single animator through
 * DispatchFor. Exceptions from a step or callback are logged, and the remaining work goes on.
 */
namespace Engine;

/// <summary>
/// The animator pass of the frame: timeline players first (they may start animator states), then
/// every enabled animator advances and writes its pose, then the state callbacks and clip events
/// of the pass are raised in the order they happened.
/// </summary>
internal static class AnimationSystem
{
    internal enum NoteKind : byte { StateEnter, StateUpdate, StateExit, MachineEnter, MachineExit, Event }

    /// <summary>
    /// A queued callback. Event notes carry only Event, the others need Behaviour, and a default
    /// note with a null Animator marks an entry already taken.
    /// </summary>
    struct Note
    {
        public Animator Animator;
        public NoteKind Kind;
        public StateMachineBehaviour? Behaviour;
        public AnimatorStateInfo Info;
        public int Layer;
        public int MachineHash;
        public AnimationEvent? Event;
    }

    static readonly List<Animator> animators = new();
    static readonly List<TimelinePlayer> players = new();
    static Animator[] animatorWork = new Animator[16];
    static TimelinePlayer[] playerWork = new TimelinePlayer[4];
    static readonly List<Note> notes = new(64);
    static bool dispatching;

    /// <summary>
    /// Runs on the first use of the class, such as the first registration, and hooks the host once;
    /// Reset leaves these hooks in place.
    /// </summary>
    static AnimationSystem()
    {
        Host.AnimatorPass += Pass;
        Host.Resetting += Reset;
    }

    internal static void Register(Animator a) => IndexedList.Add(animators, a);

    internal static void Unregister(Animator a) => IndexedList.Remove(animators, a);

    internal static void Register(TimelinePlayer p)
    {
        // A repeated registration is ignored, otherwise the player would tick twice in a pass.
        if (!players.Contains(p)) players.Add(p);
    }

    internal static void Unregister(TimelinePlayer p) => players.Remove(p);

    internal static void QueueNote(Animator a, NoteKind kind, StateMachineBehaviour b, AnimatorStateInfo info, int layer, int machineHash) =>
        notes.Add(new Note { Animator = a, Kind = kind, Behaviour = b, Info = info, Layer = layer, MachineHash = machineHash });

    internal static void QueueEvent(Animator a, AnimationEvent ev) =>
        notes.Add(new Note { Animator = a, Kind = NoteKind.Event, Event = ev });

    static void Pass()
    {
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;

        int pn = players.Count;
        // The buffer at least doubles when it grows, so it is seldom reallocated: from 4 slots, 5
        // players give 8 and 20 players give 20.
        if (playerWork.Length < pn) playerWork = new TimelinePlayer[Math.Max(pn, playerWork.Length * 2)];
        players.CopyTo(playerWork);
        for (int i = 0; i < pn; i++)
        {
            var p = playerWork[i];
            // Clears the slot so that the buffer does not keep a removed player in memory between
            // passes.
            playerWork[i] = null!;
            if (!p.IsAlive) continue;
            try { p.Tick(p.TimeUpdateMode == TimelineTimeUpdateMode.UnscaledGameTime ? udt : dt); }
            catch (Exception e) { Log.Exception(e); }
        }

        // Counted after the players have ticked, so an animator registered by one of them is
        // stepped in this same pass.
        int n = animators.Count;
        if (animatorWork.Length < n) animatorWork = new Animator[Math.Max(n, animatorWork.Length * 2)];
        animators.CopyTo(animatorWork);
        for (int i = 0; i < n; i++)
        {
            var a = animatorWork[i];
            animatorWork[i] = null!;
            // An earlier step may have disabled or unregistered this animator since the copy was
            // made; a negative registryIndex marks one outside the registry.
            if (a.registryIndex < 0 || !a.IsActiveAndEnabled) continue;
            try { a.Step(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? udt : dt); }
            catch (Exception e) { Log.Exception(e); }
        }
        Dispatch(null);
    }

    /// <summary>Raises the queued callbacks and events (only one animator's when given, leaving the rest queued).</summary>
    internal static void DispatchFor(Animator a) => Dispatch(a);

    static void Dispatch(Animator? only)
    {
        // A callback that asks for dispatch again returns here, which prevents recursion; its
        // notes stay in the list for the running loop or a later dispatch.
        if (dispatching) return;
        dispatching = true;
        try
        {
            // Callbacks may queue more (a behaviour that plays a state): those run in this pass too.
            for (int i = 0; i < notes.Count && i < 100_000; i++)
            {
                var note = notes[i];
                if (note.Animator == null || only != null && note.Animator != only) continue;
                // Blanked before the call, so a callback that throws is not repeated. The entry is
                // not removed here, because that would shift the indices under the loop.
                notes[i] = default;
                var a = note.Animator;
                if (!a.IsAlive) continue;
                try
                {
                    switch (note.Kind)
                    {
                        case NoteKind.Event: a.DispatchEvent(note.Event!); break;
                        case NoteKind.StateEnter: note.Behaviour!.OnStateEnter(a, note.Info, note.Layer); break;
                        case NoteKind.StateUpdate: note.Behaviour!.OnStateUpdate(a, note.Info, note.Layer); break;
                        case NoteKind.StateExit: note.Behaviour!.OnStateExit(a, note.Info, note.Layer); break;
                        case NoteKind.MachineEnter: note.Behaviour!.OnStateMachineEnter(a, note.MachineHash); break;
                        case NoteKind.MachineExit: note.Behaviour!.OnStateMachineExit(a, note.MachineHash); break;
                    }
                }
                catch (Exception e) { Log.Exception(e); }
            }
            // A full dispatch drops whatever is left, including notes beyond the cap. A targeted
            // one removes only blanks: from notes A, B, A, dispatching A leaves B queued.
            if (only == null) notes.Clear();
            else notes.RemoveAll(static x => x.Animator == null);
        }
        finally { dispatching = false; }
    }

    static void Reset()
    {
        // Marks each animator as unregistered before the list is emptied, so no stale index
        // outlives it.
        foreach (var a in animators) a.registryIndex = -1;
        animators.Clear();
        players.Clear();
        notes.Clear();
        Array.Clear(animatorWork);
        Array.Clear(playerWork);
    }
}
