namespace Engine;

/// <summary>
/// A tree of mixer groups, each with a volume in decibels, and named parameters exposed on group
/// volumes. Everything a voice plays goes through one group (the master group when none is given)
/// and every group above it. −80 dB and below is silence.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    /// <summary>The lowest level a volume takes; at or below it a group is silent.</summary>
    public const float MinDecibels = -80f;
    /// <summary>The highest level a volume takes.</summary>
    public const float MaxDecibels = 20f;

    static AudioMixer? main;

    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, ExposedParameter> exposed = new(StringComparer.Ordinal);
    string name;

    sealed class ExposedParameter(AudioMixerGroup group, float defaultValue)
    {
        public readonly AudioMixerGroup Group = group;
        public readonly float DefaultValue = defaultValue;
    }

    public AudioMixer(string name)
    {
        this.name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    /// <summary>
    /// The game's mixer: "Master" with the groups "Music" and "Sound" below it, and the exposed
    /// parameters "MasterVolume", "MusicVolume" and "SoundVolume" on their volumes.
    /// </summary>
    public static AudioMixer Main
    {
        get
        {
            AudioSystem.EnsureInitialised();
            return main ??= CreateMain();
        }
    }

    /// <summary>Levels of the game's mixer before anything sets them (dB).</summary>
    public const float DefaultMusicVolume = -6f, DefaultSoundVolume = 0f, DefaultMasterVolume = 0f;

    static AudioMixer CreateMain()
    {
        var m = new AudioMixer("Main");
        var music = m.AddGroup("Music");
        var sound = m.AddGroup("Sound");
        m.ExposeParameter("MasterVolume", m.Master, DefaultMasterVolume);
        m.ExposeParameter("MusicVolume", music, DefaultMusicVolume);
        m.ExposeParameter("SoundVolume", sound, DefaultSoundVolume);
        return m;
    }

    public override string Name { get => name; set => name = value; }

    /// <summary>The root group; every other group sits below it.</summary>
    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Adds a group below <paramref name="parent"/> (the master group when none is given).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.AudioMixer != this)
            throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, groupName, parent ?? Master);
        groups.Add(g);
        return g;
    }

    /// <summary>The first group of that name (exact, case-sensitive), or null.</summary>
    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var g in groups)
            if (g.Name == groupName) return g;
        return null;
    }

    /// <summary>Groups whose path ("Master/Music") contains <paramref name="subPath"/>, in creation order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var result = new List<AudioMixerGroup>();
        foreach (var g in groups)
            if (g.Path.Contains(subPath, StringComparison.Ordinal)) result.Add(g);
        return result.ToArray();
    }

    /// <summary>Exposes the volume of <paramref name="group"/> under a name, starting at <paramref name="defaultDecibels"/>.</summary>
    public void ExposeParameter(string parameterName, AudioMixerGroup group, float defaultDecibels)
    {
        if (group.AudioMixer != this) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        if (!exposed.TryAdd(parameterName, new ExposedParameter(group, ClampDb(defaultDecibels))))
            throw new ArgumentException($"parameter '{parameterName}' is already exposed", nameof(parameterName));
        group.defaultVolume = ClampDb(defaultDecibels);
        group.volume = group.defaultVolume;
    }

    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>Sets an exposed parameter (dB, held within −80..20). False when no parameter has that name.</summary>
    public bool SetFloat(string parameterName, float value)
    {
        if (!exposed.TryGetValue(parameterName, out var p)) return false;
        if (float.IsNaN(value)) value = MinDecibels;
        p.Group.volume = ClampDb(value);
        return true;
    }

    /// <summary>The current value of an exposed parameter; false (and 0) when no parameter has that name.</summary>
    public bool GetFloat(string parameterName, out float value)
    {
        if (!exposed.TryGetValue(parameterName, out var p)) { value = 0f; return false; }
        value = p.Group.volume;
        return true;
    }

    /// <summary>Returns an exposed parameter to its default value.</summary>
    public bool ClearFloat(string parameterName)
    {
        if (!exposed.TryGetValue(parameterName, out var p)) return false;
        p.Group.volume = p.DefaultValue;
        return true;
    }

    /// <summary>Every group back to its default volume.</summary>
    public void ClearAll()
    {
        foreach (var g in groups) g.volume = g.defaultVolume;
    }

    static float ClampDb(float db) => Math.Clamp(db, MinDecibels, MaxDecibels);

    /// <summary>Linear gain of a level in dB; exactly 0 at or below −80 dB.</summary>
    public static float DecibelsToGain(float db) => db <= MinDecibels ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>The level in dB of a linear gain; −80 for 0 or less.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0f ? MinDecibels : Math.Clamp(20f * MathF.Log10(gain), MinDecibels, MaxDecibels);

    internal static void ResetMain() => main?.ClearAll();
}

/// <summary>One group of a mixer: a volume in the chain from a voice to the output.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    string name;
    internal float volume;
    internal float defaultVolume;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        AudioMixer = mixer;
        this.name = name;
        Parent = parent;
    }

    public override string Name { get => name; set => name = value; }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer AudioMixer { get; }

    /// <summary>The group this one feeds; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>This group's own volume in dB (see the mixer's exposed parameters to set it by name).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? AudioMixer.MinDecibels : Math.Clamp(value, AudioMixer.MinDecibels, AudioMixer.MaxDecibels);
    }

    /// <summary>Slash-separated names from the master group down to this one.</summary>
    public string Path => Parent == null ? name : Parent.Path + "/" + name;

    /// <summary>The product of the linear gains of this group and every group above it.</summary>
    public float ChainGain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.Parent)
            {
                if (x.volume <= AudioMixer.MinDecibels) return 0f;
                g *= AudioMixer.DecibelsToGain(x.volume);
            }
            return g;
        }
    }
}
