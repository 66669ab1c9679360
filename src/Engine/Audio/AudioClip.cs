using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// A piece of sound: interleaved float samples in −1..1 at its own frequency and channel count.
/// A clip is either held in memory (from a sample array, a WAV file, or filled once by a sample
/// callback at creation) or streamed (its callback is asked for samples while it plays).
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Fills <paramref name="data"/> (interleaved, its whole length) with the next samples.</summary>
    public delegate void ReadSamples(float[] data);

    /// <summary>Tells a streamed clip's producer that reading restarts at sample frame <paramref name="position"/>.</summary>
    public delegate void SetSamplePosition(int position);

    /// <summary>Frames asked of a sample callback at a time.</summary>
    public const int CallbackFrames = 4096;

    string name;
    float[]? data;

    AudioClip(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        this.name = name;
        Samples = lengthSamples;
        Channels = channels;
        Frequency = frequency;
        IsStreamed = stream;
    }

    public override string Name { get => name; set => name = value; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int Samples { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    public bool IsStreamed { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? Samples / (float)Frequency : 0f;

    internal float[]? Data => data;
    internal ReadSamples? Reader { get; private set; }
    internal SetSamplePosition? PositionSetter { get; private set; }

    /// <summary>A silent clip in memory of the given size, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream) =>
        Create(name, lengthSamples, channels, frequency, stream, null, null);

    /// <summary>
    /// A clip whose samples come from <paramref name="pcmReaderCallback"/>: asked once at creation for the
    /// whole clip when not streamed, or while playing when streamed (then <paramref name="pcmSetPositionCallback"/>
    /// hears of every restart).
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream,
        ReadSamples? pcmReaderCallback, SetSamplePosition? pcmSetPositionCallback = null)
    {
        Validate(lengthSamples, channels, frequency);
        if (stream && pcmReaderCallback == null)
            throw new ArgumentException("a streamed clip needs a sample callback", nameof(pcmReaderCallback));
        var clip = new AudioClip(name, lengthSamples, channels, frequency, stream)
        {
            Reader = pcmReaderCallback,
            PositionSetter = pcmSetPositionCallback,
        };
        if (stream) return clip;

        clip.data = new float[(long)lengthSamples * channels];
        if (pcmReaderCallback != null)
        {
            pcmSetPositionCallback?.Invoke(0);
            var chunk = new float[Math.Min(CallbackFrames, lengthSamples) * channels];
            for (int frame = 0; frame < lengthSamples; frame += CallbackFrames)
            {
                int n = Math.Min(CallbackFrames, lengthSamples - frame);
                if (chunk.Length != n * channels) chunk = new float[n * channels];
                pcmReaderCallback(chunk);
                Array.Copy(chunk, 0, clip.data, (long)frame * channels, n * channels);
            }
        }
        return clip;
    }

    /// <summary>A clip in memory holding a copy of <paramref name="samples"/> (interleaved).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "at least one channel");
        int frames = samples.Length / channels;
        Validate(frames, channels, frequency);
        var clip = new AudioClip(name, frames, channels, frequency, false) { data = new float[frames * channels] };
        Array.Copy(samples, clip.data, frames * channels);
        return clip;
    }

    static void Validate(int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 1) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "a clip holds at least one sample frame");
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), "1 to 8 channels");
        if (frequency < 1000 || frequency > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "1000 to 192000 frames per second");
    }

    /// <summary>Copies samples into the clip from frame <paramref name="offsetSamples"/>; false for a streamed clip.</summary>
    public bool SetData(float[] samples, int offsetSamples)
    {
        if (data == null || offsetSamples < 0 || offsetSamples >= Samples) return false;
        long start = (long)offsetSamples * Channels;
        int n = (int)Math.Min(samples.Length, data.Length - start);
        Array.Copy(samples, 0, data, start, n);
        return true;
    }

    /// <summary>Copies samples out of the clip from frame <paramref name="offsetSamples"/>; false for a streamed clip.</summary>
    public bool GetData(float[] samples, int offsetSamples)
    {
        if (data == null || offsetSamples < 0 || offsetSamples >= Samples) return false;
        long start = (long)offsetSamples * Channels;
        int n = (int)Math.Min(samples.Length, data.Length - start);
        Array.Copy(data, start, samples, 0, n);
        return true;
    }

    /// <summary>Reads a WAV file (PCM 8, 16, 24 or 32 bit, or 32-bit float).</summary>
    public static AudioClip LoadWav(string path) =>
        FromWav(System.IO.Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Decodes WAV bytes; a malformed or unsupported file raises an error that says why.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(pos + 4, 4));
            if (size < 0) throw new InvalidDataException($"{name}: bad chunk size");
            int body = pos + 8;
            int avail = Math.Min(size, bytes.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (avail < 16) throw new InvalidDataException($"{name}: short format chunk");
                var f = bytes.Slice(body, avail);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = bytes.Slice(body, avail);
                haveData = true;
            }
            pos = body + size + (size & 1);
        }
        if (!haveFmt || !haveData) throw new InvalidDataException($"{name}: missing {(haveFmt ? "data" : "fmt ")} chunk");
        bool isFloat = format == 3 && bits == 32;
        bool isInt = format == 1 && bits is 8 or 16 or 24 or 32;
        if (!isFloat && !isInt) throw new InvalidDataException($"{name}: unsupported sample format {format} with {bits} bits");
        if (channels < 1) throw new InvalidDataException($"{name}: no channels");

        int bytesPer = bits / 8;
        int frames = pcm.Length / (bytesPer * channels);
        if (frames < 1) throw new InvalidDataException($"{name}: no samples");
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            samples[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return Create(name, samples, channels, rate);
    }
}
