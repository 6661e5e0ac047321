using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Stopwatch = System.Diagnostics.Stopwatch;
using Umbrix.Engine.Audio;
using Umbrix.Engine.Core;
using Umbrix.Engine.Hosting;

namespace Umbrix.Engine.Tests.Audio;

/// <summary>Sound through the real device (a PulseAudio null sink under test.sh), and the silent fallback.</summary>
public sealed class RealSoundTests
{
    public RealSoundTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        AudioSystem.UseDevice = true;
    }

    static AudioSource Speaker(string clip)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Assets.Get<AudioClip>(clip)!;
        source.loop = true;
        return source;
    }

    [SoundFact]
    public void A_synthesised_clip_plays_on_the_sound_device()
    {
        Assert.True(AudioSystem.EnsureDevice(), "the sound device did not open although a PulseAudio server answers");
        Assert.True(Raylib_cs.Raylib.IsAudioDeviceReady());

        var source = Speaker("AmbienceDrone");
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

    [SoundFact]
    public void The_sound_reaches_the_sink_on_the_side_it_is_panned_to()
    {
        Assert.True(AudioSystem.EnsureDevice());
        var sink = DefaultSinkMonitor();
        var source = Speaker("KeypadDenied");
        source.panStereo = -1f; // hard left
        var rec = Process.Start(new ProcessStartInfo("parec", $"-d {sink} --format=s16le --channels=2 --rate=22050 --latency-msec=50")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var captured = new MemoryStream();
        var copy = rec.StandardOutput.BaseStream.CopyToAsync(captured);
        try
        {
            source.Play();
            var host = new HeadlessHost();
            // The first sound of a fresh device starts about 0.9 s late: play for real time.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 2.5) { host.Step(1); Thread.Sleep(15); }
            source.Stop();
            host.Step(1);
        }
        finally
        {
            rec.Kill();
            rec.WaitForExit();
            copy.Wait(2000);
        }
        var bytes = captured.ToArray();
        double left = 0, right = 0;
        int frames = bytes.Length / 4;
        for (int i = 0; i < frames; i++)
        {
            double l = BitConverter.ToInt16(bytes, i * 4), r = BitConverter.ToInt16(bytes, i * 4 + 2);
            left += l * l;
            right += r * r;
        }
        Assert.True(frames > 22050, $"parec captured only {frames} frames");
        double leftRms = System.Math.Sqrt(left / frames), rightRms = System.Math.Sqrt(right / frames);
        Assert.True(leftRms > 500, $"the sink heard almost nothing (left RMS {leftRms:0})");
        Assert.True(leftRms > 20 * (rightRms + 1), $"panned left but right RMS {rightRms:0} against left {leftRms:0}");
    }

    static string DefaultSinkMonitor()
    {
        using var p = Process.Start(new ProcessStartInfo("pactl", "get-default-sink") { RedirectStandardOutput = true, UseShellExecute = false })!;
        string name = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return (name.Length > 0 ? name : "test_sink") + ".monitor";
    }

    [NoSoundFact]
    public void Without_a_device_the_game_says_so_once_and_runs_silent()
    {
        AudioSystem.CloseDeviceForTests();
        Debug.Memory.Clear();
        var source = Speaker("Heartbeat");
        source.Play();
        var host = new HeadlessHost();
        host.Step(3);
        source.PlayOneShot(Assets.Get<AudioClip>("Pickup"));
        host.Step(3);
        Assert.False(AudioSystem.DeviceReady);
        Assert.Equal(1, Debug.Memory.Count("no sound device: the game runs silent"));
        Assert.True(source.isPlaying);
        Assert.False(source.isPlayingOnDevice);
        Assert.Equal(["Heartbeat", "Pickup"], AudioLog.Entries.Select(e => e.Clip));
    }
}
