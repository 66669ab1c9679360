using System.Numerics;
using Content;
using Content.Phone;
using Engine;
using QMCommon.AR;

namespace Game.Tests.App;

/// <summary>
/// The phone application as the player meets it, headless: the scene "Dremm" with the shipped
/// content, a manual clock, a scripted pointer and keyboard and an in-memory preference store
/// (or a given one). Taps on 3D buttons go through the pointer ray as a player's would.
/// </summary>
sealed class PhoneApp : IDisposable
{
    public readonly HeadlessDriver Driver = new();
    public readonly ScriptedInputSource Input;
    public readonly DremmEntryPoint Entry;
    /// <summary>The simulated cloud's presenter: the terms dialog waits here when the scenario leaves it to a person.</summary>
    public readonly CloudLibrary.HeadlessPresenter Presenter = new();
    readonly IPreferenceStore previousStore;
    readonly bool previousDeveloperKeys = DeveloperMode.Enabled;

    /// <param name="behindLogos">Built as the executable builds it: the boot screen first, the content loaded and the rest built behind the first logo.</param>
    public PhoneApp(IPreferenceStore? store = null, GameContent? content = null, bool keepCloud = false, int seed = 1, bool behindLogos = false)
    {
        // The engine's random source is process-wide and seeded from the clock: the room's scan, the
        // characters' idle reactions and so the last bits of every contact would otherwise differ from
        // run to run and with the tests that ran before.
        Rand.InitState(seed);
        // The simulated cloud behind the binding, as the executable has it; a second run of a test keeps the first run's cloud files.
        Game.Tests.Cloud.TestCloud.Install();
        Nimbra.NIMBRASDK.EnsureStarted();
        if (!keepCloud)
        {
            CloudLibrary.LibraryScript.Reset();
            CloudLibrary.CloudScenario.Reset();
            CloudLibrary.CloudStore.UseMemory();
        }
        CloudLibrary.SimulatedLibrary.Presenter = Presenter;
        previousStore = Preferences.Store;
        Preferences.Store = store ?? new MemoryPreferenceStore();
        DremmSettings.SetStartValues();
        Cloud.TestCloud.Install();
        CloudLibrary.CloudScenario.Reset();
        Input = ScriptedInputSource.Install();
        Entry = behindLogos ? DremmScene.BuildBehindLogos(() => content ?? GameContent.Load()) : DremmScene.Build(content);
    }

    /// <summary>Runs after every frame (a window test shows each frame).</summary>
    public Action? AfterFrame;

    public void Frame()
    {
        Driver.Frame();
        AfterFrame?.Invoke();
    }

    public GameStateName State => Entry.dremmContext.currentGameStateName;
    public GameStateBase? Current => Entry.dremmContext.currentGameState;
    public IngameGameState Ingame => (IngameGameState)Entry.gameStates[GameStateName.Ingame];
    public PlayGameState Play => (PlayGameState)Ingame.gameStates[GameStateName.Ingame_Play];
    public LevelWinGameState Win => Entry.levelWinGameState!;
    public LevelLoseGameState Lose => (LevelLoseGameState)Ingame.gameStates[GameStateName.Ingame_LevelLose];
    public DremmGameDataPersistent Save => Entry.gameDataPersistent;

    /// <summary>Runs frames until start-up has entered the title screen.</summary>
    public PhoneApp Start()
    {
        Assert.True(RunUntil(() => Entry.IsStarted, 2000), "start-up did not reach the title screen");
        // The phone stays where it is: the desktop rig's mouse look is off while the pointer aims.
        if (StandaloneCamera.Instance?.HaveMouseFocus() == true)
        {
            Input.Tap(KeyCode.F);
            Frame();
        }
        return this;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public bool RunUntil(Func<bool> condition, int frames = 3000)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>A press and release at a screen point (pixels, origin at the bottom left), one frame each.</summary>
    public void TapAt(Vector2 screen)
    {
        Input.MovePointer(screen);
        Input.PressPointer();
        Frame();
        Input.ReleasePointer();
        Frame();
    }

    /// <summary>A tap somewhere no 3D button or UI control is (the screen's top middle).</summary>
    public void TapAnywhere() => TapAt(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.9f));

