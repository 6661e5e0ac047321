using System.Diagnostics;

namespace Umbrix.Engine.Tests;

/// <summary>
/// A test that plays real sound: it runs only when a PulseAudio server answers (test.sh starts one
/// with a null sink); otherwise it is skipped with the reason, never passed silently.
/// </summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (SoundServer.Missing is { } reason) Skip = reason;
    }
}

/// <summary>A test of running without sound: it runs only when no sound server answers.</summary>
public sealed class NoSoundFactAttribute : FactAttribute
{
    public NoSoundFactAttribute()
    {
        if (SoundServer.Missing == null) Skip = "a PulseAudio server answers, so the sound device opens";
        else if (SoundServer.SwitchedOff) Skip = "sound is switched off (UMBRIX_AUDIO), so the device is never tried";
    }
}

static class SoundServer
{
    static readonly Lazy<string?> missing = new(FindMissing);

    public static string? Missing => missing.Value;

    public static bool SwitchedOff => Environment.GetEnvironmentVariable("UMBRIX_AUDIO") is "off" or "0" or "none";

    static string? FindMissing()
    {
        if (SwitchedOff) return "sound is switched off (UMBRIX_AUDIO)";
        try
        {
            using var p = Process.Start(new ProcessStartInfo("pactl", "info")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null) return "needs a PulseAudio server (pactl could not start; run ./test.sh)";
            if (!p.WaitForExit(3000)) { p.Kill(); return "needs a PulseAudio server (pactl info did not answer; run ./test.sh)"; }
            return p.ExitCode == 0 ? null : "needs a PulseAudio server (pactl info failed; run ./test.sh, which starts one with a null sink)";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "needs a PulseAudio server and pactl (pulseaudio-utils); run ./test.sh";
        }
    }
}
