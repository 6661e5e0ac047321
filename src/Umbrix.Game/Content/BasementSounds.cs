using Umbrix.Engine;

using static Umbrix.Engine.SynthBuffer;

namespace Umbrix.Game;

/// <summary>The sounds of the basement and the clinic under it.</summary>
internal static class BasementSounds
{
    /// <summary>
    /// Water dripping into a flooded concrete room, as a seamless loop: a drop every half second to
    /// two seconds, each a short rising "plink" with a tick of noise, ringing off the walls. No drop
    /// starts in the last second and a half, so the echoes die before the loop comes round.
    /// </summary>
    public static float[] Drips(uint seed)
    {
        var b = new SynthBuffer(9f, seed);
        float t = b.Range(0.1f, 0.5f);
        while (t < b.Seconds - 1.5f)
        {
            float pitch = b.Range(850f, 1700f);
            b.AddTone(t, 0.07f, Slide(pitch, pitch * b.Range(1.4f, 1.9f)), Hit(0.002f, 9f), b.Range(0.3f, 0.7f));
            b.AddNoise(t, 0.015f, Hit(0.001f, 10f), 0.12f);
            t += b.Range(0.5f, 2f);
        }
        b.HighPass(300f).Echo(0.083f, 0.38f).LowPass(5200f);
        return b.Finish(0.45f, fadeEdges: false);
    }
}
