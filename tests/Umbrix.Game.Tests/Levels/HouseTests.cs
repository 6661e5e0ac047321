using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Level 1, the house at night, on the shipped scene with the real physics, navigation and enemy.</summary>
public sealed class HouseTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    // The enemy lingers a random while at each waypoint: the way through has to hold for any of them.
    [Theory]
    [InlineData(1)]
    [InlineData(20261224)]
    [InlineData(777)]
    public void The_house_played_through_flashlight_key_study_code_cellar_wins_the_level(int seed)
    {
        var (game, _, play) = LevelStarts.HouseAfterTheIntro(seed);
        play.TakeFlashlight();
        play.FetchStudyKey();
        play.OpenStudy();
        play.ReadJournal();
        play.OpenCellar();
        play.GoDown();
        Assert.True(game.StepUntil(() => SceneManager.GetActiveScene().name == "Level2", 1200), play.State);
        Assert.Equal(1, PlayerPrefs.GetInt("level"));
    }
}
