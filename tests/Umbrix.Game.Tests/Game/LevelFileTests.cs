/*
 * Generates a level as YAML, loads it through GameHarness and follows it from start-up to a
 * working pause key. LevelYaml writes the fixed objects first and then one controls row for each
 * entry in ControlsPanel.Defaults. That same table is the expected result when the test asks
 * InputManager for its bindings, so the rows and the checks cannot drift apart. Scripted key
 * presses then show that references between objects were resolved.
 */
using System.Text;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The same headless level as the code-built one, written as a level file: every field the level
/// data sets on these components binds from the file, and the level starts, writes the default
/// bindings into a new file and reads them back.
/// </summary>
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, so the folder is in place when the level starts and
    /// writes GameConfig.
    /// </summary>
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    /// <summary>
    /// The text is joined from two parts: the first ends with the open "children:" key of Controls,
    /// and the loop adds the list items below it. Controls must therefore stay the last object in
    /// the first part, and the rows must stay indented deeper than that key.
    /// </summary>
    static string LevelYaml()
    {
        var sb = new StringBuilder();
        sb.AppendLine("""
            objects:
              - name: GAMEMANAGER
                components:
                  InputController: {controlsHelper: {ref: Menu/Controls}}
                  Umbrix_GameManager:
                    Player: Player
                    inputManager: {ref: GAMEMANAGER}
                    PauseGamePanel: PausePanel
                    MainGamePanel: MainPanel
                    TabButtonPanel: TabPanel
                    reallyPause: true
                  InputManager: {}
              - name: Player
                components:
                  FakeMovement: {}
                children:
                  - name: Body
                    children:
                      - name: Camera
                        tag: MainCamera
                        components:
                          FakeLook: {}
                          FakeFunctions: {}
                          FakeRay: {}
                          Blur: {}
                          ScriptManager:
                            GameManager: {ref: GAMEMANAGER}
                            inputManager: {ref: GAMEMANAGER}
                            MainCameraBlur: {ref: Player/Body/Camera}
                            ArmsCameraBlur: {ref: Player/Body/Camera/Arms}
                        children:
                          - name: Arms
                            components:
                              Blur: {}
              - name: PausePanel
              - name: MainPanel
              - name: TabPanel
              - name: Menu
                components:
                  Canvas: {}
                children:
                  - name: Controls
                    components:
                      ControlsHelper: {}
                    children:
            """);
        foreach (var (action, key) in ControlsPanel.Defaults)
        {
            // The string is interpolated, so literal braces are inserted as expressions. For an
            // action A with key K the title line becomes Text: {text: A} and the label line Text:
            // {text: "K"}. The quotes keep a key such as a digit a string in YAML. The closing
            // delimiter's indentation is stripped from each line, so moving it shifts the whole
            // row.
            sb.AppendLine($"""
                              - name: {action}
                                children:
                                  - name: Title
                                    components:
                                      Text: {"{"}text: {action}{"}"}
                                  - name: {action}Button
                                    components:
                                      Image: {"{}"}
                                      Button: {"{}"}
                                    children:
                                      - name: Label
                                        components:
                                          Text: {"{"}text: "{key}"{"}"}
                """);
        }
        return sb.ToString();
    }

    [Fact]
    public void Level_file_starts_writes_the_default_bindings_and_reads_them_back()
    {
        // No GameConfig is written beforehand, so the bindings found later must have come from the
        // level's own start-up.
        var harness = GameHarness.FromText(LevelYaml(), "ConfigLevel");
        // Replaces real input with presses made by the test; the Escape press below depends on it.
        var keys = ScriptedInput.Install();
        harness.Host.Step(3);

        string file = data.ReadFile("GameConfig");
        // The section header has to come first; leading blank space is ignored.
        Assert.Equal("[Input]", file.TrimStart().Split(Environment.NewLine)[0]);
        var manager = GameObject.Find("GAMEMANAGER")!;
        var input = manager.GetComponent<InputManager>()!;
        // The count catches surplus bindings, which the loop over the defaults below would not
        // notice.
        Assert.Equal(18, input.InputsCount());
        foreach (var (action, key) in ControlsPanel.Defaults) Assert.Equal(key, input.GetInput(action));
        // Checked before the pause step, so it covers loading and start-up only.
        Assert.Empty(Debug.Memory.OfLevel(LogLevel.Error));

        // The wiring from the file works end to end: the pause key locks the player with both blurs.
        keys.Press(KeyCode.Escape);
        // The press takes effect only when a frame runs.
        harness.Host.Step();
        var camera = GameObject.Find("Player/Body/Camera")!;
        Assert.False(camera.GetComponent<FakeLook>()!.enabled);
        Assert.True(camera.GetComponent<Blur>()!.enabled);
        // The arms have their own Blur, reached through a separate reference in the level file, so
        // this can fail even when the camera's blur works.
        Assert.True(GameObject.Find("Player/Body/Camera/Arms")!.GetComponent<Blur>()!.enabled);
        Assert.True(manager.GetComponent<Umbrix_GameManager>()!.isPaused);
        Assert.Equal(0f, Time.timeScale);
    }
}
