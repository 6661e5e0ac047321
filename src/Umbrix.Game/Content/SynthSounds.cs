/*
 * Builds sound clips as sample arrays. A public recipe makes a SynthBuffer of fixed or given
 * length from its seed, adds layers of noise and tone at times in seconds, filters them and
 * returns what Finish gives; Creak, Click and Thump only add to the caller's buffer. Order
 * matters: a filter works on what the buffer holds by then, so a layer added later escapes it, and
 * a filter given a start and a length touches that stretch only. Pitch and envelope functions take
 * u, which runs from 0 to 1 over the layer. Random values come from the seeded buffer, so adding
 * or moving a draw alters the sound.
 */
using Umbrix.Engine;

using static Umbrix.Engine.SynthBuffer;

namespace Umbrix.Game;

/// <summary>
/// The recipes of the game's sounds, each a few layers of noise and tone. Each takes the buffer's
/// seed from its name, so the four variants of a footstep differ and every run sounds the same.
/// </summary>
internal static class SynthSounds
{
    // ---- footsteps ----

    public static float[] Step(string surface, uint seed, bool landing)
    {
        var b = new SynthBuffer(landing ? 0.45f : 0.3f, seed);
        // A landing stretches and strengthens the layers that use this factor. The longer buffer
        // leaves room for it: the water splash lasts 0.25 × 1.8 = 0.45 s, exactly the landing
        // clip.
        float heavy = landing ? 1.8f : 1f;
        switch (surface)
        {
            case "Wood":
                b.AddTone(0, 0.12f * heavy, Slide(b.Range(120, 150), 80), Hit(0.03f, 7), 0.9f * heavy);
                // The thud is already in the buffer, so the band-pass shapes it together with the
                // noise; the triangle knock that follows stays unfiltered.
                b.AddNoise(0, 0.16f * heavy, Hit(0.01f, 9), 0.8f).BandPass(b.Range(700, 1100), 1.6f);
                b.AddTone(0.02f, 0.12f, Const(b.Range(330, 420)), Hit(0.1f, 8), 0.12f, Wave.Triangle);
                break;
            case "Concrete":
                b.AddNoise(0, 0.09f * heavy, Hit(0.005f, 12), 1f).HighPass(b.Range(900, 1400)).LowPass(5200);
                // Added after the high-pass, which would otherwise strip out a thud of 90 Hz and
                // below.
                b.AddTone(0, 0.08f * heavy, Slide(90, 55), Hit(0.02f, 8), 0.7f * heavy);
                b.AddNoise(0.03f, 0.12f, Hit(0.2f, 10), 0.25f);
                break;
            case "Metal":
                b.AddNoise(0, 0.05f, Hit(0.005f, 14), 0.9f).HighPass(1200);
                // Three ringing partials with no simple ratio between them give the clang. They
                // last the whole clip, so a landing rings longer without using the weight factor.
                foreach (var hz in new[] { b.Range(380, 460), b.Range(1050, 1200), b.Range(1900, 2150) })
                    b.AddTone(0, b.Seconds, Const(hz), Hit(0.005f, 9), 0.22f);
                b.AddTone(0, 0.1f * heavy, Slide(110, 60), Hit(0.02f, 9), 0.6f * heavy);
                break;
            case "Carpet":
                // Two low-passes in a row cut the highs more steeply than one, which muffles the
                // step.
                b.AddNoise(0, 0.16f * heavy, Hit(0.08f, 7), 1f).LowPass(b.Range(450, 650)).LowPass(900);
                b.AddTone(0, 0.1f * heavy, Slide(80, 50), Hit(0.05f, 7), 0.5f * heavy);
                break;
            case "Grass":
                for (int i = 0; i < 9; i++)
                    b.AddNoise(b.Range(0, 0.18f), b.Range(0.01f, 0.03f), Hit(0.1f, 5), b.Range(0.3f, 0.8f));
                // Both filters run once over the nine gathered blades. The low thud comes
                // afterwards because the 1800 Hz high-pass would remove it.
                b.HighPass(1800).LowPass(7000);
                b.AddTone(0, 0.08f * heavy, Slide(85, 55), Hit(0.05f, 8), 0.25f * heavy);
                break;
            case "Gravel":
                // Stones grinding under the sole: a burst of short grains at the heel and another at
                // the toe, lower and denser than grass, over a dull thud.
                for (int burst = 0; burst < 2; burst++)
                {
                    // The second burst starts 0.06 to 0.09 s later, yet the grains of a landing
                    // spread over 0.126 s, so there the two bursts overlap.
                    float at = burst == 0 ? 0f : b.Range(0.06f, 0.09f);
                    for (int i = 0; i < 14; i++)
                        b.AddNoise(at + b.Range(0, 0.07f * heavy), b.Range(0.004f, 0.014f), Hit(0.05f, 6), b.Range(0.4f, 1f));
                }
                b.BandPass(b.Range(1300, 1900), 0.7f).LowPass(4500);
                b.AddTone(0, 0.09f * heavy, Slide(95, 60), Hit(0.03f, 8), 0.35f * heavy);
                break;
            case "Water":
                b.AddNoise(0, 0.25f * heavy, Hit(0.05f, 5), 1f).BandPass(b.Range(900, 1500), 0.9f);
                for (int i = 0; i < 4; i++)
                {
                    // Each droplet chirps upwards to 2.2 times its starting pitch, for example
                    // from 350 to 770 Hz.
                    float f0 = b.Range(350, 600);
                    b.AddTone(b.Range(0.02f, 0.15f), 0.05f, Slide(f0, f0 * 2.2f), Hit(0.1f, 4), 0.18f);
                }
                break;
            case "Tile":
                // A hard, bright heel click over a short knock.
                b.AddNoise(0, 0.06f, Hit(0.003f, 10), 1f).HighPass(2200);
                b.AddTone(0, 0.08f, Const(b.Range(2300, 2800)), Hit(0.01f, 9), 0.35f);
                b.AddTone(0, 0.06f * heavy, Slide(140, 80), Hit(0.02f, 10), 0.25f * heavy);
                break;
            default:
                // Surface names are matched exactly, case included, so a new floor needs its own
                // case before it is asked for here.
                throw new ArgumentException("unknown surface " + surface);
        }
        return b.Finish(landing ? 0.9f : 0.7f);
    }

