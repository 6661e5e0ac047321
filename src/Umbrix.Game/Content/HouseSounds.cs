using Umbrix.Engine;

using static Umbrix.Engine.SynthBuffer;

namespace Umbrix.Game;

/// <summary>
/// The house's own ambience beds, seamless loops made like the other drones:
/// "AmbienceRain" (rain against the window panes: a soft hiss with drops ticking on the glass),
/// "AmbienceClock" (a long-case clock in a quiet room: tick and tock a second apart, with the
/// room's ring). The wind in the yard is the shared "AmbienceWind".
/// </summary>
internal static class HouseSounds
{
    internal static void Install()
    {
        SynthClips.Add("AmbienceRain", Rain);
        SynthClips.Add("AmbienceClock", Clock);
    }

    public static float[] Rain(uint seed)
    {
        var b = new SynthBuffer(8f, seed);
        int L = b.Length;
        // The hiss: a second longer than the loop, that second cross-faded into the start.
        var n = new SynthBuffer(b.Seconds + 1f, seed ^ 0x5EEDu);
        n.AddNoise(0, n.Seconds, Flat(), 1f).LowPass(2600).HighPass(250);
        int over = n.Length - L;
        for (int i = 0; i < L; i++)
        {
            float v = n.data[i];
            if (i < over) { float w = (float)i / over; v = v * w + n.data[L + i] * (1f - w); }
            b.data[i] = v * 0.5f;
        }
        // Drops on the glass: short bright ticks, some close and loud, most faint; none near the
        // end, so the loop's seam has no half drop in it.
        var drops = new SynthBuffer(b.Seconds, seed ^ 0xD80Fu);
        for (int k = 0; k < 260; k++)
        {
            float at = drops.Range(0f, b.Seconds - 0.05f);
            float gain = drops.Next01();
            gain = 0.08f + gain * gain * gain * 0.9f;
            float hz = drops.Range(2200f, 5200f);
            drops.AddNoise(at, 0.006f, Hit(0.05f, 12), gain);
            drops.AddTone(at, 0.02f, Const(hz), Hit(0.02f, 16), gain * 0.35f);
        }
        drops.HighPass(1200);
        for (int i = 0; i < L; i++) b.data[i] += drops.data[i];
        return b.Finish(0.45f, fadeEdges: false);
    }

    public static float[] Clock(uint seed)
    {
        var b = new SynthBuffer(2f, seed);
        Tick(b, 0.1f, 2400f, 1f);
        Tick(b, 1.1f, 1900f, 0.8f);
        b.BandPass(2000, 1.2f).Echo(0.045f, 0.25f);
        // A low hum of the room under it, whole cycles so the loop has no seam.
        b.AddTone(0, b.Seconds, Const(55f), Flat(0.015f));
        return b.Finish(0.5f, fadeEdges: false);
    }

    static void Tick(SynthBuffer b, float at, float hz, float gain)
    {
        b.AddNoise(at, 0.01f, Hit(0.02f, 9), gain);
        b.AddTone(at, 0.05f, Const(hz), Hit(0.01f, 10), gain * 0.6f);
        b.AddTone(at, 0.09f, Const(hz * 0.51f), Hit(0.01f, 8), gain * 0.25f);
    }
}
