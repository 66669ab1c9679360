using Engine;

namespace Platform;

/// <summary>Which call of the sound engine a <see cref="SoundCall"/> records.</summary>
public enum SoundCallKind
{
    Post,
    SetParameter,
    ResetParameter,
    StopPlayingId,
    StopAll,
    PauseAll,
    ResumeAll,
}

/// <summary>One call of the sound engine: the event or parameter name, the object, the action or value, and the playing id it gave.</summary>
public readonly record struct SoundCall(SoundCallKind Kind, string? Name, SceneObject? Target, SoundEventAction Action, float Value, uint PlayingId)
{
    public override string ToString() => Kind switch
    {
        SoundCallKind.Post => $"{(Action == SoundEventAction.Stop ? "stop" : "post")} {Name}{(Target != null ? " on " + Target.Name : "")}",
        SoundCallKind.SetParameter => $"set {Name}={Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}{(Target != null ? " on " + Target.Name : "")}",
        _ => Kind.ToString(),
    };
}

/// <summary>Hears every call of the sound engine, in order, as it is made.</summary>
public interface ISoundEventSink
{
    void OnSoundCall(in SoundCall call);
}

/// <summary>Keeps every call of the sound engine for a test to read; dispose to stop recording.</summary>
public sealed class SoundEventRecorder : ISoundEventSink, IDisposable
{
    public List<SoundCall> Calls { get; } = new();

    public void OnSoundCall(in SoundCall call) => Calls.Add(call);

    /// <summary>The calls as short texts ("post klickbutton on Button", "stop scoreboardstop on Board", "set SlingshotStretchPitch=0.5").</summary>
    public List<string> Lines()
    {
        var l = new List<string>(Calls.Count);
        foreach (var c in Calls) l.Add(c.ToString());
        return l;
    }

    /// <summary>Names of the events posted (with either action), in order.</summary>
    public List<string> Posted()
    {
        var l = new List<string>();
        foreach (var c in Calls) if (c.Kind == SoundCallKind.Post && c.Name != null) l.Add(c.Name);
        return l;
    }

    public void Clear() => Calls.Clear();

    public void Dispose() => SoundEngine.RemoveSink(this);
}
