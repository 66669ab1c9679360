using Engine;

namespace Platform;

/// <summary>What a post does with the event: play it, or stop what it names.</summary>
public enum SoundEventAction
{
    Play = 0,
    Stop = 1,
}

/// <summary>
/// The audio-event middleware: sounds are addressed by event name. An event is posted globally
/// or on a scene object (then it is heard from that object's position through the engine's
/// listener, and follows it); posting it with <see cref="SoundEventAction.Stop"/> silences it and
/// whatever its bank entry names. Named parameters, set globally or per object, drive the
/// synthesised voices while they play. Everything is routed to the "Music" or "Sound" group of the
/// engine's mixer. What each name does comes from the <see cref="SoundBank"/>; an unknown name is
/// logged once and ignored. Main thread only; posting during play allocates nothing once warm.
/// </summary>
public static class SoundEngine
{
    /// <summary>
    /// Voices sounding at once. Beyond it one makes way (it fades out quickly): the quietest of the
    /// lowest priority, one-shots before loops, the older on a tie; music is never taken.
    /// </summary>
    public const int MaxVoices = 64;

    /// <summary>
    /// Voices that may still be fading out beside <see cref="MaxVoices"/> sounding ones. When a post
    /// finds them all in use the quietest fading voice is cut, so the voice count stays bounded and
    /// posting reuses pooled voices instead of making new ones.
    /// </summary>
    public const int FadingVoices = 16;

    const int VoiceCapacity = MaxVoices + FadingVoices;
    /// <summary>Fade of a voice that makes way for a new one.</summary>
    const float StealFade = 0.01f;

    sealed class ObjectState
    {
        public SceneObject Target = null!;
        public readonly Dictionary<string, float> Parameters = new(4, StringComparer.Ordinal);
    }

    /// <summary>
    /// Objects whose parameters are kept before the dead are swept: their states are made up front,
    /// so that a block first hit (its impact sets its parameters) takes a spare instead of making one.
    /// </summary>
    const int ObjectStates = 256;

    static SoundBank? bank;
    static readonly List<SynthVoice> playing = new(VoiceCapacity);
    static readonly Stack<SynthVoice> pool = new(VoiceCapacity);
    static readonly Dictionary<string, float> globals = new(StringComparer.Ordinal);
    static readonly Dictionary<int, ObjectState> objects = new(2 * ObjectStates);
    static readonly Stack<ObjectState> spareStates = SpareStates();
    static readonly List<int> deadObjects = new(ObjectStates);
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    static readonly List<ISoundEventSink> sinks = new();
    static int sweepAt = 256;
    static uint nextId;
    static long order;
    static uint seed = 0x2545F491u;
    static bool paused;

    static SoundEngine()
    {
        Host.Resetting += Reset;
    }

    static string? bankDirectory;

    /// <summary>Where the game's bank files are read from: every <c>*.json</c> of "audio" in the game's data folder. Null restores that.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string BankDirectory
    {
        get => bankDirectory ?? Path.Combine(Resources.Root, "audio");
        set => bankDirectory = value;
    }

    /// <summary>The bank in use; read from <see cref="BankDirectory"/> on first use unless one is set.</summary>
    public static SoundBank Bank
    {
        get
        {
            if (bank == null) LoadBank();
            return bank!;
        }
        set => bank = value ?? SoundBank.Empty;
    }

    /// <summary>Reads the bank now (start-up calls this so that a bad bank shows at once). True when it holds events.</summary>
    public static bool Init() => Bank.EventNames.Count > 0;

