/*
 * Exercises the SDK's start-up, logging and version record, then the session with its callbacks,
 * profile fields and credentials. Library answers are delivered when the test pumps, so a check on
 * a handler's effect comes after Pump or Application.Update. Object, session and handle counts
 * taken beforehand show whether native objects and callback records were released. The logger is
 * static, so the test that sets it also clears it.
 */
using CloudLibrary;
using Nimbra;

namespace Game.Tests.Cloud;

/// <summary>The application lifecycle, the SDK facade and the identity session's own frame.</summary>
public class SessionAndApplicationTests : CloudTest
{
    [Fact]
    public void TheLibrarysLogLinesReachTheSinkOnlyThroughThePumpAndSetLoggerNoneStopsThem()
    {
        var lines = new List<string>();
        Nimbra.Application.SetLogger(lines.Add);
        try
        {
            NIMBRASDK.Initialize("test-publisher", "dremm");
            // Initialising only queues the line; the sink receives it during Update.
            Assert.Empty(lines);
            Nimbra.Application.Update();
            Assert.Equal(["application initialised"], lines);
            Nimbra.Application.SetLogger(null);
            NIMBRASDK.Initialize("test-publisher", "dremm");
            Nimbra.Application.Update();
            // The second initialisation ran with no logger, so the list still holds just the first
            // line.
            Assert.Single(lines);
        }
        finally { Nimbra.Application.SetLogger(null); }
        // An empty publisher is rejected with the same exception type as a null argument.
        Assert.Throws<ArgumentNullException>(() => NIMBRASDK.Initialize("", "dremm"));
    }

    [Fact]
    public void TheSdkVersionIsAViewOfTheLibrarysOwnRecord()
    {
        int live = SimulatedLibrary.LiveObjectsOf("Version");
        using (var v = NIMBRASDK.SdkVersion!) Assert.Matches(@"^\d+\.\d+\.\d+\.\d+$", v.String);
        Assert.Equal(NIMBRASDK.LumenoSdkMajor, NIMBRASDK.SdkVersion!.Major);
        // The record may first appear when it is read, so a starting count of 0 allows 1; beyond
        // that, repeated reads must not add records.
        Assert.True(SimulatedLibrary.LiveObjectsOf("Version") <= Math.Max(live, 1));
        Assert.Null(NIMBRASDK.EngineVersion);
        Assert.StartsWith("https://", Nimbra.Application.ServerProduction);
    }

    [Fact]
    public void ASessionIsReleasedOnceAndEveryOperationAfterwardsIsRefused()
    {
        NIMBRASDK.Initialize("test-publisher", "dremm");
        Settle();
        // All three baselines precede the parameters and the session, so the final comparison
        // covers everything this test makes.
        int live = SimulatedLibrary.LiveObjects, handles = SwigHandleTable.Count, sessions = SimulatedLibrary.LiveObjectsOf("Session");
        using var parameters = new IdentitySessionParameters { ClientId = "c", ClientSecret = "s3cret" };
        using var copy = new IdentitySessionParameters(parameters);
        Assert.Equal(("c", "s3cret"), (copy.ClientId, copy.ClientSecret));
        Assert.DoesNotContain("s3cret", copy.ToString());

        var session = new Session(parameters);
        session.RegisterPlayer(() => { }, _ => { });
        // The registration completes here, which is why the access token can be read afterwards.
        Pump();
        using (var p = session.GetParams()) Assert.Equal("c", p!.ClientId);
        Assert.NotEqual("", session.GetAccessTokenString());
        using (var token = session.GetAccessToken()) Assert.False(token!.IsExpired());

        // A service made from the session keeps the native session alive after the proxy is gone.
        var analytics = new Analytics(session);
        int tokenRequests = 0;
        // Both attachments are still waiting when the session is disposed, and no pump runs in
        // between. Their token callbacks must then never be called, so the counter stays 0 even
        // after two later pumps.
        session.Attach(() => { tokenRequests++; return "t1"; }, _ => { });
        session.Attach(() => { tokenRequests++; return "t2"; }, _ => { });
        session.Dispose();
        session.Dispose();
        // The proxy is gone, but the analytics service still holds the native session, so the
        // count is one above the baseline.
        Assert.Equal(sessions + 1, SimulatedLibrary.LiveObjectsOf("Session"));
        analytics.Log("after the session proxy");
        analytics.Dispose();
        Pump(2);
        Assert.Equal(0, tokenRequests);
        // With the service disposed and the pumps run, the last hold on the native session is
        // gone.
        Assert.Equal(sessions, SimulatedLibrary.LiveObjectsOf("Session"));

        Assert.Equal("Session", Assert.Throws<ObjectDisposedException>(() => session.RegisterPlayer(() => { }, _ => { })).ObjectName);
        Assert.Throws<ObjectDisposedException>(() => session.GetAccountId());
        Assert.Throws<ObjectDisposedException>(() => session.GetProfileFieldsAsJson());
        Assert.Throws<ObjectDisposedException>(() => new Analytics(session));
        // Disposed by hand because the counts are compared before the using declarations end;
        // those then dispose both a second time.
        parameters.Dispose();
        copy.Dispose();
        Settle();
        Assert.Equal(live, SimulatedLibrary.LiveObjects);
        Assert.Equal(handles, SwigHandleTable.Count);
    }

    [Fact]
    public void ARaisingHandlerIsLoggedItsRecordReleasedAndTheProcessGoesOn()
    {
        NIMBRASDK.Initialize("test-publisher", "dremm");
        using var parameters = new IdentitySessionParameters();
        using var session = new Session(parameters);
        int handles = SettledHandleCount();
        session.RegisterPlayer(() => throw new InvalidOperationException("handler boom"), _ => { });
        // The handler raises inside this call, and the exception must end up in the error log
        // rather than reach the test.
        Pump();
        Assert.Contains(log.Errors, e => e.Contains("handler boom"));
        // The callback's record has to be released even though its handler failed; otherwise the
        // handle count would stay higher.
        Assert.Equal(handles, SwigHandleTable.Count);
        Assert.Equal(0, session.PendingCallbackCount);
    }

    [Fact]
    public void TheProfileAndCredentialsGoThroughTheLibraryAndSecretsStayOutOfTexts()
    {
        NIMBRASDK.Initialize("test-publisher", "dremm");
        using var parameters = new IdentitySessionParameters();
        using var session = new Session(parameters);
        session.SetProfileField("level", new Variant(12));
        session.SetProfileFields(new Dictionary<string, Variant> { ["name"] = new Variant("Zoë") });
        Assert.Equal("{\"level\":\"12\",\"name\":\"Zo\\u00EB\"}", session.GetProfileFieldsAsJson());
        session.ClearProfileFields();
        Assert.Equal("{}", session.GetProfileFieldsAsJson());

        using var email = VantrelAccountNetworkCredentialsBuilder.Create("a@b.invalid", "hunter2");
        Assert.Equal((NetworkProvider.ProviderVantrelAccount, "vantrel"), (email.GetNetworkProvider(), email.GetNetworkName()));
        Assert.DoesNotContain("hunter2", email.GetCredentials());
        // The text form is only a type name, so logging a credentials object does not reveal the
        // password.
        Assert.Equal("NetworkCredentials", email.ToString());
        using var google = GoogleNetworkCredentialsBuilder.Create("id", "token");
        Assert.Equal(NetworkProvider.ProviderGoogle, google.GetNetworkProvider());
        Assert.Throws<ArgumentNullException>(() => DummyNetworkCredentialsBuilder.Create(null!));
    }
}
