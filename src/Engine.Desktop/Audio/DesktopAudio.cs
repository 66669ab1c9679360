using Raylib_cs;

namespace Engine.Desktop;

public static partial class DesktopServices
{
    static partial void InitAudio() => DesktopAudio.Open();
    static partial void ShutdownAudio() => DesktopAudio.Close();
}

/// <summary>
/// The sound device: a float stereo stream fed from the engine's software mixer once per frame.
/// Without a usable device (no sound card) a null device takes its place: it lets the frame's worth
/// of sound time pass in the mixer so that voices still advance and finish on time, without making
/// samples nobody would hear.
/// </summary>
internal static unsafe class DesktopAudio
{
    /// <summary>Frames per device buffer (two are queued): about 43 ms each.</summary>
    internal const int StreamFrames = 2048;
    const double MaxNullSeconds = 0.25;

    static readonly float[] buffer = new float[StreamFrames * AudioSystem.OutputChannels];
    static AudioStream stream;
    static bool open, deviceReady;
    static double pendingFrames;

    /// <summary>Whether <see cref="Open"/> ran and <see cref="Close"/> has not.</summary>
    internal static bool IsOpen => open;

    /// <summary>Whether a real sound device is playing the mix (false: the null device).</summary>
    internal static bool DeviceReady => deviceReady;

    internal static void Open()
    {
        if (open) return;
        open = true;
        pendingFrames = 0;
        using var muted = SoundDeviceProbe.DeviceLikely() ? null : SoundDeviceProbe.Mute();
        try
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            Raylib.InitAudioDevice();
            deviceReady = Raylib.IsAudioDeviceReady();
            if (deviceReady)
            {
                stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, AudioSystem.OutputChannels);
                if (Raylib.IsAudioStreamValid(stream)) Raylib.PlayAudioStream(stream);
                else
                {
                    Raylib.CloseAudioDevice();
                    deviceReady = false;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            deviceReady = false;
        }
        if (!deviceReady) Log.Info("[DesktopAudio::Open] no sound device; the game runs silent");
        Host.RenderPass += Pump;
    }

    internal static void Close()
    {
        if (!open) return;
        open = false;
        Host.RenderPass -= Pump;
        if (!deviceReady) return;
        deviceReady = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    /// <summary>Once per frame: tops up the device's queue, or lets the frame's time pass on the null device.</summary>
    internal static void Pump()
    {
        if (deviceReady)
        {
            // At most both queued buffers can be free.
            for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
            {
                AudioSystem.Mix(buffer);
                fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, StreamFrames);
            }
            return;
        }
        pendingFrames += Math.Min(Time.UnscaledDeltaTime, MaxNullSeconds) * AudioSystem.SampleRate;
        while (pendingFrames >= 1)
        {
            int n = (int)Math.Min(StreamFrames, pendingFrames);
            AudioSystem.Advance(n);
            pendingFrames -= n;
        }
    }
}
