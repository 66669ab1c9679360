/// <summary>
/// The current top-level state of the phone application. Only the entry point's state switch
/// writes it; presentation (the camera-feed tint) reads it.
/// </summary>
public class DremmContext
{
    /// <summary>Empty until the start-up routine enters the title screen.</summary>
    public GameStateBase? currentGameState;
    public GameStateName currentGameStateName;
}

/// <summary>Shared by the in-level states.</summary>
public class IngameContext
{
    /// <summary>Set by the retry buttons: the next level load asks for no level-start advert.</summary>
    public bool ignoreAdOnNextLevelLoad;
}