    // ---- doors, drawers, fixtures ----

    static void Creak(SynthBuffer b, float start, float len, float pitch, float gain)
    {
        // The pitch always climbs, since the two ranges do not meet: a pitch of 190 starts at 171
        // to 209 Hz and ends at 228 to 285 Hz.
        float p0 = pitch * b.Range(0.9f, 1.1f), p1 = pitch * b.Range(1.2f, 1.5f);
        float wob = b.Range(5, 9);
        // Here u * len is the time in seconds, so wob is the number of wobbles a second, each
        // swinging the pitch by 25 Hz either way.
        b.AddTone(start, len, u => p0 + (p1 - p0) * u + 25f * MathF.Sin(u * len * wob * MathF.Tau),
            Swell(0.15f, 0.35f), gain, Wave.Saw);
        // The band-pass is held to the creak's own stretch, so sounds elsewhere in the clip keep
        // their tone. Anything already lying within that stretch is filtered too.
        b.BandPass(pitch * 5f, 1.2f, start, len);
    }

    static void Click(SynthBuffer b, float at, float hz, float gain)
    {
        // A 12 ms snap of noise with a short pitched tone under it. The whole click ends 0.03 s
        // after its start, so leave at least that much room in the buffer.
        b.AddNoise(at, 0.012f, Hit(0.02f, 10), gain);
        b.AddTone(at, 0.03f, Const(hz), Hit(0.01f, 14), gain * 0.5f);
    }

    static void Thump(SynthBuffer b, float at, float hz, float len, float gain)
    {
        // The pitch falls by half, from 1.4 to 0.7 times hz: a thump of 60 slides from 84 to 42
        // Hz.
        b.AddTone(at, len, Slide(hz * 1.4f, hz * 0.7f), Hit(0.01f, 7), gain);
        b.AddNoise(at, len * 0.5f, Hit(0.01f, 12), gain * 0.4f);
    }

    public static float[] DoorOpen(uint seed)
    {
        var b = new SynthBuffer(1.3f, seed);
        Creak(b, 0.08f, 1.1f, 190, 0.6f);
        Click(b, 0f, 1800, 0.9f);
        return b.Finish(0.75f);
    }