    /// <summary>Where an object's position shows on the screen through the content camera.</summary>
    public Vector2 ScreenPointOf(Component c)
    {
        var cam = ARContentCamera.Instance!.scaledCamera!;
        var p = cam.WorldToScreenPoint(c.Transform.Position);
        Assert.True(p.Z > 0f, c.Name + " is behind the content camera");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>What the pointer ray hits at a screen point, and whether the engine's UI is there: for messages of failed taps.</summary>
    public string WhatIsAt(Vector2 screen)
    {
        Input.MovePointer(screen);
        Frame();
        int hit = DremmAux.GetClosestColliderToTouch();
        var ui = EventSystem.Current;
        return (hit >= 0 ? DremmAux.hitInfo[hit].collider!.SceneObject.Name : "nothing") + (ui != null && ui.IsPointerOverUiObject() ? " under the UI" : "")
            + (ui?.CurrentSelected != null ? ", selected " + ui.CurrentSelected.Name : "");
    }

    /// <summary>Taps a 3D button through the pointer ray.</summary>
    public void Tap(Component button) => TapAt(ScreenPointOf(button));

    /// <summary>Taps an engine UI button (as the event system delivers a click).</summary>
    public void Click(Button button)
    {
        Assert.True(button.IsActiveAndEnabled && button.Interactable, button.Name + " cannot be clicked");
        var c = new Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(c);
        TapAt(new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
    }

    public void Back()
    {
        Input.Tap(KeyCode.Escape);
        Frame();
    }

    public void DevKey(KeyCode key)
    {
        DeveloperMode.Enabled = true;
        Input.Tap(key);
        Frame();
    }

    /// <summary>From the title to the level in play: tap, place (the first placement leads straight into the onboarding level), level loaded.</summary>
    public void ToFirstLevel()
    {
        TapAnywhere();
        Assert.Equal(GameStateName.Scanning, State);
        PlaceLevel();
        Assert.True(RunUntil(() => State == GameStateName.Ingame && Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel), "the level did not load");
    }

    /// <summary>In a level in play: the developer key that loses it, then waits until the lose board runs.</summary>
    public PhoneApp ToLoseBoard()
    {
        DevKey(KeyCode.L);
        Assert.True(RunUntil(() => Lose.currentState == LevelLoseGameState.State.Running, 300), "the lose board did not show");
        return this;
    }

    /// <summary>From the title of a returning player's save: tap, place the level, and stand in world select.</summary>
    public PhoneApp ToWorldSelect()
    {
        TapAnywhere();
        PlaceLevel();
        Assert.True(RunUntil(() => State == GameStateName.WorldSelect, 600), "placement did not lead to world select but to " + State);
        return this;
    }

    /// <summary>Starts a level of the whole list (as level select does) and waits until it is in play.</summary>
    public void IntoLevel(int index)
    {
        DremmSettings.selectedLevel = index;
        Entry.DEBUG_GotoGameState(GameStateName.Ingame);
        Assert.True(RunUntil(() => Ingame.currentLevelState == IngameGameState.LevelState.HaveLevel && ReferenceEquals(Ingame.currentGameState, Play), 1200),
            "the level did not load");
    }

    /// <summary>While scanning: waits until the centre of the view finds a surface (the tap-to-place hint shows), then taps.</summary>
    public void PlaceLevel()
    {
        var hint = Entry.scanningGameStateData.tutorialTapToPlace;
        Assert.True(RunUntil(() => hint != null && hint.ActiveInHierarchy, 600), "the view's centre found no surface to place the level on: "
            + string.Join("; ", Entry.surfaceVisualiser!.GetAllSurfaces().Values.Select(v => v.surfaceGameObject.Transform.Position + "/" + v.surfaceGameObject.ActiveInHierarchy))
            + " camera " + QMCommon.AR.ARCamera.Instance!.GetARCamera()!.Transform.Position + " looking " + QMCommon.AR.ARCamera.Instance!.GetARCamera()!.Transform.Forward);
        TapAnywhere();
    }

    public void Dispose()
    {
        DeveloperMode.Enabled = previousDeveloperKeys;
        Input.Dispose();
        Driver.Dispose();
        Time.TimeScale = 1f;
        Preferences.Store = previousStore;
        DremmSettings.SetStartValues();
        CloudLibrary.CloudScenario.Reset();
    }
}
