/*
 * Checks that a player's death loads the current level again from disk. The constructor writes a
 * small level into a temporary content folder and points the static Application.contentPath at it,
 * which has to happen before the test loads the scene by name. Dispose puts the path back, resets
 * the runtime and removes the folder.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Death reloads the level from its file: a fresh player with the level's own health.</summary>
public class DeathRestartTests : IDisposable
{
    readonly string contentBefore = Application.contentPath;
    readonly string root = Path.Combine(Path.GetTempPath(), "umbrix-death-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Health is 40 so that the value read after the reload can be traced to this text.
    /// </summary>
    const string Level = """
        objects:
          - name: Player
            tag: Player
            components:
              HealthManager: {Health: 40}
          - name: Marker
        """;

    public DeathRestartTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.WriteAllText(Path.Combine(root, "Scenes", "DeathFixture.yaml"), Level);
        Application.contentPath = root;
    }

    public void Dispose()
    {
        Application.contentPath = contentBefore;
        Runtime.Reset();
        // A folder that cannot be deleted because of an IOException does not fail the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void Running_out_of_health_reloads_the_level_by_name()
    {
        var game = GameHarness.FromScene("DeathFixture");
        RunReport.Begin();
        game.Step();
        var first = game.Get<HealthManager>("Player");
        // Both references are taken before the death, because afterwards a lookup by name would
        // find the new level's objects.
        var marker = game.Find("Marker");
        // 40 − 39.5 leaves 0.5, which is low enough to count as death although it is not zero.
        first.ApplyDamage(39.5f);
        game.Step(3);

        var now = game.Get<HealthManager>("Player");
        Assert.NotSame(first, now);
        Assert.False(marker);                   // the old level's objects are gone
        Assert.Equal(40f, now.Health);
        Assert.Equal("DeathFixture", SceneManager.GetActiveScene().name);
        Assert.Equal((RunEnd.Died, 1), (RunReport.Outcome, RunReport.Deaths));   // what --report tells
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("death", StringComparison.Ordinal) && e.Message.Contains("DeathFixture", StringComparison.Ordinal));
    }
}
