using System.Numerics;
using CloudLibrary;
using Content;
using Content.Phone;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// The phone application for the benches, driven like a player with the pointer only: the shipped
/// content, the simulated cloud with a headless presenter, an in-memory preference store.
/// </summary>
sealed class PhoneRoad
{
    public readonly ScriptedInputSource Input;
    public readonly DremmEntryPoint Entry;
    public readonly HeadlessPresenter Presenter = new();
    readonly Action frame;

    /// <param name="frame">One frame: the headless clock's or the window's.</param>
    /// <param name="cloudFolder">Where the simulated cloud keeps its files (in memory without one).</param>
    public PhoneRoad(Action frame, GameContent content, IPreferenceStore store, string? cloudFolder = null)
    {
        this.frame = frame;
        Preferences.Store = store;
        SimulatedCloud.Install(Presenter, cloudFolder);
        Nimbra.NIMBRASDK.EnsureStarted();
        DremmSettings.SetStartValues();
        Input = ScriptedInputSource.Install();
        Entry = DremmScene.Build(content);
    }

    public GameStateName State => Entry.dremmContext.currentGameStateName;

    public bool RunUntil(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            frame();
        }
        return condition();
    }

    public void TapAt(Vector2 screen)
    {
        Input.MovePointer(screen);
        Input.PressPointer();
        frame();
        Input.ReleasePointer();
        frame();
    }

    /// <summary>From start-up to the given level in play, placed on the coffee table; false when a step did not come.</summary>
    public bool ToLevel(int level)
    {
        DremmSplashScreen.Apply(-1, -1, level);
        if (!RunUntil(() => Entry.IsStarted, 3000)) return false;
        TapAt(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.9f));
        var hint = Entry.scanningGameStateData.tutorialTapToPlace;
        if (!RunUntil(() => hint != null && hint.ActiveInHierarchy, 600)) return false;
        TapAt(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.9f));
        var ingame = (IngameGameState)Entry.gameStates[GameStateName.Ingame];
        return RunUntil(() => State == GameStateName.Ingame && ingame.currentLevelState == IngameGameState.LevelState.HaveLevel
            && Entry.levelContext.isInitialized && Entry.levelContext.levelSpawnEffect == null, 3000);
    }
}
