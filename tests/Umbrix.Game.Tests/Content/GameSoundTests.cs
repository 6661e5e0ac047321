/*
 * Checks the synthesised clips through three routes: the engine's asset lookup, the clip cache and
 * the raw generator. The first test sweeps the whole name list for format and loudness, the second
 * compares repeated and neighbouring clips, and the third measures the loop point of the ambience
 * clips.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The house's synthesised sounds, as the engine's clip library serves them.</summary>
public sealed class GameSoundTests
{
    [Fact]
    public void Every_synthesised_clip_is_short_audible_in_range_and_named_as_an_asset()
    {
        Assert.True(SynthClips.Names.Count >= 60);
        foreach (var name in SynthClips.Names)
        {
            var clip = Assets.Get<AudioClip>(name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip!.name);
            Assert.Equal((1, 22050), (clip.channels, clip.frequency));
            Assert.InRange(clip.length, 0.05f, 10f);
            float peak = 0f;
            // A NaN sample turns the peak into NaN, which then fails the range pattern below.
            foreach (var v in clip.Samples) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.True(peak is > 0.1f and <= 1f, $"{name} peaks at {peak}");
        }
        Assert.Null(Assets.Get<AudioClip>("NoSuchSound"));
    }

    [Fact]
    public void Synthesised_sounds_are_the_same_every_run_and_variants_differ()
    {
        Assert.Equal(SynthSounds.Step("Wood", 42, false), SynthSounds.Step("Wood", 42, false));
        var a = SynthClips.Get("StepWood1")!;
        var b = SynthClips.Get("StepWood2")!;
        // Same instance, so a second request is served without building another clip.
        Assert.Same(a, SynthClips.Get("StepWood1"));
        Assert.Equal(["StepWood1", "StepWood2", "StepWood3", "StepWood4"], GameClips.StepSet("Wood").Select(c => c.name));
        Assert.Empty(GameClips.StepSet("Lava"));
        Assert.NotEqual(a.Samples.ToArray(), b.Samples.ToArray());
    }

    [Fact]
    public void Ambience_drones_loop_without_a_jump_at_the_seam()
    {
        foreach (var name in new[] { "AmbienceDrone", "AmbienceDark", "AmbienceWind", "AmbienceBasement" })
        {
            var s = SynthClips.Get(name)!.Samples;
            // On looping, the last sample is followed by the first, so this is the step heard at
            // the wrap. With a largest inner step of 0.02, up to 0.031 passes.
            float seam = MathF.Abs(s[0] - s[^1]);
            float typical = 0f;
            for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= typical * 1.5f + 1e-3f, $"{name}: seam step {seam} against largest step {typical}");
        }
    }
}
