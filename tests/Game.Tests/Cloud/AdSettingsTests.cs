/*
 * Checks where the advert settings get their values and how far the client secret travels. One
 * test clears the environment variable and compares the app's settings with the shipped file; the
 * other sets a recognisable secret, runs a session, and searches the log and the written files for
 * it. The variable, the cloud store and the tracking state are process-wide, so Dispose puts them
 * back after each test.
 */
using CloudLibrary;
using Dremm.TestSupport;
using Engine;
using Game.Tests.App;

namespace Game.Tests.Cloud;

/// <summary>The advert settings as the game reads them: the shipped designer file, the client secret from the environment.</summary>
public sealed class AdSettingsTests : IDisposable
{
    /// <summary>
    /// Read before the test body changes the variable, so that Dispose can restore the value the
    /// process started with; null restores an unset variable.
    /// </summary>
    readonly string? previousSecret = Environment.GetEnvironmentVariable(AdSettings.ClientSecretVariable);
    readonly string folder = Path.Combine(Path.GetTempPath(), "dremm-adsettings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(AdSettings.ClientSecretVariable, previousSecret);
        CloudStore.UseMemory();
        QMCommon.Tracking.ResetForTests();
        // The folder exists only if the test created it. DirectoryNotFoundException is an
        // IOException, so a missing folder is passed over like a locked one.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void TheGameTakesTheShippedDesignerFileAndThePlaceholderSecretWithoutTheVariable()
    {
        // Must precede building the app, whose settings are compared right after construction
        // without a Start.
        Environment.SetEnvironmentVariable(AdSettings.ClientSecretVariable, null);
        using var app = new PhoneApp();
        var s = app.Entry.adSettings;
        var file = global::Content.GameContent.LoadSettings<AdSettings>("AdSettings");
        Assert.Equal(("Vantrel", "Dremm", "dremm-desktop", "placeholder", 60f), (s.publisher, s.productName, s.clientId, s.clientSecret, s.retryInitalizDelay));
        Assert.Equal((file.publisher, file.productName, file.clientId, file.clientSecret), (s.publisher, s.productName, s.clientId, s.clientSecret));
    }

    [Fact]
    public void TheSecretFromTheVariableReachesTheSessionButNoLogAndNoWrittenFile()
    {
        const string secret = "s3cr3t-7f1c9a0e-never-shown";
        Environment.SetEnvironmentVariable(AdSettings.ClientSecretVariable, secret);
        using var log = new LogCapture();
        using var app = new PhoneApp();
        Directory.CreateDirectory(folder);
        // Chosen before Start, so that what the session writes from start-up on lands in the
        // folder searched below.
        CloudStore.UseFolder(folder);
        // A failing step, so that the driver's warnings are among the lines searched.
        LibraryScript.Enqueue("Consents_GetConsents", ScriptedAnswer.Error(0, "service down"));
        Assert.Equal(secret, app.Entry.adSettings.clientSecret);
        Assert.DoesNotContain(secret, app.Entry.adSettings.ToString());

        app.Start();
        var lumeno = app.Entry.lumeno!;
        // What the library was given, read back from the session's own parameters.
        Assert.Equal(secret, SessionSecret(lumeno));
        lumeno.Track("probe").AddParameter("n", 1).Submit();
        app.Frames(5);
        // Ends the session before the log and the files are searched, so its shutdown output is
        // covered too.
        lumeno.OnDestroy();

        Assert.Contains(log.Lines, l => l.Message.Contains("Consent failed to download", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
        var written = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        // Guards the next check, which would pass over an empty list without having searched
        // anything.
        Assert.NotEmpty(written);
        Assert.All(written, f => Assert.DoesNotContain(secret, Read(f)));
        var data = Environment.GetEnvironmentVariable(Application.DataDirVariable);
        if (data != null && Directory.Exists(data))
            Assert.All(Directory.GetFiles(data, "*", SearchOption.AllDirectories), f => Assert.DoesNotContain(secret, Read(f)));
    }

    /// <summary>A file's text, shared with whoever holds it open (a lock file held by this process reads as empty).</summary>
    static string Read(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    static string SessionSecret(Lumeno lumeno)
    {
        // The session is a private field, so it is found by name; renaming that field in Lumeno
        // makes GetField return null and this helper throw.
        var field = typeof(Lumeno).GetField("session", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var session = (Nimbra.Session)field.GetValue(lumeno)!;
        using var parameters = session.GetParams()!;
        return parameters.ClientSecret;
    }
}
