/*
 * Checks the arithmetic that turns a sound's position into a gain and a pan, and then into the pan
 * value the sound device expects. The functions are called directly with fixed positions, so no
 * device or frame loop is involved. Distances run from a minimum of 1, up to which the gain stays
 * 1, to a maximum of 20 or 100.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public sealed class AudioSpatialTests
{
    /// <summary>
    /// Linear gain falls evenly between the two distances: at 10.5 it is (20 - 10.5) / (20 - 1) =
    /// 0.5. Logarithmic gain is minimum over distance, so 1 / 4 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 0.05f)]  // held at maxDistance 20
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 10.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 30f, 0f)]
    public void Falloff_follows_the_rolloff_mode(AudioRolloffMode mode, float distance, float gain)
        => Assert.Equal(gain, AudioSpatial.Attenuation(distance, 1f, 20f, mode), 4);

    [Fact]
    public void Pan_follows_the_listener_facing_and_blend_mixes_2d_and_3d()
    {
        var facingForward = Quaternion.Identity;
        var (g, pan) = AudioSpatial.Place(new Vector3(4, 0, 0), Vector3.Zero, facingForward, 1f, 1f, 100f, AudioRolloffMode.Logarithmic);
        Assert.Equal(0.25f, g, 4);
        Assert.Equal(1f, pan, 4); // to the right
        var turnedRight = Quaternion.Euler(0, 90, 0); // now facing +X: the sound is ahead
        (_, pan) = AudioSpatial.Place(new Vector3(4, 0, 0), Vector3.Zero, turnedRight, 1f, 1f, 100f, AudioRolloffMode.Logarithmic);
        Assert.Equal(0f, pan, 3);
        (g, pan) = AudioSpatial.Place(new Vector3(-4, 0, 0), Vector3.Zero, facingForward, 0.5f, 1f, 100f, AudioRolloffMode.Logarithmic);
        // Half blend lies midway between the flat gain 1 and the 3D gain 0.25, giving 0.625; the
        // pan of -1 is halved likewise.
        Assert.Equal(0.625f, g, 4);
        Assert.Equal(-0.5f, pan, 4);
        // With blend 0 the distance of 50 has no effect.
        Assert.Equal((1f, 0f), AudioSpatial.Place(new Vector3(50, 0, 0), Vector3.Zero, facingForward, 0f, 1f, 100f, AudioRolloffMode.Linear));
    }

    [Fact]
    public void The_device_pan_puts_left_at_one()
    {
        // Measured on the null sink: raylib 5.5 sends pan 1 to the left channel.
        Assert.Equal(1f, RaylibAudioBackend.ToDevicePan(-1f));
        Assert.Equal(0.5f, RaylibAudioBackend.ToDevicePan(0f));
        Assert.Equal(0f, RaylibAudioBackend.ToDevicePan(1f));
    }
}
