
namespace Umbrix.Engine;

/// <summary>
/// A sound: samples held in memory (interleaved floats in −1..1). Clips are assets, shared by
/// reference between sources; the audio system makes its device copy the first time one plays.
/// </summary>
public sealed class AudioClip : EngineObject
{
    float[] data;

    /// <summary>Samples per second.</summary>
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Sample frames (one value per channel each).</summary>
    public int samples => data.Length / channels;
    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;
    public bool loadState => true;

    /// <summary>Bumped by <see cref="SetData"/> so the device copy is rebuilt.</summary>
    internal int version;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "a clip needs at least one channel");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip needs a positive sample rate");
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>An empty (silent) clip of <paramref name="lengthSamples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        _ = stream; // every clip is held in memory; streaming is the device's business
        return new AudioClip(name, new float[System.Math.Max(0, lengthSamples) * System.Math.Max(1, channels)], channels, frequency);
    }

    /// <summary>A clip over these samples (interleaved when there are several channels); the array is kept, not copied.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels = 1, int frequency = 22050)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels > 0 && samples.Length % channels != 0)
            throw new ArgumentException("the sample count is not a multiple of the channel count", nameof(samples));
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>A clip from 16-bit samples.</summary>
    public static AudioClip FromSamples(string name, short[] samples, int channels = 1, int frequency = 22050)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var f = new float[samples.Length];
        for (int i = 0; i < f.Length; i++) f[i] = samples[i] / 32768f;
        return FromSamples(name, f, channels, frequency);
    }

    /// <summary>Copies samples from <paramref name="offsetSamples"/> frames in; returns false when they do not fit.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        int n = System.Math.Min(buffer.Length, data.Length - start);
        Array.Copy(data, start, buffer, 0, n);
        return true;
    }

    /// <summary>Writes samples from <paramref name="offsetSamples"/> frames in; returns false when they do not fit.</summary>
    public bool SetData(float[] buffer, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start + buffer.Length > data.Length) return false;
        Array.Copy(buffer, 0, data, start, buffer.Length);
        version++;
        return true;
    }

    internal ReadOnlySpan<float> Samples => data;

    /// <summary>The clip as a 16-bit PCM WAV file, for the device's loader.</summary>
    internal byte[] ToWav() => WavWriter.Write(data, channels, frequency);

    public override string ToString() => $"{name} (AudioClip {length:0.###} s)";
}
