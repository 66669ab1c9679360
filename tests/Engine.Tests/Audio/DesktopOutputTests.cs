/*
 * Checks that desktop audio opens, plays and closes without logging errors, with or without a
 * sound device.
 */
using Engine.Desktop;

namespace Engine.Tests.Audio;

public class DesktopOutputTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    public void Dispose()
    {
        // Covers a test that threw while output was open; after a normal run this is a second
        // Close.
        DesktopAudio.Close();
        driver.Dispose();
    }

    [Fact]
    public void WithoutASoundDeviceTheGameRunsSilentlyAndSoundTimeStillPasses()
    {
        var problems = new List<string>();
        Action<string, string, LogType> listen = (m, _, t) => { if (t is LogType.Error or LogType.Exception or LogType.Assert) problems.Add(m); };
        Log.MessageReceived += listen;
        try
        {
            DesktopAudio.Open();
            Assert.True(DesktopAudio.IsOpen);
            var src = Heard.Source(Heard.Constant(0.2f, 0.5f));
            src.Play();
            driver.Frames(30); // half a second
            // The 0.2 s clip must have ended within the 30 frames; with a device present this is
            // not checked.
            if (!DesktopAudio.DeviceReady) Assert.False(src.IsPlaying);
            DesktopAudio.Close();
            Assert.False(DesktopAudio.IsOpen);
            driver.Frames(2);
        }
        finally { Log.MessageReceived -= listen; }
        Assert.Empty(problems);
    }
}
