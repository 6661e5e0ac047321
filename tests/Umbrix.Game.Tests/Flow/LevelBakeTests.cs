using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// A level started from the main menu has its walkable area baked behind the loading panel: it is
/// there before the first frame of play, and the enemy waking at the end of the intro walks on it
/// without baking it again.
/// </summary>
public sealed class LevelBakeTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData("Level1", true)]
    [InlineData("Level2", false)]
    public void The_walkable_area_is_ready_before_the_first_frame_and_the_enemy_wakes_onto_it(string level, bool newGame)
    {
        var h = GameHarness.FromScene("MainMenu");
        h.Step(3);
        var nav = NavigationSystem.Instance;
        Assert.Equal(0, nav.BakeCount);   // the menu's posed figures never need it
        var loader = h.Get<SceneLoader>("MENUMANAGER");
        if (newGame) loader.NewGameAsync(level); else loader.LoadLevelAsync(level);

        Assert.True(h.StepUntil(() => SceneManager.GetActiveScene().name == level, 1200));
        Assert.True(nav.HasMesh, "the level was switched to without its walkable area");
        Assert.Equal(1, nav.BakeCount);

        h.StepSeconds(34f);
        NavMeshAgent? walking = null;
        foreach (var go in Runtime.AllObjects())
        {
            var a = go.GetComponent<NavMeshAgent>();
            if (a != null && a.isActiveAndEnabled && a.hasPath) walking = a;
        }
        Assert.True(walking != null, "no enemy was walking after the intro");
        Assert.Equal(1, nav.BakeCount);
        Assert.Empty(h.Log.OfLevel(LogLevel.Error));
    }
}
