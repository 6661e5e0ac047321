/*
 * Starts the built program as a child process with a chosen environment, arguments and data
 * folder, then checks its exit code, its error output and the files it leaves. Run is the common
 * path for these launches and always passes this test's own data folder, so runs within one test
 * share state while separate tests do not. The exception is the skip test, which changes DISPLAY
 * in the test process itself and must put it back.
 */
using System.Diagnostics;
using Umbrix.Engine;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>Start-up failures that used to crash the process: each is one line and the "no display" exit code.</summary>
public sealed class StartupFailureTests : IDisposable
{
    /// <summary>
    /// The exit code expected both for a display that cannot be opened and for a graphics driver
    /// that will not load.
    /// </summary>
    const int NoDisplay = 3;
    /// <summary>
    /// Only the path is made here; the folder appears when a test or the program creates it. If
    /// neither does, Dispose still passes, since DirectoryNotFoundException is an IOException.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "umbrix-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Entries in env are laid over the inherited environment, and a null value takes that variable
    /// out of the child's. The --data-dir pair goes after the caller's arguments. A run longer than
    /// two minutes is killed and throws, so a hang is not mistaken for an exit code.
    /// </summary>
    internal static (int code, string stdout, string stderr) Run(string dataDir, Dictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Umbrix.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Reading both pipes during the wait keeps a talkative child from blocking on a full one.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the program did not finish"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A display name no X server answers on here.</summary>
    static string UnusedDisplay()
    {
        // A number counts as unused only when it has neither a socket nor a lock file. If X990 has
        // either, the search moves on to 991.
        for (int n = 990; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
    }

    /// <summary>
    /// Dropping empty pieces means "message\n" counts as one line, not two.
    /// </summary>
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_display_that_is_named_but_not_there_is_one_line_not_a_crash()
    {
        string display = UnusedDisplay();
        // WAYLAND_DISPLAY is removed so that the program cannot open its window through Wayland
        // and miss the X display under test.
        var (code, _, err) = Run(data, new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");

        Assert.Equal(NoDisplay, code);
        var line = Assert.Single(Lines(err));
        Assert.Equal($"Umbrix: no display: the display {display} cannot be opened (is the X server running, and may this user reach it?)", line);
    }

    [WindowFact]
    public void A_graphics_driver_that_will_not_load_is_one_line_not_a_crash()
    {
        // This needs a working display, hence WindowFact: the run has to get past opening the
        // display before the driver can be what fails.
        var (code, _, err) = Run(data, new() { ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["LIBGL_DRIVERS_PATH"] = "/nonexistent-gl-drivers" }, "--frames", "5");

        Assert.Equal(NoDisplay, code);
        var line = Assert.Single(Lines(err));
        Assert.StartsWith("Umbrix: no graphics driver: ", line);
    }

    [Fact]
    public void Window_tests_skip_with_the_line_that_says_why()
    {
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        string display = UnusedDisplay();
        try
        {
            // The variable is process-wide, so the attribute is constructed after it is set, and
            // the finally block restores it for tests that run later.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Assert.Equal(Display.Problem(), new WindowFactAttribute().Skip);
            Assert.Contains($"the display {display} cannot be opened", new WindowFactAttribute().Skip);
            Assert.False(Display.IsAvailable());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", before);
        }
    }

    [Theory]
    [InlineData("--screenshot needs the window", "--headless", "--frames", "5", "--screenshot", "shot.png")]
    [InlineData("--screenshot needs --frames N", "--screenshot", "shot.png")]
    public void A_screenshot_that_could_not_be_written_is_refused(string message, params string[] args)
    {
        var (code, _, err) = Run(data, null, args);

        Assert.Equal(2, code);
        Assert.StartsWith("Umbrix: " + message, err);
        // The relative path works here because the child inherits this process's working
        // directory, so both mean the same shot.png.
        Assert.False(File.Exists("shot.png"));
    }

    [Fact]
    public void A_start_clears_what_killed_writes_left_and_keeps_the_last_runs_log()
    {
        Directory.CreateDirectory(Path.Combine(data, "Data"));
        string leftPrefs = Path.Combine(data, ".prefs.txt.2147483646.tmp");
        string leftConfig = Path.Combine(data, "Data", ".GameConfig.cfg.2147483646.tmp");
        File.WriteAllText(leftPrefs, "i lev");
        File.WriteAllText(leftConfig, "[Inp");

        // Two runs are needed: the first leaves umbrix.log, and only the second has an earlier log
        // to keep as umbrix.log.1.
        var first = Run(data, null, "--headless", "--frames", "2");
        var second = Run(data, null, "--headless", "--frames", "2");

        Assert.True(first.code == 0 && second.code == 0, first.stderr + second.stderr);
        Assert.False(File.Exists(leftPrefs));
        Assert.False(File.Exists(leftConfig));
        Assert.True(File.Exists(Path.Combine(data, "Logs", "umbrix.log.1")));
        Assert.True(File.Exists(Path.Combine(data, "Logs", "umbrix.log")));
    }
}
