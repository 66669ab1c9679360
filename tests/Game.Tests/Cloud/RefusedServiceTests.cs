using CloudLibrary;
using Engine;
using Game.Tests.App;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>
/// The library refuses a service's constructor (through the scenario): the constructor raises the
/// library's error and no proxy of nothing is left; the driver's start-up ends without that service,
/// logging one line, and the rest runs.
/// </summary>
public sealed class RefusedServiceTests : CloudTest
{
    public sealed record Refusal(string Stub, Func<Session, IDisposable> Make)
    {
        public override string ToString() => Stub;
    }

    public static TheoryData<Refusal> Constructors => new()
    {
        new("new_Session", _ => new Session(new IdentitySessionParameters())),
        new("new_Ads", s => new Ads(s)),
        new("new_Analytics", s => new Analytics(s)),
        new("new_Consents", s => new Consents(s)),
        new("new_TosDialog", s => new TosDialog(s)),
        new("new_Player", s => new Player(s)),
        new("new_Storage", s => new Storage(s, Storage.Scope.ScopeClientWide)),
        new("new_AppConfiguration", s => new AppConfiguration(s)),
        new("new_PushNotifications", s => new PushNotifications(s, "device-token")),
        new("new_NetworkTime", s => new NetworkTime(s)),
        new("new_Summary", s => new Summary(s)),
        new("new_Attribution", s => new Attribution(s)),
        new("new_Eraser", s => new Eraser(s)),
        new("new_ErasureDialog", s => new ErasureDialog(s, "en")),
        new("new_GameLogs", s => new GameLogs(s)),
        new("new_Assets", s => new Assets(s, true)),
    };

    [Theory]
    [MemberData(nameof(Constructors))]
    public void ARefusedConstructorRaisesTheLibrarysErrorAndLeavesNothingBehind(Refusal r)
    {
        NIMBRASDK.Initialize("test-publisher", "dremm");
        using var parameters = new IdentitySessionParameters();
        using var session = new Session(parameters);
        int handles = SettledHandleCount();
        CloudScenario.RefusedConstructors.Add(r.Stub);

        var e = Assert.Throws<InvalidOperationException>(() => r.Make(session).Dispose());
        Assert.Contains(r.Stub, e.Message);
        Assert.False(NIMBRASDK.SWIGPendingException.Pending);
        // Nothing reached the library with a handle of nothing, and nothing was dropped unchecked.
        Assert.DoesNotContain(log.Warnings, w => w.Contains("no caller checks", StringComparison.Ordinal));
        Assert.Equal(handles, SettledHandleCount());
        Assert.Empty(log.Errors);

        // Allowed again, the same constructor makes a live service.
        CloudScenario.RefusedConstructors.Clear();
        using var made = r.Make(session);
        Assert.NotEqual(0, SwigProxyHandle(made));
    }

    static nint SwigProxyHandle(IDisposable proxy) => proxy switch
    {
        Session s => s.GetSessionId() == 0 ? 0 : 1,
        Ads a => Ads.getCPtr(a).Handle,
        Analytics a => Analytics.getCPtr(a).Handle,
        Consents c => Consents.getCPtr(c).Handle,
        TosDialog d => TosDialog.getCPtr(d).Handle,
        Player p => Player.getCPtr(p).Handle,
        Storage s => Storage.getCPtr(s).Handle,
        AppConfiguration a => AppConfiguration.getCPtr(a).Handle,
        PushNotifications p => PushNotifications.getCPtr(p).Handle,
        NetworkTime n => NetworkTime.getCPtr(n).Handle,
        Summary s => Summary.getCPtr(s).Handle,
        Attribution a => Attribution.getCPtr(a).Handle,
        Eraser e => Eraser.getCPtr(e).Handle,
        ErasureDialog d => ErasureDialog.getCPtr(d).Handle,
        GameLogs g => GameLogs.getCPtr(g).Handle,
        Assets a => Assets.getCPtr(a).Handle,
        _ => throw new ArgumentException(proxy.GetType().Name),
    };

    [Fact]
    public void AScenarioFileRefusesConstructorsByName()
    {
        CloudScenario.Load("""{ "refuseConstructors": ["new_Ads", "new_TosDialog_1"] }""");
        NIMBRASDK.Initialize("test-publisher", "dremm");
        using var parameters = new IdentitySessionParameters();
        using var session = new Session(parameters);
        Assert.Throws<InvalidOperationException>(() => new Ads(session));
        Assert.Throws<InvalidOperationException>(() => new TosDialog(session));
        // Only the overload named is refused.
        using var dialog = new TosDialog(session, "en");
        using var analytics = new Analytics(session);
    }

