/// <summary>
/// One screen of the phone application. The entry point's frame loop calls the current state's
/// operations; <see cref="Tick"/> names the state to run next (its own name to stay).
/// </summary>
public abstract class GameStateBase
{
    /// <summary>Runs when the state becomes current.</summary>
    public abstract void Init();

    /// <summary>Once per physics step while current.</summary>
    public virtual void FixedTick() { }

    /// <summary>Once per rendered frame while current; the name of the state to run next.</summary>
    public abstract GameStateName Tick();

    /// <summary>Late in the frame while current.</summary>
    public virtual void LateTick() { }

    /// <summary>After the scaled content camera has followed the tracked camera.</summary>
    public virtual void TickAfterCameraUpdate() { }

    /// <summary>Runs when the state stops being current.</summary>
    public abstract void Stop();

    /// <summary>The application was sent to the background while this state was current.</summary>
    public virtual void OnApplicationPause() { }
}

/// <summary>
/// The states of the phone application. 0 to 6 are the top-level states; 7, 8, 9 and 11 run
/// nested inside <see cref="Ingame"/>; nothing is registered under <see cref="Ingame_PlaceLevel"/>.
/// </summary>
public enum GameStateName
{
    TitleScreen = 0,
    Scanning = 1,
    Settings = 2,
    WorldSelect = 3,
    BuyWorld = 4,
    LevelSelect = 5,
    Ingame = 6,
    Ingame_Play = 7,
    Ingame_LevelWin = 8,
    Ingame_LevelLose = 9,
    Ingame_PlaceLevel = 10,
    Ingame_RestartLevel = 11,
}
