using CloudLibrary;
using Engine;

namespace Game.Tests.App;

/// <summary>
/// Start-up against a cloud that answers late, never, or from a damaged store: the phone application
/// still reaches its title within the logos' time and the driver's bound for one answer, and goes
/// on as it does offline.
/// </summary>
public class CloudHangTests : IDisposable
{
    const int Yes = 2;
    const float FrameTime = 1f / 30f;
    /// <summary>The two logos with their fades and holds, the bound for one answer, and a second to spare.</summary>
    static readonly int TitleWithin = (int)((5f + Lumeno.ANSWER_TIMEOUT + 1f) / FrameTime);

    readonly string folder = Path.Combine(Path.GetTempPath(), "dremm-hang-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        LibraryScript.Reset();
        CloudScenario.Reset();
        CloudStore.UseMemory();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    public sealed record Case(string Name, string? Store, string? Scenario, Action? Arrange, bool TermsAsked)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        new("stored consent null", """{"SessionPlayer":"p1","Consents":{"p1":{"tos":null}}}""", null, null, TermsAsked: true),
        new("stored consents of the player null", """{"SessionPlayer":"p1","Consents":{"p1":null}}""", null, null, TermsAsked: true),
        new("stored answer the library never gives", """{"SessionPlayer":"p1","Consents":{"p1":{"tos":{"Version":"1","Answer":77}}}}""", null, null, TermsAsked: true),
        new("scenario consent null", null, """{"consents":[null]}""", null, TermsAsked: true),
        new("scenario consent without fields", null, """{"consents":[{}]}""", null, TermsAsked: true),
        new("latency 1e308", null, """{"latencyMs":1e308}""", null, TermsAsked: true),
        new("latency 1e400", null, """{"latencyMs":1e400}""", null, TermsAsked: true),
        new("latency above the bound", null, """{"latencyMs":3600000}""", null, TermsAsked: true),
        new("session start never answered", null, null, () => LibraryScript.SetDefault("Session_RegisterPlayer", ScriptedAnswer.Nothing), TermsAsked: false),
        new("consents never answered", null, null, () => LibraryScript.SetDefault("Consents_GetConsents", ScriptedAnswer.Nothing), TermsAsked: false),
        new("terms dialog never set up", null, null, () => LibraryScript.SetDefault("TosDialog_Initialize", ScriptedAnswer.Nothing), TermsAsked: false),
        new("answer of the terms never stored", null, null, () => LibraryScript.SetDefault("Consents_UpdateAnswer", ScriptedAnswer.Nothing), TermsAsked: true),
        // A fault inside the library while it makes its answer: the caller is answered with an error.
        new("consents answer fails inside the library", null, null, () => CloudScenario.Consents.Add(null!), TermsAsked: false),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Start_up_reaches_the_title_within_the_bound(Case c)
    {
        LibraryScript.Reset();
        Directory.CreateDirectory(folder);
        if (c.Store != null) File.WriteAllText(Path.Combine(folder, CloudStore.StoreFileName), c.Store);
        CloudStore.UseFolder(folder);
        using var log = new LogCapture();
        using var app = new PhoneApp(keepCloud: true);
        app.Driver.FrameTime = FrameTime;
        IReadOnlyList<string> warnings = c.Scenario != null ? CloudScenario.Load(c.Scenario) : [];
        c.Arrange?.Invoke();
        int showsBefore = SimulatedLibrary.TosDialogShows;

        int frames = 0;
        while (!app.Entry.IsStarted && frames < TitleWithin)
        {
            app.Frame();
            frames++;
        }
        Assert.True(app.Entry.IsStarted, $"still on the boot screen after {frames} frames");
        Assert.Equal(GameStateName.TitleScreen, app.State);
        Assert.Equal(c.TermsAsked, SimulatedLibrary.TosDialogShows > showsBefore);
        if (c.Scenario != null)
        {
            Assert.Single(warnings);
            Assert.InRange(CloudScenario.LatencyMs, 0, CloudScenario.MaxLatencyMs);
            Assert.Equal("tos", Assert.Single(CloudScenario.Consents).Id);
        }
        if (c.Store != null)
            Assert.Equal(Yes, CloudStore.StoredConsent(app.Entry.lumeno!.GetPlayerID(), "tos")?.Answer);
    }

    [Fact]
    public void A_session_start_given_up_is_retried_as_offline_and_the_late_answer_reaches_nobody()
    {
        LibraryScript.Reset();
        using var log = new LogCapture();
        using var app = new PhoneApp();
        app.Driver.FrameTime = FrameTime;
        // The first start is answered only after the bound; later ones at once.
        LibraryScript.Enqueue("Session_RegisterPlayer", ScriptedAnswer.Late((int)((Lumeno.ANSWER_TIMEOUT + 20f) / FrameTime)));
        Assert.True(app.RunUntil(() => app.Entry.IsStarted, TitleWithin));
        var lumeno = app.Entry.lumeno!;
        Assert.False(lumeno.IsInitialized);
        Assert.True(log.Has(LogType.Warning, "did not answer within"));

        // The retry comes one retry delay later, as after a network failure, and succeeds; the abandoned answer changes nothing.
        Assert.True(app.RunUntil(() => lumeno.IsInitialized, (int)(70f / FrameTime)), "the session start was not retried");
        var player = lumeno.GetPlayerID();
        app.Frames((int)(30f / FrameTime));
        Assert.Equal(player, lumeno.GetPlayerID());
        Assert.Equal(player, CloudStore.StoredPlayer);
        Assert.Equal(1, SimulatedLibrary.TosDialogShows);
    }
}
