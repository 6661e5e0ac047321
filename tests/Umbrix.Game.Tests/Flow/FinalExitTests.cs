using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The last level's way out (the shipped WayOut prefab with the level flow's loader) in a small room.</summary>
public sealed class FinalExitTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    const string Room = """
        objects:
          - {name: Floor, static: true, position: [0, -0.5, 0], scale: [20, 1, 20], components: {BoxCollider: {}}}
          - name: Player
            tag: Player
            position: [0, 1, 0]
            components: {CharacterController: {height: 1.8, radius: 0.4}}
          - prefab: Flow/LevelFlow
            components: {EnteredAs: {sceneNames: [Test]}}
            overrides: {Flow/Exit: {active: false}}
          - prefab: Props/Basement/WayOut
            position: [0, 0, 3]
            rotation: [0, 180, 0]
            overrides:
              Trigger: {components: {FinalExit: {levelLoader: {ref: "LevelFlow/Flow/LevelLoader:LevelLoader"}, levelValue: 2}}}
              Note/Sheet/Text: {components: {Text: {text: "The end."}}}
        """;

    static void WalkIn(GameHarness h, FinalExit exit)
    {
        var controller = h.Get<CharacterController>("Player");
        for (int i = 0; i < 120 && !exit.Won; i++)
        {
            controller.Move(new Vector3(0, -0.05f, 0.1f));
            h.Step();
        }
        Assert.True(exit.Won, "the player did not reach the way out");
    }

    [Theory]
    [InlineData(1, 2, "Test")]
    [InlineData(1, 2, "Asleep")]   // the level flow (and its loader) switched off: the note still leads out
    [InlineData(5, 5, "Test")]   // progress never goes down
    public void Walking_through_wins_once_shows_the_note_and_a_key_after_the_read_time_goes_to_the_menu(int stored, int after, string sceneName)
    {
        PlayerPrefs.SetInt("level", stored);
        var h = GameHarness.FromText(Room, sceneName);
        RunReport.Begin();
        var input = ScriptedInput.Install();
        var exit = h.Get<FinalExit>("WayOut/Trigger");
        var note = h.Find("WayOut/Note")!;
        h.Step(2);
        Assert.False(note.activeSelf);

        WalkIn(h, exit);
        // Walking on through the trigger (the capsule touches it again) wins nothing more.
        WalkIn(h, exit);
        h.Step(5);
        Assert.True(note.activeSelf);
        Assert.False(h.Find("WayOut/Note/Continue")!.activeSelf);
        Assert.Equal((RunEnd.Won, 1), (RunReport.Outcome, RunReport.Wins));
        Assert.Single(h.Log.Entries, e => e.Message == "Analytics event: LevelWin" + sceneName);
        Assert.Equal(after, PlayerPrefs.GetInt("level"));

        // A key pressed while the note has only just come up does not skip it.
        input.Press(KeyCode.E);
        h.Step(10);
        Assert.False(exit.Leaving);

        h.StepSeconds(2f);
        Assert.True(h.Find("WayOut/Note/Continue")!.activeSelf);
        input.Press(KeyCode.Return);
        h.Step(2);
        Assert.True(exit.Leaving);
        Assert.True(h.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 600));
        Assert.Equal(after, PlayerPrefs.GetInt("level"));
    }
}