    [Fact]
    public void APlayerOfNoSessionIsANullReferenceNotAPlayerOfNothing()
    {
        Assert.Throws<NullReferenceException>(() => new Player((IdentitySessionBase)null!));
        Assert.Throws<NullReferenceException>(() => new Player((Player)null!));
    }

    /// <summary>The services the driver makes, and what is off without each.</summary>
    public static TheoryData<string, bool, bool> DriverRefusals => new()
    {
        // stub, adverts on, analytics on
        { "new_Session", false, false },
        { "new_Ads", false, true },
        { "new_Analytics", true, false },
        { "new_Consents", true, true },
        { "new_TosDialog", true, true },
    };

    [Theory]
    [MemberData(nameof(DriverRefusals))]
    public void TheDriversStartUpEndsWithoutTheRefusedServiceAndLogsItOnce(string stub, bool adverts, bool analytics)
    {
        CloudScenario.RefusedConstructors.Add(stub);
        using var rig = new LumenoRig();
        Assert.True(rig.WaitForStartUp(), "the start-up wait did not end");
        rig.RunSeconds(2);
        Assert.False(rig.Lumeno.IsWaitingForResponse);
        Assert.Equal(1, log.Count(LogType.Warning, "The cloud library refused the"));

        // Asked as the play state asks when every bird is spent: an answer, never an error.
        Assert.Equal(adverts, rig.Lumeno.IsAdAvailable(Lumeno.rewardExtraBird));
        var answers = new List<Lumeno.AdResult>();
        if (!adverts)
        {
            rig.Lumeno.ShowAd(Lumeno.rewardPlacement, answers.Add);
            Assert.Equal([Lumeno.AdResult.Failed], answers);
            rig.Frame();
            Assert.False(rig.Paused);
        }

        int events = CloudStore.Analytics.Count;
        rig.Lumeno.Track("probe").AddParameter("n", 1).Submit();
        rig.Frame();
        Assert.Equal(analytics ? events + 1 : events, CloudStore.Analytics.Count);
        Assert.Empty(log.Errors);
    }
}

/// <summary>
/// The phone game with one of the driver's services refused: it reaches play, the lose board and the
/// win board as without the cloud, with the refused service off.
/// </summary>
public sealed class RefusedServiceGameTests : IDisposable
{
    public void Dispose() => QMCommon.Tracking.ResetForTests();

    [Theory]
    [MemberData(nameof(RefusedServiceTests.DriverRefusals), MemberType = typeof(RefusedServiceTests))]
    public void TheGameReachesPlayTheLoseBoardAndTheWinBoard(string stub, bool adverts, bool analytics)
    {
        var save = Saves.Played(Saves.LevelsOf(WorldType.Beach), [3]);
        using var app = new PhoneApp(Saves.Store(save));
        CloudScenario.RefusedConstructors.Add(stub);
        int events = CloudStore.Analytics.Count;
        app.Start();
        Assert.False(app.Entry.lumeno!.IsWaitingForResponse);

        // Play, then every bird spent: the last chance only where adverts run, then the lose board.
        app.IntoLevel(0);
        foreach (var bird in app.Entry.levelContext.birds)
        {
            bird.flightState = BirdFlightState.Dead;
            bird.SceneObject.SetActive(false);
        }
        Assert.True(app.RunUntil(() => app.Play.currentGameState == PlayGameState.GameState.LastChance || !ReferenceEquals(app.Ingame.currentGameState, app.Play), 900),
            "spent birds neither offered a bird nor ended the play");
        Assert.Equal(adverts, ReferenceEquals(app.Ingame.currentGameState, app.Play));
        if (adverts) app.Click(app.Entry.playGameStateData.buttonFinishLevel!);
        Assert.True(app.RunUntil(() => ReferenceEquals(app.Ingame.currentGameState, app.Lose), 900), "the lose board did not come");

        // Again, won: the win board reaches its buttons, its advert offered only where adverts run.
        app.IntoLevel(0);
        app.DevKey(KeyCode.K);
        Assert.True(app.RunUntil(() => app.Win.currentState == LevelWinGameState.State.Idle, 2400), "the win board did not reach its buttons: " + app.Win.currentState);
        Assert.Equal(adverts, app.Entry.levelWinGameStateData.doubleRewardButtonGlowEffect!.ActiveSelf);
        // The adverts service reports its own offers ("ad_event"); the game's events go through analytics.
        Assert.Equal(analytics, CloudStore.Analytics.Skip(events).Any(r => r.Name != "ad_event"));
    }
}
