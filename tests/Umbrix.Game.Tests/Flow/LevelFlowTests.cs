/*
 * Runs the level flow in a text-built room, from the hidden start through the timed intro to the
 * exit and the scene load. Each test stores its preferences first, then builds the room and steps
 * the harness past the moment it wants to look at. The flow runs only under the scene name listed
 * in the room, and the chosen enemy and the level progress pass through PlayerPrefs.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The level's intro, exit and loader (the shipped LevelFlow prefab) in a small room of their own.</summary>
public sealed class LevelFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder, disposed when it
    /// ends.
    /// </summary>
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    /// <summary>
    /// The overrides wire the prefab to this room's objects by path, so renaming an object here
    /// means changing its reference too. The order of the enemy list matters, as the stored
    /// character number picks from it.
    /// </summary>
    const string Room = """
        objects:
          - {name: Floor, static: true, position: [0, -0.5, 0], scale: [20, 1, 20], components: {BoxCollider: {}}}
          - name: Player
            tag: Player
            position: [0, 1, 0]
            components: {CharacterController: {height: 1.8, radius: 0.4}}
          - name: HUD
          - name: Gameplay
          - name: Enemies
            children: [{name: E0}, {name: E1}, {name: E2}, {name: E3}]
          - prefab: Flow/LevelFlow
            components: {EnteredAs: {sceneNames: [Test]}}
            overrides:
              Flow/Intro: {components: {SceneManger: {Player: Player, ui: HUD, sceneobject: Gameplay, enemy: [Enemies/E0, Enemies/E1, Enemies/E2, Enemies/E3]}}}
              Flow/Exit: {position: [0, 0, 4], components: {Enter: {sceneValue: 0, levelValue: 1}}}
              Flow/LevelLoader: {components: {LevelLoader: {levelValue: 1}}}
        """;

    [Fact]
    public void The_intro_hides_the_level_for_30_seconds_then_reveals_it_once_with_the_chosen_enemy()
    {
        PlayerPrefs.SetInt("chacater", 2);
        var h = GameHarness.FromText(Room);
        h.Step();
        var player = h.Find("Player")!;
        var intro = h.Find("LevelFlow/Flow/Intro")!;
        Assert.False(player.activeSelf);
        Assert.False(h.Find("HUD")!.activeSelf);
        Assert.False(h.Find("Gameplay")!.activeSelf);
        Assert.True(intro.activeSelf);
        Assert.All(new[] { "E0", "E1", "E2", "E3" }, e => Assert.False(h.Find("Enemies/" + e)!.activeSelf));

        // The two waits bracket the 30 second mark: still hidden at about 29.5 seconds, revealed
        // by about 30.5.
        h.StepSeconds(29.5f);
        Assert.False(player.activeSelf);
        h.StepSeconds(1f);
        Assert.True(player.activeSelf);
        Assert.True(h.Find("HUD")!.activeSelf);
        Assert.False(intro.activeSelf);
        // Character 2 counts from zero, so E2, the third in the list, is the one woken.
        Assert.Equal([false, false, true, false], new[] { "E0", "E1", "E2", "E3" }.Select(e => h.Find("Enemies/" + e)!.activeSelf));

        // Once only: hiding the player again later is not undone by the intro.
        player.SetActive(false);
        h.StepSeconds(2f);
        Assert.False(player.activeSelf);
    }

    [Fact]
    public void A_chosen_character_without_an_enemy_object_starts_the_level_without_one()
    {
        // The room lists four enemies, 0 to 3, so 7 is past the end; the level must still start,
        // with only a warning.
        PlayerPrefs.SetInt("chacater", 7);
        var h = GameHarness.FromText(Room);
        h.StepSeconds(31f);
        Assert.True(h.Find("Player")!.activeSelf);
        Assert.True(h.Log.Contains("has no enemy", LogLevel.Warning));
    }

    [Fact]
    public void Under_another_scene_name_the_room_stays_a_plain_room()
    {
        // The name is not in the EnteredAs list, so Flow stays inactive and no intro hides the
        // player.
        var h = GameHarness.FromText(Room, name: "Elsewhere");
        h.Step(2);
        Assert.True(h.Find("Player")!.activeSelf);
        Assert.False(h.Find("LevelFlow/Flow")!.activeSelf);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]   // progress never goes down
    public void Walking_into_the_exit_wins_the_level_and_loads_the_next_scene(int stored, int after)
    {
        // The exit carries levelValue 1: a stored 0 rises to 1, while a stored 3 stays.
        PlayerPrefs.SetInt("level", stored);
        var h = GameHarness.FromText(Room);
        RunReport.Begin();
        h.StepSeconds(31f);
        var controller = h.Get<CharacterController>("Player");
        // The exit is 4 units ahead and each step covers 0.1, so 60 steps reach up to 6 units.
        for (int i = 0; i < 60 && SceneManager.GetActiveScene().name == "Test"; i++)
        {
            controller.Move(new Vector3(0, 0, 0.1f));
            h.Step();
            // Stops as soon as the panel shows, because the checks below look it up in this scene,
            // which the load replaces.
            if (h.Find("LevelFlow/Flow/LevelLoader/LoadingScreen") is { activeSelf: true }) break;
        }
        Assert.True(h.Find("LevelFlow/Flow/LevelLoader/LoadingScreen")!.activeSelf);
        Assert.Equal(after, PlayerPrefs.GetInt("level"));
        Assert.Equal((RunEnd.Won, 1), (RunReport.Outcome, RunReport.Wins));   // what --report tells
        Assert.Single(h.Log.Entries, e => e.Message == "Analytics event: LevelWinTest");
        Assert.True(h.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 600));
    }
}
