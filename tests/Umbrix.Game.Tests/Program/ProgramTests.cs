/*
 * Starts the built Umbrix.dll in a separate dotnet process and judges it from outside, by exit
 * code, output text and the screenshots it writes. All tests go through Run, which adds a data
 * folder unique to the test, collects both output streams and returns them with the exit code.
 * Tests marked WindowFact open a real window and load the resulting picture; the others run
 * headless or expect the program to stop early. Screenshots go into the same data folder, so
 * Dispose removes them too.
 */
using System.Diagnostics;
using Umbrix.Engine;

using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>The program itself, run as a player would start it.</summary>
public sealed class ProgramTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "umbrix-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so runs that stop early clean up without failing.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    (int code, string stdout, string stderr) Run(Dictionary<string, string?>? env, params string[] args)
    {
        // Redirecting the streams and changing the environment both require UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Umbrix.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        // A null value leaves the variable out of the child's environment; variables not listed
        // are inherited.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. If a pipe filled up with nobody reading, the child
        // would block and the wait would run into its time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Kills the whole process tree after two minutes, so a hung program cannot outlive the
        // test.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the program did not finish"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_fails()
    {
        // Both variables are removed because either one could still lead the program to a display.
        var (code, _, err) = Run(new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.NotEqual(0, code);
        // Dropping empty entries discards the piece after the final newline, so one printed line
        // counts as one, while a stack trace fails the test.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
    }

    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--resolution", "12by7")]
    [InlineData("--bogus")]
    public void A_bad_option_is_named_with_the_usage(params string[] args)
    {
        var (code, _, err) = Run(null, args);
        Assert.Equal(2, code);
        Assert.Contains("usage:", err);
    }

    [Fact]
    public void Validate_checks_every_shipped_scene_and_prefab_without_faults()
    {
        var (code, stdout, err) = Run(null, "--validate");
        Assert.True(code == 0, err);
        // The leading space matters: "10 faults" contains "0 faults" but not " 0 faults".
        Assert.Contains(" 0 faults", stdout);
    }

    [Fact]
    public void The_default_scene_runs_headless_for_a_hundred_frames()
    {
        // Headless needs no display at all.
        var (code, _, err) = Run(new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--headless", "--frames", "100");
        Assert.True(code == 0, err);
    }

    [Fact]
    public void A_headless_benchmark_measures_the_frames_after_its_warm_up()
    {
        var (code, stdout, err) = Run(null, "--bench", "--headless", "--scene", "TestLevel", "--frames", "100");
        Assert.True(code == 0, err);
        // 100 frames warm up for a quarter of them: 75 measured.
        var m = System.Text.RegularExpressions.Regex.Match(stdout, @"bench: TestLevel, headless .*, (\d+) frames: mean [\d.]+ ms \(\d+ fps\).* managed allocation \d+ bytes a frame");
        // The timings vary between machines, so the pattern fixes only their form; the frame count
        // is captured and compared exactly.
        Assert.True(m.Success, stdout);
        Assert.Equal("75", m.Groups[1].Value);
    }

    [WindowFact]
    public void The_window_opens_on_the_default_scene_and_writes_a_screenshot_that_is_a_picture()
    {
        string shot = Path.Combine(data, "menu.png");
        var (code, _, err) = Run(null, "--frames", "60", "--screenshot", shot);
        Assert.True(code == 0, err);
        var picture = Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The two checks catch different failures: an evenly white picture passes on brightness
        // but has no spread, while a black one with a few highlights may have spread but stays
        // dark.
        Assert.True(picture.Spread() > 15, $"blank: brightness spread {picture.Spread():F1}");
        Assert.True(picture.Brightness(0, 0, 1280, 720) > 20, $"black: mean brightness {picture.Brightness(0, 0, 1280, 720):F1}");
    }

    [WindowFact]
    public void A_level_screenshot_shows_the_room_and_the_health_number_in_the_lower_left_corner()
    {
        string shot = Path.Combine(data, "gallery.png");
        var (code, _, err) = Run(null, "--scene", "Gallery", "--frames", "60", "--screenshot", shot);
        Assert.True(code == 0, err);
        var picture = Picture.Load(shot);
        Assert.True(picture.Spread() > 15, $"blank: brightness spread {picture.Spread():F1}");
        Assert.True(picture.Brightness(0, 0, 1280, 720) > 20, $"black: mean brightness {picture.Brightness(0, 0, 1280, 720):F1}");
        // "100" in near-white at the HUD's lower-left corner; the floor beside it has no such white.
        int number = picture.CountBrighter(225, 24, 655, 80, 45);
        // Counts an area of the same size 116 pixels further right as a control. With 200 white
        // pixels in the number, fewer than 20 are allowed here, so a generally bright picture
        // fails.
        int beside = picture.CountBrighter(225, 140, 655, 80, 45);
        Assert.True(number > 150 && beside < number / 10, $"health number: {number} white pixels, {beside} beside it");
    }

    [WindowFact]
    public void Two_screenshot_runs_of_a_level_write_the_same_picture()
    {
        var first = Run(null, "--scene", "Gallery", "--frames", "30", "--screenshot", Path.Combine(data, "a.png"));
        var second = Run(null, "--scene", "Gallery", "--frames", "30", "--screenshot", Path.Combine(data, "b.png"));
        // Exit codes come first, so a failed run reports its error output instead of a missing
        // file.
        Assert.True(first.code == 0 && second.code == 0, first.stderr + second.stderr);
        // Compares whole files byte by byte, so a single differing pixel fails; rendering has to
        // be repeatable for a given frame count.
        Assert.Equal(File.ReadAllBytes(Path.Combine(data, "a.png")), File.ReadAllBytes(Path.Combine(data, "b.png")));
    }
}
