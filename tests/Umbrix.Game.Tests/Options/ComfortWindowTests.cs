/*
 * Draws a small player room in a window and judges the result by captured pictures and screen
 * rectangles. Room_ builds the scene from text, steps it with graphics off and turns them on
 * before returning, after which GpuWindow.Capture draws the frames. Window size and time scale
 * outlast a test, so Dispose puts both back.
 */
using System.Numerics;
using Umbrix.Engine;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>
/// The brightness pass and a resized window, drawn in a real (hidden) window: run under xvfb-run.
/// The pictures land in /tmp/umbrix-comfort.
/// </summary>
public sealed class ComfortWindowTests : IDisposable
{
    const string Out = "/tmp/umbrix-comfort";
    const string Room = PlayerRoom.Objects + """
          - {name: Floor, position: [0, -0.5, 0], scale: [30, 1, 30], components: {BoxCollider: {}, MeshFilter: {sharedMesh: Cube}, MeshRenderer: {sharedMaterial: Planks}}}
          - {name: Wall, position: [0, 1.5, 4], scale: [8, 3, 0.2], components: {MeshFilter: {sharedMesh: Cube}, MeshRenderer: {sharedMaterial: Planks}, BoxCollider: {}}}
          - {name: Lamp, position: [1.5, 2.4, 1.5], components: {Light: {type: Point, range: 6, intensity: 0.5, color: [1, 0.9, 0.75]}}}
        """;

    readonly TempDataFolder data = new();

    public void Dispose()
    {
        // The size is restored only where there is a window; the time scale is reset in either
        // case, because the HUD test ends with the game still paused.
        if (Runtime.HasGraphics) Screen.SetResolution(GpuWindow.Width, GpuWindow.Height, false);
        Time.timeScale = 1f;
        data.Dispose();
    }

    static GameHarness Room_()
    {
        var (game, input) = WindowScene.FromText(Room);
        // Graphics stay off while the room settles, and must be on again before the first capture.
        Runtime.HasGraphics = false;
        game.Step(10);
        Runtime.HasGraphics = true;
        return game;
    }

    [WindowFact]
    public void A_gamma_above_one_lifts_the_dark_of_the_picture_and_one_leaves_it_as_it_was()
    {
        data.WriteFile("GameConfig", "[Game]\nGamma \"1.8\"\n");
        var game = Room_();
        for (int i = 0; i < 3; i++) GpuWindow.Capture();
        var pass = Camera.main!.GetComponent<GammaCorrection>();
        Assert.NotNull(pass);
        var lifted = GpuWindow.Capture(Out + "/gamma-1.8.png");
        // Set on the pass itself, so both pictures show the same scene and differ by gamma; the
        // capture after this is dropped before the one compared.
        pass!.gamma = 1f;
        GpuWindow.Capture();
        var plain = GpuWindow.Capture(Out + "/gamma-1.png");
        double before = plain.Brightness(0, 0, plain.Width, plain.Height), after = lifted.Brightness(0, 0, lifted.Width, lifted.Height);
        // The added 5 keeps a nearly black picture from passing on a tiny difference: a plain
        // brightness of 20 needs more than 31, and one of 0 more than 5.
        Assert.True(after > before * 1.3 + 5, $"gamma 1.8 gives {after:F1} against {before:F1}");
    }

    [WindowFact]
    public void A_smaller_window_keeps_the_hud_and_the_pause_menus_options_inside_it()
    {
        var game = Room_();
        Screen.SetResolution(800, 600, false);
        // A frame is drawn at the new size before the pause menu opens, and another before the
        // picture that is kept.
        GpuWindow.Capture();
        game.Get<Umbrix_GameManager>("GAMEMANAGER").Pause();
        game.Find("GAMEMANAGER/HUD/PausePanel/Options")!.SetActive(true);
        GpuWindow.Capture();
        var shot = GpuWindow.Capture(Out + "/options-800x600.png");
        Assert.Equal((800, 600), (shot.Width, shot.Height));
        Assert.Equal((800, 600), (Screen.width, Screen.height));
        var screen = new Rect(0, 0, 800, 600);
        foreach (var path in new[] { "GAMEMANAGER/HUD/Main/Health", "GAMEMANAGER/HUD/Main/Battery", "GAMEMANAGER/HUD/PausePanel/Options", "GAMEMANAGER/HUD/PausePanel/Options/General/Subtitles" })
        {
            var r = game.Get<RectTransform>(path).GetScreenRect();
            // Edges count as inside, so a panel filling exactly 0 to 800 passes.
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= screen.width && r.yMax <= screen.height, $"{path} at {r} leaves the 800×600 window");
        }
    }
}
