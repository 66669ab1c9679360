namespace Engine;

/// <summary>
/// The ears of the scene: positional voices are attenuated by their distance from the listener's
/// object and panned by their side of it. The last listener enabled is the one heard through;
/// without any, voices are placed against the world origin facing forward.
/// </summary>
public sealed class AudioListener : Behavior
{
    /// <summary>Pauses every voice (except those that ignore it) while set; clearing it resumes them where they were.</summary>
    public static bool Pause
    {
        get { AudioSystem.EnsureInitialised(); return AudioSystem.ListenerPause; }
        set { AudioSystem.EnsureInitialised(); AudioSystem.ListenerPause = value; }
    }

    /// <summary>Linear level of everything heard, 0..1.</summary>
    public static float Volume
    {
        get { AudioSystem.EnsureInitialised(); return AudioSystem.ListenerVolume; }
        set { AudioSystem.EnsureInitialised(); AudioSystem.ListenerVolume = value; }
    }

    public override void OnEnable() => AudioSystem.AddListener(this);
    public override void OnDisable() => AudioSystem.RemoveListener(this);
}