    public static float[] DoorClose(uint seed)
    {
        var b = new SynthBuffer(0.9f, seed);
        b.AddNoise(0, 0.25f, Swell(0.8f, 0.2f), 0.25f).LowPass(500, 0, 0.25f);
        // The thump begins just where the rush of air and its low-pass end, at 0.25 s, and so
        // keeps its full sound; the latch follows 0.01 s later.
        Thump(b, 0.25f, 75, 0.45f, 1f);
        Click(b, 0.26f, 1500, 0.7f);
        return b.Echo(0.045f, 0.25f).Finish(0.85f);
    }

    public static float[] DoorCreak(uint seed)
    {
        var b = new SynthBuffer(2.2f, seed);
        Creak(b, 0f, 1.1f, 170, 0.7f);
        // Starts 0.1 s before the first creak has ended, so the two run into each other without a
        // gap.
        Creak(b, 1.0f, 1.2f, 150, 0.6f);
        return b.Finish(0.7f);
    }

    public static float[] DoorSlam(uint seed)
    {
        var b = new SynthBuffer(1.2f, seed);
        Thump(b, 0f, 60, 0.8f, 1.2f);
        // This low-pass covers the first 0.2 s of the thump as well as the crack of noise.
        b.AddNoise(0, 0.1f, Hit(0.005f, 10), 0.9f).LowPass(2500, 0, 0.2f);
        return b.Echo(0.06f, 0.35f).Drive(1.5f).Finish(0.95f);
    }

    public static float[] DoorLocked(uint seed)
    {
        var b = new SynthBuffer(0.6f, seed);
        foreach (var t in new[] { 0f, 0.07f, 0.16f, 0.27f, 0.36f })
        {
            // The click is shifted by up to 15 ms and varied in pitch and strength, so the five
            // rattles do not sound mechanical; the low knock stays on the beat.
            Click(b, t + b.Range(0, 0.015f), b.Range(900, 1300), b.Range(0.6f, 1f));
            b.AddTone(t, 0.06f, Const(b.Range(90, 130)), Hit(0.05f, 10), 0.35f);
        }
        return b.Finish(0.8f);
    }

    public static float[] DoorUnlock(uint seed)
    {
        var b = new SynthBuffer(0.7f, seed);
        b.AddNoise(0, 0.25f, Swell(0.3f, 0.5f), 0.2f).BandPass(3000, 2f, 0, 0.3f);
        Click(b, 0.3f, 2100, 0.9f);
        Click(b, 0.42f, 1500, 1f);
        // Starts with the second click and makes the bolt ring as it goes home.
        b.AddTone(0.42f, 0.2f, Const(620), Hit(0.01f, 10), 0.2f, Wave.Triangle);
        return b.Finish(0.8f);
    }

    public static float[] Drawer(uint seed, bool opening)
    {
        var b = new SynthBuffer(0.8f, seed);
        b.AddNoise(0, 0.6f, Swell(0.2f, 0.3f), 0.8f).BandPass(b.Range(500, 700), 1.1f, 0, 0.6f);
        // 40 radians over the layer make about six wobbles between 52 and 68 Hz. The rumble is
        // added after the band-pass, which is centred far above it.
        b.AddTone(0, 0.6f, u => 60f + 8f * MathF.Sin(u * 40f), Swell(0.2f, 0.3f), 0.25f, Wave.Saw);
        b.LowPass(2500);
        // Added after the low-pass so that the end stop stays crisp. The closing thump runs from
        // 0.58 to 0.78 s and just fits the 0.8 s clip.
        if (opening) Click(b, 0.6f, 900, 0.4f); else Thump(b, 0.58f, 90, 0.2f, 0.9f);
        return b.Finish(0.75f);
    }

    public static float[] Switch(uint seed, bool on)
    {
        var b = new SynthBuffer(0.15f, seed);
        Click(b, 0f, on ? 2400 : 2000, 1f);
        Click(b, 0.018f, on ? 1600 : 1300, 0.6f);
        return b.Finish(0.7f);
    }

    public static float[] Lever(uint seed, bool pull)
    {
        var b = new SynthBuffer(pull ? 0.9f : 0.5f, seed);
        if (pull)
        {
            b.AddNoise(0, 0.6f, Swell(0.1f, 0.2f), 0.6f).BandPass(1400, 2.5f, 0, 0.6f);
            b.AddTone(0, 0.6f, Slide(140, 210), Swell(0.1f, 0.2f), 0.3f, Wave.Saw);
            // Lands as the ratchet stops and ends exactly with the 0.9 s clip, so a longer pull
            // needs a longer buffer.
            Thump(b, 0.6f, 110, 0.3f, 1f);
        }
        else
        {
            Thump(b, 0f, 120, 0.35f, 1f);
            b.AddTone(0, 0.45f, Const(760), Hit(0.01f, 7), 0.25f, Wave.Triangle);
        }
        return b.Finish(0.8f);
    }