    /// <summary>(Re)reads the bank from <see cref="BankDirectory"/>; a missing or broken bank is logged and leaves every event silent.</summary>
    public static void LoadBank()
    {
        string dir = BankDirectory;
        try
        {
            if (!Directory.Exists(dir))
            {
                Log.Warning($"[SoundEngine::Init] no sound bank in '{dir}'; sound events stay silent");
                bank = SoundBank.Empty;
                return;
            }
            bank = SoundBank.LoadDirectory(dir);
        }
        catch (Exception e) when (e is SoundBankException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SoundEngine::Init] {e.Message}");
            bank = SoundBank.Empty;
        }
    }

    /// <summary>Whether <see cref="PauseAll"/> holds every sound of the engine.</summary>
    public static bool IsPaused => paused;

    /// <summary>Voices playing or dying away (at most <see cref="MaxVoices"/> + <see cref="FadingVoices"/>).</summary>
    public static int PlayingCount => playing.Count;

    /// <summary>Whether the instance a post returned still sounds: false once it was stopped, made way for another or ended.</summary>
    public static bool IsPlayingId(uint playingId)
    {
        if (playingId == 0) return false;
        for (int i = 0; i < playing.Count; i++)
        {
            var v = playing[i];
            if (v.PlayingId == playingId) return !v.Releasing;
        }
        return false;
    }

    /// <summary>Posts an event globally (no object: heard the same everywhere).</summary>
    public static uint PostEvent(string eventName) => PostEvent(eventName, null, SoundEventAction.Play);

    /// <summary>Posts an event on an object (globally when null). Returns the playing id, 0 when nothing started.</summary>
    public static uint PostEvent(string eventName, SceneObject? gameObject) => PostEvent(eventName, gameObject, SoundEventAction.Play);

    /// <summary>
    /// Posts an event with an action. Play: stops what the entry names, sets its parameters and starts its
    /// sound. Stop: silences the event's own voices and what its entry names, on that object (everywhere when
    /// posted globally or when the entry says so).
    /// </summary>
    public static uint PostEvent(string eventName, SceneObject? gameObject, SoundEventAction action)
    {
        uint id = 0;
        if (!string.IsNullOrEmpty(eventName))
        {
            if (!Bank.events.TryGetValue(eventName, out var def))
            {
                if (warned.Add(eventName)) Log.Warning($"[SoundEngine::PostEvent] unknown event \"{eventName}\" ignored");
            }
            else if (action == SoundEventAction.Stop) StopEvent(def, gameObject);
            else id = Play(def, gameObject);
        }
        Notify(new SoundCall(SoundCallKind.Post, eventName, gameObject, action, 0f, id));
        return id;
    }

    /// <summary>Stops one playing instance, letting its notes ring out.</summary>
    public static void StopPlayingId(uint playingId)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var v = playing[i];
            if (v.PlayingId == playingId && !v.Releasing) StopVoice(v, v.Definition.FadeOut);
        }
        Notify(new SoundCall(SoundCallKind.StopPlayingId, null, null, SoundEventAction.Stop, 0f, playingId));
    }

    /// <summary>Stops every voice (on one object when given).</summary>
    public static void StopAll(SceneObject? gameObject = null)
    {
        int id = gameObject?.InstanceId ?? 0;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var v = playing[i];
            if (!v.Releasing && (gameObject == null || v.TargetId == id)) StopVoice(v, v.Definition.FadeOut);
        }
        Notify(new SoundCall(SoundCallKind.StopAll, null, gameObject, SoundEventAction.Stop, 0f, 0));
    }

    /// <summary>Sets a named parameter on an object (globally when null); an object's own value wins over the global one.</summary>
    public static void SetParameter(string parameterName, float value, SceneObject? gameObject = null)
    {
        if (!string.IsNullOrEmpty(parameterName) && float.IsFinite(value)) Store(parameterName, value, gameObject);
        Notify(new SoundCall(SoundCallKind.SetParameter, parameterName, gameObject, SoundEventAction.Play, value, 0));
    }

    /// <summary>Removes a parameter's value on an object (globally when null), so the global value or the sound's default applies.</summary>
    public static void ResetParameter(string parameterName, SceneObject? gameObject = null)
    {
        if (gameObject == null) globals.Remove(parameterName);
        else if (objects.TryGetValue(gameObject.InstanceId, out var s)) s.Parameters.Remove(parameterName);
        Notify(new SoundCall(SoundCallKind.ResetParameter, parameterName, gameObject, SoundEventAction.Play, 0f, 0));
    }

    /// <summary>The value a voice on <paramref name="gameObject"/> would read (its own, else the global one).</summary>
    public static bool TryGetParameter(string parameterName, SceneObject? gameObject, out float value)
    {
        if (gameObject != null && objects.TryGetValue(gameObject.InstanceId, out var s) && s.Parameters.TryGetValue(parameterName, out value))
            return true;
        return globals.TryGetValue(parameterName, out value);
    }

    /// <summary>Holds every sound where it is (silent) until <see cref="ResumeAll"/>; sounds posted meanwhile wait too.</summary>
    public static void PauseAll()
    {
        paused = true;
        foreach (var v in playing) v.Paused = true;
        Notify(new SoundCall(SoundCallKind.PauseAll, null, null, SoundEventAction.Play, 0f, 0));
    }

    public static void ResumeAll()
    {
        paused = false;
        foreach (var v in playing) v.Paused = false;
        Notify(new SoundCall(SoundCallKind.ResumeAll, null, null, SoundEventAction.Play, 0f, 0));
    }

    /// <summary>Whether the event has a voice that is not dying away (on that object when given).</summary>
    public static bool IsPlaying(string eventName, SceneObject? gameObject = null)
    {
        int id = gameObject?.InstanceId ?? 0;
        foreach (var v in playing)
            if (!v.Releasing && v.Definition.Name == eventName && (gameObject == null || v.TargetId == id)) return true;
        return false;
    }

    /// <summary>Starts recording every call (for tests); dispose the recorder to stop.</summary>
    public static SoundEventRecorder Record()
    {
        var r = new SoundEventRecorder();
        AddSink(r);
        return r;
    }

    public static void AddSink(ISoundEventSink sink)
    {
        if (!sinks.Contains(sink)) sinks.Add(sink);
    }

    public static void RemoveSink(ISoundEventSink sink) => sinks.Remove(sink);

    static void Notify(in SoundCall call)
    {
        for (int i = 0; i < sinks.Count; i++) sinks[i].OnSoundCall(call);
    }

    static void StopEvent(SoundEventDefinition def, SceneObject? target)
    {
        StopMatching(def.Name, target, def.StopEverywhere);
        foreach (var s in def.Stops) StopMatching(s, target, def.StopEverywhere);
    }

    static void StopMatching(string eventName, SceneObject? target, bool everywhere)
    {
        int id = target?.InstanceId ?? 0;
        bool all = everywhere || target == null;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var v = playing[i];
            if (!v.Releasing && (all || v.TargetId == id) && v.Definition.Name == eventName) StopVoice(v, v.Definition.FadeOut);
        }
    }

    /// <summary>Lets a voice ring out; one held by <see cref="PauseAll"/> is silent already and simply ends.</summary>
    static void StopVoice(SynthVoice v, float fade)
    {
        if (v.Paused) v.Kill();
        else v.Release(fade);
    }

    static uint Play(SoundEventDefinition def, SceneObject? target)
    {
        foreach (var s in def.Stops) StopMatching(s, target, def.StopEverywhere);
        foreach (var (name, value) in def.Sets) Store(name, value, target);
        if (def.Plays.Length == 0) return 0;
        if (target != null && !target.IsAlive) return 0;

        var patch = def.Plays.Length == 1 ? def.Plays[0] : def.Plays[(int)(NextSeed() % (uint)def.Plays.Length)];
        int tid = target?.InstanceId ?? 0;

        if (def.Slot != null)
        {
            SynthVoice? keep = null;
            foreach (var v in playing)
                if (!v.Releasing && v.Definition.Slot == def.Slot && def.Loop && v.Looping && v.Patch == patch && v.TargetId == tid) keep = v;
            for (int i = playing.Count - 1; i >= 0; i--)
            {
                var v = playing[i];
                if (v != keep && !v.Releasing && v.Definition.Slot == def.Slot) StopVoice(v, v.Definition.FadeOut);
            }
            if (keep != null)
            {
                // The same music goes on under the new name; only what the event set changes.
                keep.Definition = def;
                return keep.PlayingId;
            }
        }

        if (def.Limit > 0)
        {
            int count = 0;
            SynthVoice? oldest = null;
            foreach (var v in playing)
            {
                if (v.Releasing || v.TargetId != tid || v.Definition.Name != def.Name) continue;
                count++;
                if (oldest == null || v.StartOrder < oldest.StartOrder) oldest = v;
            }
            if (count >= def.Limit)
            {
                if (def.Loop) return oldest!.PlayingId;
                StopVoice(oldest!, 0.01f);
            }
        }

        if (SoundingCount() >= MaxVoices && !MakeRoom()) return 0;

        var voice = Acquire();
        voice.Reserve(Bank.VoiceSizes);
        uint id = ++nextId;
        if (id == 0) id = ++nextId;
        voice.Begin(patch, def, target, id, order++, NextSeed());
        voice.OutputGroup = AudioMixer.Main.FindGroup(def.Group);
        voice.Volume = 1f;
        voice.StereoPan = 0f;
        voice.SpatialBlend = target == null ? 0f : def.Spatial ?? (def.Group == "Music" ? 0f : 1f);
        voice.MinDistance = def.MinDistance > 0f ? def.MinDistance : Bank.defaultMinDistance;
        voice.MaxDistance = def.MaxDistance > 0f ? def.MaxDistance : Bank.defaultMaxDistance;
        voice.RolloffMode = AudioRolloffMode.Logarithmic;
        voice.IgnoreListenerPause = false;
        voice.Paused = paused;
        if (target != null) voice.Position = target.Transform.Position;
        playing.Add(voice);
        voice.Start();
        return id;
    }

    static int SoundingCount()
    {
        int n = 0;
        for (int i = 0; i < playing.Count; i++) if (!playing[i].Releasing) n++;
        return n;
    }

    static bool IsMusic(SynthVoice v) => v.Definition.Group == "Music";

    /// <summary>Whether <paramref name="v"/> should go before <paramref name="than"/>: quieter, else older.</summary>
    static bool Sooner(SynthVoice v, SynthVoice than)
    {
        float a = v.Loudness, b = than.Loudness;
        return a < b || (a == b && v.StartOrder < than.StartOrder);
    }

    /// <summary>
    /// Lets one sounding voice fade out for a new one: a one-shot if there is one, else a loop; the
    /// quietest of them, the oldest on a tie. Music is never taken. False when only music sounds.
    /// </summary>
    static bool MakeRoom()
    {
        SynthVoice? victim = null;
        for (int i = 0; i < playing.Count; i++)
        {
            var v = playing[i];
            if (v.Releasing || IsMusic(v)) continue;
            bool better = victim == null || (victim.Looping && !v.Looping) || (victim.Looping == v.Looping && Sooner(v, victim));
            if (better) victim = v;
        }
        if (victim == null) return false;
        StopVoice(victim, StealFade);
        return true;
    }

    /// <summary>
    /// A free voice: from the pool, new while fewer than the capacity exist, else the quietest voice
    /// that is fading out anyway is cut (music fading out is left to end unless nothing else fades).
    /// </summary>
    static SynthVoice Acquire()
    {
        // The capacity holds whatever the pool keeps: voices pooled by an earlier run are no licence to exceed it.
        if (playing.Count < VoiceCapacity) return pool.Count > 0 ? pool.Pop() : new SynthVoice();
        SynthVoice? cut = null;
        for (int i = 0; i < playing.Count; i++)
        {
            var v = playing[i];
            if (!v.Releasing || IsMusic(v)) continue;
            if (cut == null || Sooner(v, cut)) cut = v;
        }
        if (cut == null) return pool.Count > 0 ? pool.Pop() : new SynthVoice();
        cut.Kill();
        VoiceEnded(cut); // the mixer hands it back on removal; this covers one it no longer held
        return pool.Pop();
    }

    static void Store(string name, float value, SceneObject? target)
    {
        if (target == null) { globals[name] = value; return; }
        if (!objects.TryGetValue(target.InstanceId, out var s))
        {
            if (objects.Count >= sweepAt) Sweep();
            s = spareStates.Count > 0 ? spareStates.Pop() : new ObjectState();
            s.Target = target;
            objects[target.InstanceId] = s;
        }
        s.Parameters[name] = value;
    }

    /// <summary>Forgets the parameters of destroyed objects once their number grows.</summary>
    static void Sweep()
    {
        foreach (var (k, s) in objects)
            if (!s.Target.IsAlive) deadObjects.Add(k);
        foreach (var k in deadObjects)
        {
            if (objects.Remove(k, out var s)) Recycle(s);
        }
        deadObjects.Clear();
        sweepAt = Math.Max(256, objects.Count * 2);
    }

    static Stack<ObjectState> SpareStates()
    {
        var s = new Stack<ObjectState>(2 * ObjectStates);
        for (int i = 0; i < ObjectStates; i++) s.Push(new ObjectState());
        return s;
    }

    static void Recycle(ObjectState s)
    {
        s.Parameters.Clear();
        s.Target = null!;
        spareStates.Push(s);
    }

    /// <summary>What a voice on the object with <paramref name="targetId"/> reads for a parameter.</summary>
    internal static float LookupParameter(string name, int targetId, float fallback)
    {
        if (targetId != 0 && objects.TryGetValue(targetId, out var s) && s.Parameters.TryGetValue(name, out float v)) return v;
        return globals.TryGetValue(name, out v) ? v : fallback;
    }

    internal static void VoiceEnded(SynthVoice v)
    {
        if (!playing.Remove(v)) return;
        v.Target = null;
        pool.Push(v);
    }

    static uint NextSeed()
    {
        uint x = seed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        seed = x;
        return x;
    }

    static void Reset()
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var v = playing[i];
            if (v.IsActive) v.Kill();
            else VoiceEnded(v);
        }
        playing.Clear();
        globals.Clear();
        // The states go back to the spares: a reset engine keeps the room it was given.
        foreach (var s in objects.Values) Recycle(s);
        objects.Clear();
        warned.Clear();
        sinks.Clear();
        paused = false;
        nextId = 0;
        order = 0;
        seed = 0x2545F491u;
        sweepAt = 256;
    }
}
