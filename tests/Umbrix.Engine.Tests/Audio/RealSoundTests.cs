using Umbrix.Engine.Audio;
using Umbrix.Engine.Core;
using Umbrix.Engine.Hosting;

namespace Umbrix.Engine.Tests.Audio;

/// <summary>Sound through the real device (a PulseAudio null sink under test.sh).</summary>
public sealed class RealSoundTests
{
    public RealSoundTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    [SoundFact]
    public void A_synthesised_clip_plays_on_the_sound_device()
    {
        Assert.True(AudioSystem.EnsureDevice(), "the sound device did not open although a PulseAudio server answers");
        Assert.True(AudioSystem.DeviceReady);
        Assert.True(Raylib_cs.Raylib.IsAudioDeviceReady());

        var clip = Assets.Get<AudioClip>("AmbienceDrone")!;
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.Play();
        var host = new HeadlessHost();
        host.Step(3);

        Assert.True(source.isPlaying);
        Assert.True(source.isPlayingOnDevice, "raylib does not report the sound as playing");
        Assert.False(Debug.Memory.Contains("no sound device"));

        source.Stop();
        host.Step(1);
        Assert.False(source.isPlaying);
        Assert.False(source.isPlayingOnDevice);
    }
}
