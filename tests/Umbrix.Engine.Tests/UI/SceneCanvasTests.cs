/*
 * Loads a menu from scene text and checks that layout, data binding and click wiring work
 * together. The harness builds the objects, the scripted input sets the screen size, and a first
 * step lays the canvas out. The test then reads the bound widgets and clicks the button, whose
 * onClick entry leads by name to MenuLog.Play. That method writes to a static list, which the test
 * checks last.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public class SceneCanvasTests
{
    public sealed class MenuLog : MonoBehaviour
    {
        /// <summary>
        /// Static so the test can read it without finding the component. It outlives a test run,
        /// hence the Clear at the start.
        /// </summary>
        public static readonly List<string> calls = [];
        /// <summary>
        /// The scene text names this method as a string, so renaming it breaks the button without a
        /// compile error.
        /// </summary>
        public void Play() => calls.Add("play");
    }

    /// <summary>
    /// The order of entries matters here. The button names MENUMANAGER before that object appears,
    /// and the drop-down names its own child Caption, so references have to be resolved after the
    /// objects exist. Dropdown and Slider list value ahead of options and limits to test that order
    /// too.
    /// </summary>
    const string Menu = """
        objects:
          - name: Canvas
            components:
              Canvas: {sortingOrder: 1}
              CanvasScaler: {referenceResolution: [1280, 720], matchWidthOrHeight: 1}
            children:
              - name: PlayButton
                components:
                  RectTransform: {anchorMin: [0.5, 0], anchorMax: [0.5, 0], pivot: [0.5, 0], anchoredPosition: [0, 40], sizeDelta: [240, 50]}
                  Image: {sprite: TestKeyCap, type: Sliced, color: "#303038"}
                  Button:
                    onClick:
                      - {target: MENUMANAGER, component: MenuLog, method: Play}
                children:
                  - name: Label
                    components:
                      RectTransform: {anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0]}
                      Text: {text: "New Game", font: Arial.ttf, fontSize: 24, alignment: MiddleCenter, color: white}
              - name: Quality
                components:
                  RectTransform: {anchoredPosition: [0, 100], sizeDelta: [200, 30]}
                  Image: {}
                  Dropdown:
                    value: 2
                    options: [{text: Low}, {text: Medium}, {text: High}]
                    captionText: {ref: Canvas/Quality/Caption:Text}
                children:
                  - name: Caption
                    components:
                      RectTransform: {anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0]}
                      Text: {}
              - name: Volume
                components:
                  RectTransform: {anchoredPosition: [0, -100], sizeDelta: [200, 20]}
                  Slider: {value: 7, minValue: 0, maxValue: 10, wholeNumbers: true}
          - name: MENUMANAGER
            components:
              MenuLog: {}
        """;

    [Fact]
    public void A_menu_canvas_from_a_scene_file_lays_out_and_answers_clicks()
    {
        // Registered before the scene is read, because the button's Image looks the sprite up by
        // this name.
        Assets.Register("TestKeyCap", TestCanvas.KeyCapSprite());
        MenuLog.calls.Clear();
        var game = GameHarness.FromText(Menu);
        var input = game.ScriptInput();
        input.SetScreenSize(1920, 1080);
        game.Step();

        // At that scale 240 by 50 units become 360 by 75 pixels, 40 units up become 60, and the
        // left edge is 960 - 180 = 780.
        var button = game.Get<Button>("Canvas/PlayButton");
        // Matched to the height: 1080 / 720 = 1.5 pixels per unit; the button sits 40 units up from the bottom centre.
        Assert.Equal(new Umbrix.Engine.Rect(960 - 180, 60, 360, 75), button.rectTransform.GetScreenRect());
        Assert.Equal(Image.Type.Sliced, button.gameObject.GetComponent<Image>()!.type);
        // The scene asks for Arial.ttf, which resolves to the shipped font.
        Assert.Equal("DejaVuSans", game.Get<Text>("Canvas/PlayButton/Label").activeFont.name);

        var quality = game.Get<Dropdown>("Canvas/Quality");
        Assert.Equal(2, quality.value);                       // bound before its options, still kept
        // Index 2 counts from zero, so it is the third option. Caption has no text in the scene,
        // so the word must come from the drop-down.
        Assert.Equal("High", quality.captionText!.text);
        Assert.Equal(7f, game.Get<Slider>("Canvas/Volume").value);   // bound before its limits, still kept

        // The centre is at (960, 97.5), with y counted from the bottom. Two steps let the press
        // and the release both be handled.
        input.Click(button.rectTransform.GetScreenRect().center);
        game.Step(2);
        Assert.Equal(["play"], MenuLog.calls);
    }
}
