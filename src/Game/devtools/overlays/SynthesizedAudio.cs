/*
 * Makes audio clips whose samples are computed by a callback. GenerateSineBeep creates a new
 * generator for each clip and passes its read and position methods along, so no two clips share a
 * sample position.
 */
namespace QMCommon
{
    /// <summary>Audio clips made from generators rather than recordings.</summary>
    public static class SynthesizedAudio
    {
        public const int sampleRate = 44100;

        public abstract class Generator
        {
            public float frequency;
            public float amplitude;
            public int position;

            public abstract void OnAudioRead(float[] samples);

            public void OnAudioSetPosition(int newPosition) => position = newPosition;
        }

        public sealed class SineGenerator : Generator
        {
            public override void OnAudioRead(float[] samples)
            {
                for (int i = 0; i < samples.Length; i++)
                {
                    // The position carries over between calls, so the wave runs on across buffers
                    // without a jump. At 1000 Hz one period spans 44.1 samples.
                    samples[i] = amplitude * MathF.Sin(frequency * 6.2831855f * position / sampleRate);
                    position++;
                }
            }
        }

        /// <summary>A one-channel sine beep of the given frequency (Hz), amplitude and length (s).</summary>
        public static AudioClip GenerateSineBeep(float frequency, float amplitude, float lengthInSeconds)
        {
            var g = new SineGenerator { frequency = frequency, amplitude = amplitude };
            // 0.25 s gives 11025 samples; a zero or negative length still gives one.
            int samples = Math.Max(1, (int)MathF.Round(lengthInSeconds * sampleRate));
            return AudioClip.Create("Synthesized Audio", samples, 1, sampleRate, false, g.OnAudioRead, g.OnAudioSetPosition);
        }
    }
}
