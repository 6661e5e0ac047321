using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Umbrix.Engine.Tests;

/// <summary>
/// Without a sound device the player reads one line, "no sound device: the game runs silent":
/// the lines the ALSA library prints while the device is looked for are not shown.
/// </summary>
public sealed partial class SilentStartTests
{
    [SoundFact]
    public void A_child_run_without_any_sound_device_shows_no_alsa_lines()
    {
        // This process has a device; the check runs in a child where PulseAudio cannot be reached
        // and ALSA, with its usual configuration, finds no card.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "test", typeof(SilentStartTests).Assembly.Location, "--filter",
                     $"FullyQualifiedName={typeof(SilentStartTests).FullName}.{nameof(Looking_for_a_missing_device_prints_nothing_of_its_own)}" })
            psi.ArgumentList.Add(a);
        psi.Environment["PULSE_SERVER"] = "unix:/nonexistent/umbrix-no-sound";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the child test run did not finish"); }
        string all = output.Result + errors.Result;
        Assert.True(p.ExitCode == 0, all);
        Assert.Matches(@"Failed:\s+0, Passed:\s+1, Skipped:\s+0", all);
    }

    [NoSoundFact]
    public void Looking_for_a_missing_device_prints_nothing_of_its_own()
    {
        AudioSystem.CloseDeviceForTests();
        Debug.Memory.Clear();
        string captured = Path.GetTempFileName();
        try
        {
            Console.Error.Flush();
            int file = open(captured, 1 /* O_WRONLY */);
            int saved = dup(2);
            dup2(file, 2);
            close(file);
            try
            {
                var source = new GameObject("Speaker").AddComponent<AudioSource>();
                source.clip = Assets.Get<AudioClip>("Pickup");
                source.Play();
                new HeadlessHost().Step(2);
            }
            finally
            {
                dup2(saved, 2);
                close(saved);
            }
            Assert.False(AudioSystem.DeviceReady);
            Assert.Equal(1, Debug.Memory.Count("no sound device: the game runs silent"));
            Assert.Equal("", File.ReadAllText(captured));
        }
        finally
        {
            File.Delete(captured);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
