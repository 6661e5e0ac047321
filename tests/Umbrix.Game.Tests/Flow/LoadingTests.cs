/*
 * Checks the loading flow on objects built in code: the progress display, the loader's panels and
 * wallpaper, the stored new-game flag and the priority mapping. MenuLoader fills in a SceneLoader
 * while its object is inactive and then switches it on; the tests step the harness once so that
 * the loader has started before they ask it for a scene. The preferences carry the choice between
 * a new game and a continued one, and the tests read them back right after the call.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public sealed class LoadingTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    [Fact]
    public void The_progress_shown_never_goes_backwards()
    {
        var p = new LoadingProgress();
        var text = new GameObject("T").AddComponent<Text>();
        var bar = new GameObject("B").AddComponent<Image>();
        // The row holds a NaN and two drops, and the last shown value stands each time: NaN and
        // 0.3 leave 0.5, and 0 leaves 0.9. One LoadingProgress must serve the whole row, since it
        // remembers what it has shown.
        float[] readings = [0.2f, 0.5f, float.NaN, 0.3f, 0.9f, 0f, 1f];
        float[] shown = [0.2f, 0.5f, 0.5f, 0.5f, 0.9f, 0.9f, 1f];
        for (int i = 0; i < readings.Length; i++)
        {
            p.Show(readings[i], text, bar);
            Assert.Equal(shown[i], p.Shown);
            Assert.Equal(shown[i], bar.fillAmount);
        }
        Assert.Equal("100", text.text);
        Assert.Equal("50", LoadingProgress.PercentText(0.5f));
    }

    static (SceneLoader loader, GameObject menu, GameObject load, Image wallpaper, Text name) MenuLoader()
    {
        var go = new GameObject("MENUMANAGER");
        // Kept inactive until the fields are set, so the loader's start-up code does not meet
        // empty references.
        go.SetActive(false);
        var loader = go.AddComponent<SceneLoader>();
        var menu = new GameObject("Menu");
        var load = new GameObject("Load");
        load.SetActive(false);
        var wallpaper = new GameObject("Wallpaper").AddComponent<Image>();
        var name = new GameObject("Name").AddComponent<Text>();
        var planks = Assets.Get<Sprite>("Planks");
        var tiles = Assets.Get<Sprite>("Tiles");
        // Level1 is listed twice with different sprites: the later entry, Tiles, must win over
        // Planks.
        loader.sceneWallapaper =
        [
            new() { SceneName = "Level1", LevelWallpaper = planks },
            new() { SceneName = "Level2", LevelWallpaper = planks },
            new() { SceneName = "Level1", LevelWallpaper = tiles },
        ];
        (loader.MenuUI, loader.LoadUI, loader.WallpaperImage, loader.sceneName) = (menu, load, wallpaper, name);
        go.SetActive(true);
        return (loader, menu, load, wallpaper, name);
    }

    [Fact]
    public void A_new_game_shows_the_loading_panel_with_the_last_matching_wallpaper_and_switches_when_loaded()
    {
        var h = GameHarness.Empty();
        // Starts from Low, so the High read after the step shows that the loader raised it.
        Application.backgroundLoadingPriority = LoadingPriority.Low;
        var (loader, menu, load, wallpaper, name) = MenuLoader();
        h.Step();
        Assert.Equal(LoadingPriority.High, Application.backgroundLoadingPriority);

        loader.NewGameAsync("Level1");
        Assert.Equal(0, PlayerPrefs.GetInt("LoadGame", -1));   // stored before the load starts
        Assert.False(menu.activeSelf);
        Assert.True(load.activeSelf);
        Assert.Equal("Level1", name.text);
        Assert.Same(Assets.Get<Sprite>("Tiles"), wallpaper.sprite);
        Assert.True(h.Log.Contains("Set New Game"));

        // The load runs on over several frames, so the scene is awaited with an upper bound
        // instead of a fixed count.
        Assert.True(h.StepUntil(() => SceneManager.GetActiveScene().name == "Level1", 1200));
    }

    [Fact]
    public void Continue_stores_1_and_a_scene_without_wallpaper_keeps_the_image()
    {
        var h = GameHarness.Empty();
        var (loader, _, _, wallpaper, _) = MenuLoader();
        h.Step();
        loader.LoadLevelAsync("TestLevel");
        // The default of -1 tells a missing key from a stored 0 or 1.
        Assert.Equal(1, PlayerPrefs.GetInt("LoadGame", -1));
        Assert.Null(wallpaper.sprite);
        Assert.True(h.Log.Contains("Set Load"));
    }

    [Theory]
    [InlineData(SceneLoader.priority.Low, LoadingPriority.Low)]
    [InlineData(SceneLoader.priority.BelowNormal, LoadingPriority.BelowNormal)]
    [InlineData(SceneLoader.priority.Normal, LoadingPriority.Normal)]
    [InlineData(SceneLoader.priority.High, LoadingPriority.High)]
    public void Loading_priorities_map_onto_the_engine(SceneLoader.priority p, LoadingPriority expected)
        => Assert.Equal(expected, SceneLoader.ToPlatform(p));
}
