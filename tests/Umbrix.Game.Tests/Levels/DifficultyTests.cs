/*
 * Follows the difficulty from its stored name to its effect in the two levels and back to the
 * menu's label. DifficultyPreference reads and writes the choice through PlayerPrefs; a level then
 * scales its enemies and flashlight and thins out its spare items in its first frames. That is why
 * the level tests set the preference before loading a scene and step it before reading anything.
 * The menu test ends by resetting the runtime and reloading the preferences, to show that the
 * choice outlasts a run.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The difficulty: chosen in the main menu, stored, and put in force in the house.</summary>
public sealed class DifficultyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory row, so no row shares this folder object with
    /// another.
    /// </summary>
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    /// <summary>
    /// Case does not matter ("hard" is Hard), but a number is refused, although a plain
    /// Enum.TryParse would accept "7". A missing value is the ordinary first start and gives Normal
    /// without a warning.
    /// </summary>
    [Theory]
    [InlineData(null, GameDifficulty.Normal, false)]
    [InlineData("Easy", GameDifficulty.Easy, false)]
    [InlineData("hard", GameDifficulty.Hard, false)]
    [InlineData("7", GameDifficulty.Normal, true)]
    [InlineData("Nightmare", GameDifficulty.Normal, true)]
    public void The_stored_choice_is_read_by_name_and_anything_else_is_Normal_with_a_warning(string? stored, GameDifficulty expected, bool warns)
    {
        if (stored != null) PlayerPrefs.SetString(DifficultyPreference.Key, stored);
        Assert.Equal(expected, DifficultyPreference.Current);
        Assert.Equal(warns, Debug.Memory.Contains("not Easy, Normal or Hard", LogLevel.Warning));
        if (stored != null) Assert.Equal(stored, PlayerPrefs.GetString(DifficultyPreference.Key));   // kept until chosen again
    }

    // Talbrin as the prefab makes him: sight 20, walk 1.5, run 5.2, hits of 6 to 10; the flashlight's battery lasts 300 s.
    [Theory]
    [InlineData(GameDifficulty.Easy, 0.7f, 0.85f, 0.6f, 0.6f, 0.85f, 5)]
    [InlineData(GameDifficulty.Normal, 1f, 1f, 1f, 1f, 0.85f, 4)]
    [InlineData(GameDifficulty.Hard, 1.3f, 1.12f, 1.4f, 1.5f, 1f, 2)]
    public void The_house_scales_every_enemy_and_the_flashlight_and_lays_out_fewer_batteries_when_harder(
        GameDifficulty difficulty, float see, float speed, float damage, float drain, float chase, int batteries)
    {
        DifficultyPreference.Set(difficulty);
        var game = GameHarness.FromScene("Level1");
        game.Step(2);
        foreach (var name in new[] { "Talbrin", "Dulvey", "Mokesh", "Vornak" })
            Assert.False(game.Find("Enemies/" + name)!.activeSelf);   // asleep until the intro ends, scaled all the same
        var talbrin = game.Get<ZombieBrain>("Enemies/Talbrin");
        // On Hard the sight of 20 becomes 20 * 1.3 = 26.
        Assert.Equal(20f * see, talbrin.seeDistance, 3);
        Assert.Equal(1.5f * speed, talbrin.walkSpeed, 3);
        // Running takes the chase factor on top of the speed factor, while walking takes only the
        // latter. Normal gives 5.2 * 1 * 0.85 = 4.42, Hard 5.2 * 1.12 * 1 = 5.824.
        Assert.Equal(5.2f * speed * chase, talbrin.runSpeed, 3);
        Assert.Equal(6f * damage, talbrin.AttackDamage.X, 3);
        Assert.Equal(10f * damage, talbrin.AttackDamage.Y, 3);
        // The agent does the moving, so its own speed must match the scaled walk speed as well as
        // the brain's field.
        Assert.Equal(1.5f * speed, game.Get<NavMeshAgent>("Enemies/Talbrin").speed, 3);
        var flashlight = EngineObject.FindObjectOfType<FlashlightScript>(includeInactive: true)!;
        // Drain divides the battery's life: 300 / 1.5 = 200 s on Hard, 300 / 0.6 = 500 s on Easy.
        Assert.Equal(300f / drain, flashlight.batteryLifeInSec, 2);

        int lying = 0;
        // Inactive markers count too, so a battery taken away must be gone from this search, not
        // merely switched off.
        foreach (var id in EngineObject.FindObjectsOfType<ItemID>(includeInactive: true))
            if (id.gameObject.name.EndsWith("Battery", StringComparison.Ordinal)) lying++;
        Assert.Equal(batteries, lying);
    }

    // The basement's spares: the store's and the landing's batteries and the boiler's rounds only up to Normal.
    [Theory]
    [InlineData(GameDifficulty.Normal, true)]
    [InlineData(GameDifficulty.Hard, false)]
    public void The_basement_scales_its_enemies_and_takes_its_spares_away_on_hard(GameDifficulty difficulty, bool sparesLie)
    {
        // Loads the level on Normal first to measure the enemy's sight, so the test does not
        // repeat the basement's own value. The number is kept as a float because a second copy of
        // the level is loaded next.
        DifficultyPreference.Set(GameDifficulty.Normal);
        var normal = GameHarness.FromScene("Level2");
        normal.Step(2);
        float normalSight = normal.Get<ZombieBrain>("ClinicEnemies/Dulvey").seeDistance;

        DifficultyPreference.Set(difficulty);
        var game = GameHarness.FromScene("Level2");
        game.Step(2);
        float expected = difficulty == GameDifficulty.Hard ? normalSight * 1.3f : normalSight;
        Assert.Equal(expected, game.Get<ZombieBrain>("ClinicEnemies/Dulvey").seeDistance, 3);
        foreach (var spare in new[] { "StoreBattery1", "LandingBattery", "BoilerAmmo" })
        {
            // The search covers the whole runtime, so the Hard row also depends on the first
            // level's objects being gone.
            bool lies = false;
            foreach (var id in EngineObject.FindObjectsOfType<ItemID>(includeInactive: true))
                if (id.gameObject.name == spare) lies = true;
            Assert.True(lies == sparesLie, $"{spare} lies about on {difficulty}: {lies}");
        }
    }

    [Fact]
    public void A_factor_that_is_not_a_positive_number_is_reported_and_left_at_one()
    {
        DifficultyPreference.Set(GameDifficulty.Hard);
        var game = GameHarness.FromText("""
            objects:
              - {prefab: Enemies/Talbrin, name: Talbrin}
              - name: Difficulty
                components:
                  LevelDifficulty: {hard: {seeDistance: 2, speed: -1, damage: 0, flashlightDrain: 1}}
            """);
        game.Step(1);
        var talbrin = game.Get<ZombieBrain>("Talbrin");
        // The valid factor still applies beside the bad ones: 20 * 2 = 40. Speed and damage keep
        // the prefab's 5.2 and 10.
        Assert.Equal(40f, talbrin.seeDistance, 3);
        Assert.Equal(5.2f, talbrin.runSpeed, 3);
        Assert.Equal(10f, talbrin.AttackDamage.Y, 3);
        Assert.True(game.Log.Contains("speed factor -1 is not a positive number", LogLevel.Warning));
        Assert.True(game.Log.Contains("damage factor 0 is not a positive number", LogLevel.Warning));
    }

    [Fact]
    public void The_menu_shows_the_choice_and_each_click_moves_it_on_and_stores_it()
    {
        var h = GameHarness.FromScene("MainMenu");
        var input = ScriptedInput.Install();
        h.Step(2);
        var label = h.Get<Text>("Canvas/Menu/Pages/MainPage/Difficulty/Label");
        Assert.Equal("Difficulty: Normal", label.text);
        var button = h.Get<Button>("Canvas/Menu/Pages/MainPage/Difficulty");
        // From Normal the clicks go Hard, Easy, Normal and round to Hard again. Ending on Hard
        // matters: after the restart below, a lost choice would show as Normal.
        foreach (var expected in new[] { "Hard", "Easy", "Normal", "Hard" })
        {
            input.Click(button.rectTransform.GetScreenRect().center);
            h.Step(3);
            Assert.Equal("Difficulty: " + expected, label.text);
            Assert.Equal(expected, PlayerPrefs.GetString(DifficultyPreference.Key));
        }

        // the program starts again: the menu shows what was stored
        Runtime.Reset();
        PlayerPrefs.Reload();
        h = GameHarness.FromScene("MainMenu");
        h.Step(2);
        Assert.Equal("Difficulty: Hard", h.Get<Text>("Canvas/Menu/Pages/MainPage/Difficulty/Label").text);
    }
}
