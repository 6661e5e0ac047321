namespace Umbrix.Engine;

/// <summary>
/// A mono sample buffer with the few building blocks the game's sounds are made of: noise,
/// tones, filters and envelopes. Everything is deterministic (a seeded generator), so a sound is
/// the same on every run and can be cached.
/// </summary>
public sealed class SynthBuffer
{
    public const int Rate = 22050;

    public readonly float[] data;
    uint rng;

    public SynthBuffer(float seconds, uint seed)
    {
        data = new float[System.Math.Max(1, (int)(seconds * Rate))];
        rng = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int Length => data.Length;
    public float Seconds => (float)data.Length / Rate;

    /// <summary>Uniform in −1..1.</summary>
    public float Noise()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 8388608f - 1f;
    }

    /// <summary>Uniform in 0..1.</summary>
    public float Next01() => (Noise() + 1f) * 0.5f;

    public float Range(float a, float b) => a + (b - a) * Next01();

    static int At(float t) => (int)(t * Rate);

    /// <summary>Adds white noise shaped by an envelope over [start, start+len).</summary>
    public SynthBuffer AddNoise(float start, float len, Func<float, float> env, float gain = 1f)
    {
        int a = At(start), n = At(len);
        for (int i = 0; i < n && a + i < data.Length; i++)
            if (a + i >= 0) data[a + i] += Noise() * env((float)i / n) * gain;
        return this;
    }

    /// <summary>Adds a tone whose frequency (Hz) and level follow functions of the phase 0..1 of the span.</summary>
    public SynthBuffer AddTone(float start, float len, Func<float, float> freq, Func<float, float> env, float gain = 1f, Wave wave = Wave.Sine)
    {
        int a = At(start), n = At(len);
        double phase = 0;
        for (int i = 0; i < n && a + i < data.Length; i++)
        {
            float u = (float)i / n;
            phase += freq(u) / Rate;
            phase -= System.Math.Floor(phase);
            float p = (float)phase;
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.Tau),
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Saw => 2f * p - 1f,
                Wave.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
                _ => 0f,
            };
            if (a + i >= 0) data[a + i] += v * env(u) * gain;
        }
        return this;
    }

    /// <summary>One-pole low-pass over [start, start+len) (the whole clip by default).</summary>
    public SynthBuffer LowPass(float cutoffHz, float start = 0f, float len = -1f)
    {
        float k = 1f - MathF.Exp(-MathF.Tau * cutoffHz / Rate);
        Span(start, len, out int a, out int b);
        float y = 0f;
        for (int i = a; i < b; i++) { y += k * (data[i] - y); data[i] = y; }
        return this;
    }

    /// <summary>One-pole high-pass over a span.</summary>
    public SynthBuffer HighPass(float cutoffHz, float start = 0f, float len = -1f)
    {
        float k = 1f - MathF.Exp(-MathF.Tau * cutoffHz / Rate);
        Span(start, len, out int a, out int b);
        float y = 0f;
        for (int i = a; i < b; i++) { y += k * (data[i] - y); data[i] -= y; }
        return this;
    }

    /// <summary>A resonant band-pass (biquad) centred on <paramref name="hz"/>.</summary>
    public SynthBuffer BandPass(float hz, float q, float start = 0f, float len = -1f)
    {
        float w = MathF.Tau * hz / Rate, alpha = MathF.Sin(w) / (2f * q), cos = MathF.Cos(w);
        float b0 = alpha, b2 = -alpha, a0 = 1f + alpha, a1 = -2f * cos, a2 = 1f - alpha;
        Span(start, len, out int a, out int b);
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = a; i < b; i++)
        {
            float x = data[i];
            float y = (b0 * x + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            data[i] = y;
        }
        return this;
    }

    /// <summary>Adds a decaying echo (a small room).</summary>
    public SynthBuffer Echo(float delay, float feedback)
    {
        int d = System.Math.Max(1, At(delay));
        for (int i = d; i < data.Length; i++) data[i] += data[i - d] * feedback;
        return this;
    }

    /// <summary>Soft clipping, for shots and stingers.</summary>
    public SynthBuffer Drive(float amount)
    {
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Tanh(data[i] * amount);
        return this;
    }

    /// <summary>Scales to a peak level and fades the last few milliseconds so the end does not click.</summary>
    public float[] Finish(float peak = 0.8f, bool fadeEdges = true)
    {
        float max = 0f;
        for (int i = 0; i < data.Length; i++) max = MathF.Max(max, MathF.Abs(data[i]));
        float g = max > 1e-6f ? peak / max : 0f;
        int fade = fadeEdges ? System.Math.Min(data.Length / 4, At(0.004f)) : 0;
        for (int i = 0; i < data.Length; i++)
        {
            float f = 1f;
            if (i < fade) f = (float)i / fade;
            else if (i >= data.Length - fade) f = (float)(data.Length - 1 - i) / fade;
            data[i] *= g * f;
        }
        return data;
    }

    void Span(float start, float len, out int a, out int b)
    {
        a = System.Math.Clamp(At(start), 0, data.Length);
        b = len < 0f ? data.Length : System.Math.Clamp(a + At(len), 0, data.Length);
    }

    // ---- envelopes (u is 0..1 across the span) ----

    /// <summary>A sharp attack and an exponential decay.</summary>
    public static Func<float, float> Hit(float attack = 0.02f, float decay = 6f)
        => u => u < attack ? u / attack : MathF.Exp(-decay * (u - attack));

    /// <summary>Rises, holds, falls: a sound that swells.</summary>
    public static Func<float, float> Swell(float rise = 0.3f, float fall = 0.3f)
        => u => u < rise ? u / rise : u > 1f - fall ? (1f - u) / fall : 1f;

    public static Func<float, float> Flat(float level = 1f) => _ => level;

    public static Func<float, float> Const(float hz) => _ => hz;

    public static Func<float, float> Slide(float from, float to) => u => from + (to - from) * u;
}

public enum Wave { Sine, Square, Saw, Triangle }
