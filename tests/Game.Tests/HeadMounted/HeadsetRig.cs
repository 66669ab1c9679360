using Content;
using Content.HeadMounted;
using Engine;
using Game.Tests.Gameplay;
using Game.Tests.QMCommonTests;
using QMCommon;

namespace Game.Tests.HeadMounted;

/// <summary>
/// The head-mounted front end over the shipped content, headless: the splash scene (or "Main"
/// alone), the desktop platform with a scripted input device, an in-memory preference store and a
/// recording analytics tracker. Each rig loads the content and starts the scenes afresh (the
/// engine's reset at the end of a rig destroys the templates).
/// </summary>
sealed class HeadsetRig : IDisposable
{
    public readonly HeadlessDriver Driver = new();
    public readonly LogCapture Logs = new();
    public readonly MemoryPreferenceStore Prefs;
    static RecordingTracker? analytics;
    /// <summary>The one tracker of the process (trackers cannot be removed), emptied by every rig.</summary>
    public readonly RecordingTracker Analytics;
    public ScriptedInputDevice? Device;
    public readonly GameContent Content;

    /// <summary>The hand map is shared by every input handler of the process: the rig gives back the one it found.</summary>
    readonly TrackedNode[] handLookup = (TrackedNode[])InputHandler.handLookup.Clone();

    /// <summary>With the desktop headset in use: the mouse and keys fed at the window's boundary.</summary>
    public Engine.Desktop.DesktopInputFeed? Feed;

    public HeadsetRig(bool splash = true, bool twoHanded = true, MemoryPreferenceStore? prefs = null, GameContent? content = null, bool desktopHeadset = false)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Preferences.Store = Prefs;
        analytics ??= new RecordingTracker("headset");
        // Registered again every time: another test may have reset the facade since; a tracker
        // already installed is not added twice.
        Tracking.RegisterTracker(analytics);
        Analytics = analytics;
        Analytics.Events.Clear();
        Content = content ?? GameContent.Load();
        if (desktopHeadset) { DesktopTavolinPlatform.DeviceFactory = null; Feed = Engine.Desktop.DesktopInputFeed.Install(); }
        else DesktopTavolinPlatform.DeviceFactory = ar => Device = new ScriptedInputDevice(ar);
        DesktopTavolinPlatform.TwoHandedSupport = twoHanded;
        HeadMountedScenes.Register(Content);
        SplashScreenHandler.done = false;
        if (splash) HeadMountedScenes.Start();
        else SceneManager.LoadScene(HeadMountedScenes.Main);
    }

    public TavolinEntryPoint Entry => EngineObject.FindObjectOfType<TavolinEntryPoint>() ?? throw new InvalidOperationException("no entry point");

    public TavolinEntryPoint? EntryOrNull => EngineObject.FindObjectOfType<TavolinEntryPoint>();

    /// <summary>Runs until the state is reached; false after <paramref name="maxFrames"/>.</summary>
    public bool RunUntilState(TavolinEntryPoint.GameState state, int maxFrames = 3000) =>
        Driver.RunUntil(() => EntryOrNull is { } e && e.gameState == state && e.gameStatePrev == state, maxFrames);

    public void Frames(int n) => Driver.Frames(n);

    /// <summary>A returning player (cut-scenes seen, privacy accepted) from the start screen to a world's level board.</summary>
    public TavolinEntryPoint ToLevelBoard(WorldType world)
    {
        Assert.True(RunUntilState(TavolinEntryPoint.GameState.Start), "no start screen");
        var e = Entry;
        foreach (var c in Sequences.CutsceneList) e.gameDataPersistent.cutscenesWatched.Add(c.guid);
        e.gameDataPersistent.acceptedPrivacyPolicy = true;
        e.OnClickPlay(0);
        Assert.True(RunUntilState(TavolinEntryPoint.GameState.SelectWorld), "no world board");
        e.OnClickWorldSelect((int)world);
        Assert.True(RunUntilState(TavolinEntryPoint.GameState.SelectLevel), "no level board");
        return e;
    }

    public List<string> Faults() => Logs.Lines.Where(l => l.Type is LogType.Error or LogType.Exception or LogType.Assert).Select(l => l.Message).ToList();

    public void Dispose()
    {
        Array.Copy(handLookup, InputHandler.handLookup, handLookup.Length);
        Feed?.Dispose();
        DesktopTavolinPlatform.DeviceFactory = null;
        DesktopTavolinPlatform.TwoHandedSupport = true;
        Time.TimeScale = 1f;
        Logs.Dispose();
        Driver.Dispose();
        Preferences.Store = null!;
    }
}