    public static float[] ValveSqueak(uint seed)
    {
        var b = new SynthBuffer(1.0f, seed);
        float f0 = b.Range(1100, 1300);
        // The squeal rises by 250 Hz over the turn, with a 40 Hz wobble that comes round about
        // nine times.
        b.AddTone(0, 0.9f, u => f0 + 250f * u + 40f * MathF.Sin(u * 60f), Swell(0.1f, 0.3f), 0.5f, Wave.Triangle);
        // The band-pass is centred on the same f0 and narrows the squeal along with the hiss. The
        // low groan is added afterwards, since this filter would all but remove it.
        b.AddNoise(0, 0.9f, Swell(0.1f, 0.3f), 0.3f).BandPass(f0, 4f, 0, 0.9f);
        b.AddTone(0, 0.9f, Slide(70, 90), Swell(0.2f, 0.3f), 0.2f, Wave.Saw);
        return b.Finish(0.6f);
    }

    // ---- keypad ----

    public static float[] Beep(uint seed, float hz, float len)
    {
        var b = new SynthBuffer(len, seed);
        b.AddTone(0, len, Const(hz), Swell(0.05f, 0.2f), 0.5f, Wave.Square).LowPass(4000);
        return b.Finish(0.5f);
    }

    public static float[] Granted(uint seed)
    {
        var b = new SynthBuffer(0.45f, seed);
        b.AddTone(0, 0.15f, Const(880), Swell(0.05f, 0.2f), 0.5f, Wave.Square);
        // A second note half as high again (1320 against 880 Hz), after a gap of 0.03 s, gives the
        // rising, friendly answer.
        b.AddTone(0.18f, 0.25f, Const(1320), Swell(0.05f, 0.3f), 0.5f, Wave.Square);
        return b.LowPass(4500).Finish(0.5f);
    }

    public static float[] Denied(uint seed)
    {
        var b = new SynthBuffer(0.6f, seed);
        b.AddTone(0, 0.55f, Const(165), Swell(0.02f, 0.1f), 0.6f, Wave.Square);
        // Set 9 Hz away from the first tone, so the two beat about nine times a second and make a
        // harsh buzz.
        b.AddTone(0, 0.55f, Const(174), Swell(0.02f, 0.1f), 0.4f, Wave.Saw);
        return b.LowPass(2500).Finish(0.55f);
    }

    // ---- items ----

    public static float[] Pickup(uint seed)
    {
        var b = new SynthBuffer(0.35f, seed);
        b.AddNoise(0, 0.18f, Hit(0.2f, 6), 0.5f).BandPass(2500, 1.5f, 0, 0.2f);
        // Must follow the band-pass, whose stretch of 0 to 0.2 s would otherwise colour the start
        // of this chime.
        b.AddTone(0.05f, 0.28f, Slide(660, 990), Hit(0.05f, 5), 0.3f, Wave.Triangle);
        return b.Finish(0.6f);
    }

    public static float[] Heal(uint seed)
    {
        var b = new SynthBuffer(0.6f, seed);
        b.AddTone(0, 0.3f, Const(523), Hit(0.05f, 4), 0.4f);
        b.AddTone(0.12f, 0.45f, Const(784), Hit(0.05f, 4), 0.4f);
        return b.Finish(0.5f);
    }

    public static float[] PaperRustle(uint seed)
    {
        var b = new SynthBuffer(0.7f, seed);
        // The latest and longest grain ends at 0.6 + 0.08 = 0.68 s, inside the 0.7 s clip.
        for (int i = 0; i < 14; i++)
            b.AddNoise(b.Range(0, 0.6f), b.Range(0.02f, 0.08f), Hit(0.2f, 5), b.Range(0.3f, 1f));
        return b.HighPass(1500).LowPass(8000).Finish(0.6f);
    }

    public static float[] FlashlightClick(uint seed)
    {
        var b = new SynthBuffer(0.08f, seed);
        Click(b, 0f, 3000, 1f);
        return b.HighPass(800).Finish(0.6f);
    }

