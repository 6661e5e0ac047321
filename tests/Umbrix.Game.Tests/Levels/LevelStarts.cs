using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The ways the level tests come into a level: straight into the house after its intro, or
/// through the main menu's Continue in a fresh run of the program.</summary>
static class LevelStarts
{
    /// <summary>Level 1 opened from its scene with the random seeded and the keys scripted, its 30 s intro watched.</summary>
    public static (GameHarness game, ScriptedInput input, HousePlaythrough play) HouseAfterTheIntro(int seed = 1)
    {
        var game = GameHarness.FromScene("Level1");
        Umbrix.Engine.Random.InitState(seed);
        var input = ScriptedInput.Install();
        game.StepSeconds(31f);
        return (game, input, new HousePlaythrough(game, input));
    }

    /// <summary>Quits, starts the program again and presses Continue in the main menu; returns once
    /// <paramref name="level"/> is the scene (it may still be putting the save back).</summary>
    public static (GameHarness game, ScriptedInput input) ContinueFromTheMenu(string level)
    {
        Runtime.Reset();
        PlayerPrefs.Reload();
        var h = GameHarness.FromScene("MainMenu");
        var input = ScriptedInput.Install();
        h.Step(2);
        var button = h.Get<Button>("Canvas/Menu/Pages/MainPage/Continue");
        Assert.True(button.gameObject.activeInHierarchy, "no Continue in the menu");
        input.Click(button.rectTransform.GetScreenRect().center);
        Assert.True(h.StepUntil(() => SceneManager.GetActiveScene().name == level, 1200), $"Continue did not open {level}");
        return (h, input);
    }
}
