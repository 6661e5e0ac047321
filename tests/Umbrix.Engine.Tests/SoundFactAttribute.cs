using System.Diagnostics;

namespace Umbrix.Engine.Tests;

/// <summary>
/// A test that plays real sound: it runs only when a PulseAudio server answers (test.sh starts one
/// with a null sink); otherwise it is skipped with the reason, never passed silently.
/// </summary>
public sealed class SoundFactAttribute : FactAttribute
{
    static readonly Lazy<string?> missing = new(FindMissing);

    public SoundFactAttribute()
    {
        if (missing.Value is { } reason) Skip = reason;
    }

    static string? FindMissing()
    {
        if (Environment.GetEnvironmentVariable("UMBRIX_AUDIO") is "off" or "0" or "none")
            return "sound is switched off (UMBRIX_AUDIO)";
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