    public static float[] BatteryInsert(uint seed)
    {
        var b = new SynthBuffer(0.45f, seed);
        b.AddNoise(0, 0.2f, Swell(0.3f, 0.3f), 0.3f).BandPass(2000, 2f, 0, 0.2f);
        Click(b, 0.22f, 1900, 1f);
        Click(b, 0.32f, 2400, 0.7f);
        return b.Finish(0.7f);
    }

    // ---- weapon ----

    public static float[] PistolShot(uint seed)
    {
        var b = new SynthBuffer(0.9f, seed);
        b.AddNoise(0, 0.25f, Hit(0.002f, 14), 1.2f);
        b.AddTone(0, 0.2f, Slide(180, 45), Hit(0.002f, 9), 1.2f);
        // The second echo also repeats the first, so copies fall at 0.09, 0.17 and 0.26 s. Drive
        // comes last and roughens these tails along with the shot.
        b.LowPass(6000).Echo(0.09f, 0.3f).Echo(0.17f, 0.2f);
        return b.Drive(2.5f).Finish(0.95f);
    }

    public static float[] PistolReload(uint seed)
    {
        var b = new SynthBuffer(1.1f, seed);
        Click(b, 0f, 1400, 0.8f);                     // magazine out
        // The filter has the same start and length as the noise, so the clicks on either side keep
        // their own tone.
        b.AddNoise(0.25f, 0.15f, Swell(0.3f, 0.3f), 0.3f).BandPass(1800, 2f, 0.25f, 0.15f);
        Click(b, 0.45f, 1700, 1f);                    // magazine in
        Click(b, 0.75f, 2200, 0.8f);                  // slide back
        Click(b, 0.85f, 1900, 1f);                    // slide forward
        return b.Finish(0.75f);
    }

    public static float[] PistolEmpty(uint seed)
    {
        var b = new SynthBuffer(0.12f, seed);
        Click(b, 0f, 2600, 1f);
        Click(b, 0.02f, 1800, 0.4f);
        return b.HighPass(600).Finish(0.6f);
    }

    // ---- the body ----

    public static float[] Heartbeat(uint seed)
    {
        var b = new SynthBuffer(0.9f, seed);
        b.AddTone(0f, 0.16f, Slide(70, 45), Hit(0.08f, 6), 1f);
        // The second beat is lower and softer than the first. Both are over by 0.42 s, and the
        // rest of the clip is the pause before the next pair; played end to end it gives about 67
        // pairs a minute.
        b.AddTone(0.24f, 0.18f, Slide(60, 38), Hit(0.08f, 6), 0.75f);
        return b.LowPass(300).Finish(0.9f);
    }

    public static float[] Breathing(uint seed, float cycle)
    {
        var b = new SynthBuffer(cycle, seed);
        // The parts scale with the cycle: one of 4 s breathes in until 1.6, pauses until 1.8,
        // breathes out until 3.8 and rests for the last 0.2 s.
        float inhale = cycle * 0.4f, exhale = cycle * 0.5f;
        b.AddNoise(0, inhale, Swell(0.6f, 0.3f), 0.6f).BandPass(1400, 1.2f, 0, inhale);
        b.AddNoise(inhale + cycle * 0.05f, exhale, Swell(0.15f, 0.7f), 0.8f).BandPass(800, 1f, inhale + cycle * 0.05f, exhale);
        return b.LowPass(4000).Finish(0.55f);
    }

    public static float[] Hurt(uint seed)
    {
        var b = new SynthBuffer(0.45f, seed);
        float f0 = b.Range(150, 190);
        b.AddTone(0, 0.4f, Slide(f0, f0 * 0.65f), Hit(0.06f, 4), 0.8f, Wave.Saw);
        b.AddNoise(0, 0.4f, Hit(0.05f, 6), 0.3f);
        // One band-pass over voice and breath together gives the mouth its vowel, and its centre
        // varies with the seed. Drive then adds the strain.
        b.BandPass(b.Range(650, 850), 1.5f).Drive(1.6f);
        return b.Finish(0.8f);
    }

    public static float[] Growl(uint seed)
    {
        var b = new SynthBuffer(1.6f, seed);
        // Swell returns a function, called here for each u and multiplied by a flutter between 0.2
        // and 1 that comes round about fourteen times, which makes the throat rattle.
        b.AddTone(0, 1.5f, u => 70f + 15f * MathF.Sin(u * 23f), u => Swell(0.2f, 0.3f)(u) * (0.6f + 0.4f * MathF.Sin(u * 90f)), 1f, Wave.Saw);
        b.AddNoise(0, 1.5f, Swell(0.2f, 0.3f), 0.4f);
        b.BandPass(420, 1.1f).Drive(2f);
        return b.Finish(0.85f);
    }

