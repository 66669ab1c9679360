using Engine;
using Platform;

namespace Game.Tests.Platform;

/// <summary>Sound time passing without a device must end and report every sound as mixing it would.</summary>
[Collection("Sound engine alone")]
public class UnheardSoundTests
{
    /// <summary>
    /// Plays the shipped bank's events one after another on objects and globally, stopping each after a
    /// while, and notes after every frame which of them still play and how many voices are in use.
    /// </summary>
    static List<string> Timeline(bool heard)
    {
        using var scene = new SoundScene();
        var names = SoundScene.GameBank.EventNames.OrderBy(n => n, StringComparer.Ordinal).ToArray();
        var emitters = new SceneObject[4];
        for (int i = 0; i < emitters.Length; i++) emitters[i] = scene.Emitter("E" + i, i * 15f - 20f);

        const int FrameSamples = AudioSystem.SampleRate / 60;
        var buffer = new float[FrameSamples * AudioSystem.OutputChannels];
        var ids = new uint[names.Length];
        var lines = new List<string>();
        for (int frame = 0; frame < names.Length * 3 + 240; frame++)
        {
            if (frame % 3 == 0 && frame / 3 < names.Length)
            {
                int k = frame / 3;
                ids[k] = SoundEngine.PostEvent(names[k], k % 5 == 4 ? null : emitters[k % emitters.Length]);
            }
            // Each one is stopped a second after it started (loops end only so).
            int stop = (frame - 60) / 3;
            if (frame >= 60 && (frame - 60) % 3 == 0 && stop < names.Length) SoundEngine.StopPlayingId(ids[stop]);
            if (frame == 200) EngineObject.DestroyImmediate(emitters[1]); // its looping sounds fade out

            if (heard) AudioSystem.Mix(buffer);
            else AudioSystem.Advance(FrameSamples);
            var playing = ids.Select((id, k) => SoundEngine.IsPlayingId(id) ? names[k] : null).Where(n => n != null);
            lines.Add($"{frame}: {SoundEngine.PlayingCount} {AudioSystem.VoiceCount} {string.Join(",", playing)}");
        }
        return lines;
    }

    [Fact]
    public void EverySoundEndsOnTheSameFrameHeardOrNot()
    {
        var heard = Timeline(heard: true);
        var unheard = Timeline(heard: false);
        Assert.Contains(heard, l => l.EndsWith(" 0 0 ", StringComparison.Ordinal)); // all ended in the end
        Assert.Contains(heard, l => l.Split(' ')[1] is var n && int.Parse(n) > 10); // and many overlapped
        Assert.Equal(heard, unheard);
    }
}