    public static float[] Impact(uint seed)
    {
        var b = new SynthBuffer(0.35f, seed);
        Thump(b, 0f, 90, 0.25f, 1f);
        b.AddNoise(0, 0.08f, Hit(0.01f, 8), 0.6f).LowPass(1800, 0, 0.1f);
        return b.Drive(1.5f).Finish(0.85f);
    }

    // ---- ambience and scares ----

    /// <summary>A drone that loops without a seam: every partial fits a whole number of cycles into the clip.</summary>
    public static float[] Drone(uint seed, float seconds, float baseHz, float noise, float noiseHz)
    {
        var b = new SynthBuffer(seconds, seed);
        float len = b.Seconds;
        // Rounds a frequency to whole cycles per clip: over 8 s, 55.3 Hz gives 442.4, so 442
        // cycles or 55.25 Hz. Max keeps at least one cycle, as for 0.25 Hz over 2 s, where 0.5
        // rounds to 0. Without this the wave would jump where the loop restarts.
        float Fit(float hz) => MathF.Max(1f, MathF.Round(hz * len)) / len;
        float beat = Fit(0.25f);
        // The loudness swells between 0.2 and 1, and its beat goes through Fit too, because a
        // swell cut off part way would click at the seam as a tone would.
        b.AddTone(0, len, Const(Fit(baseHz)), u => 0.6f + 0.4f * MathF.Sin(u * len * beat * MathF.Tau), 0.5f);
        b.AddTone(0, len, Const(Fit(baseHz * 1.5f + 0.3f)), Flat(0.25f));
        b.AddTone(0, len, Const(Fit(baseHz * 2.02f)), u => 0.5f + 0.5f * MathF.Cos(u * len * Fit(0.125f) * MathF.Tau), 0.12f, Wave.Triangle);
        if (noise > 0f)
        {
            // One second longer than the loop, to give the cross-fade its spare material, and with
            // a changed seed for a noise of its own.
            var n = new SynthBuffer(len + 1f, seed ^ 0xABCDu);
            n.AddNoise(0, n.Seconds, Flat(), 1f).BandPass(noiseHz, 0.7f).LowPass(noiseHz * 1.5f);
            // Cross-fade the extra second into the start so the noise loops too.
            int L = b.Length, over = n.Length - L;
            for (int i = 0; i < L; i++)
            {
                float v = n.data[i];
                // At i = 0 the sample is n.data[L], the direct successor of the loop's last sample
                // n.data[L - 1], so the restart is smooth; by i = over only the plain noise is
                // left. This holds for clips longer than the extra second, as in a shorter one the
                // fade would not finish.
                if (i < over) { float w = (float)i / over; v = v * w + n.data[L + i] * (1f - w); }
                // The noise swells a whole number of times, about once in 4 s: twice in an 8 s
                // clip. When the count rounds to 0 the level simply stays at 0.7.
                b.data[i] += v * noise * (0.7f + 0.3f * MathF.Sin((float)i / L * MathF.Tau * MathF.Round(len / 4f)));
            }
        }
        // Fading the edges would leave a dip in the sound each time the loop comes round.
        return b.Finish(0.5f, fadeEdges: false);
    }

    public static float[] Stinger(uint seed, float rootHz)
    {
        var b = new SynthBuffer(2.6f, seed);
        b.AddNoise(0, 0.4f, Hit(0.003f, 8), 1.2f).LowPass(3000, 0, 0.4f);
        Thump(b, 0f, 55, 1.2f, 1.4f);
        // The ratios are chosen to clash: 1.059 is a semitone above the root, 1.414 a tritone,
        // 1.498 about a fifth and 2.12 an octave and a semitone. All share one slow wobble of 2
        // percent.
        foreach (var ratio in new[] { 1f, 1.059f, 1.414f, 1.498f, 2.12f })
            b.AddTone(0.01f, 2.5f, u => rootHz * ratio * (1f + 0.02f * MathF.Sin(u * 30f)), Hit(0.01f, 2.2f), 0.35f, Wave.Saw);
        b.LowPass(5000).Echo(0.11f, 0.3f);
        return b.Drive(2f).Finish(0.95f);
    }
}
