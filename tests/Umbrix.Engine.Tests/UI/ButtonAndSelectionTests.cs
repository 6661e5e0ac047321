/*
 * Drives the UI without a window: scripted mouse and keyboard input goes in, HeadlessHost.Step
 * runs frames, and the tests read back clicks, selection, tints and screen rectangles. Layout and
 * input take effect during a step, so each test steps once after building its canvas and again
 * after each input. Screen coordinates start at the bottom left with y upwards, and the default
 * screen is 1280×720, which the expected numbers rely on.
 */
using System.Numerics;
using static Umbrix.Engine.Tests.UITestKit;

namespace Umbrix.Engine.Tests;

public class ButtonAndSelectionTests
{
    readonly HeadlessHost host = new();
    readonly ScriptedInput input;

    public ButtonAndSelectionTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        input = ScriptedInput.Install();
    }

    /// <summary>
    /// The event list finds its target by component and method name, so this needs a real component
    /// with a public method; a lambda could not stand in the list.
    /// </summary>
    public sealed class ClickCounter : MonoBehaviour
    {
        public int clicks;
        public void Clicked() => clicks++;
    }

    [Fact]
    public void A_click_on_the_button_fires_its_event_list_and_selects_it()
    {
        var canvas = NewCanvas();
        var counter = new GameObject("Counter").AddComponent<ClickCounter>();
        var button = NewButton(canvas, "Play", new Vector2(0, 100), new Vector2(200, 50));
        // Two routes are tested side by side: a call stored by name, as data could hold it, and a
        // listener added from code. Both must fire once for one click.
        button.onClick.calls.Add(new EventCall { target = counter.gameObject, component = nameof(ClickCounter), method = nameof(ClickCounter.Clicked) });
        int codeClicks = 0;
        button.onClick.AddListener(() => codeClicks++);
        host.Step();

        // The canvas covers 1280×720 with its centre at the middle: the button sits 100 up from it.
        Assert.Equal(new Vector2(640, 460), Center(button));
        input.Click(Center(button));
        host.Step(2);
        Assert.Equal(1, counter.clicks);
        Assert.Equal(1, codeClicks);
        Assert.Same(button.gameObject, EventSystem.current.currentSelectedGameObject);

        // A click beside it does nothing to it and lets go of the selection.
        input.Click(new Vector2(100, 100));
        host.Step(2);
        Assert.Equal(1, counter.clicks);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
    }

    [Fact]
    public void A_non_interactable_button_ignores_clicks_and_so_does_one_under_a_closed_group()
    {
        var canvas = NewCanvas();
        var off = NewButton(canvas, "Off", new Vector2(-200, 0), new Vector2(100, 40));
        off.interactable = false;
        var grouped = NewButton(canvas, "Grouped", new Vector2(200, 0), new Vector2(100, 40));
        grouped.gameObject.AddComponent<CanvasGroup>().interactable = false;
        // Both buttons share the counter, so 0 covers the one switched off itself and the one
        // whose group is switched off. The single click after re-enabling shows that the clicks
        // were aimed correctly.
        int clicks = 0;
        off.onClick.AddListener(() => clicks++);
        grouped.onClick.AddListener(() => clicks++);
        host.Step();
        input.Click(Center(off));
        host.Step(2);
        input.Click(Center(grouped));
        host.Step(2);
        Assert.Equal(0, clicks);
        Assert.Null(EventSystem.current.currentSelectedGameObject);

        off.interactable = true;
        input.Click(Center(off));
        host.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_tints_its_image_on_hover_and_press_and_greys_out_when_switched_off()
    {
        var canvas = NewCanvas();
        var button = NewButton(canvas, "Resume", Vector2.Zero, new Vector2(200, 50));
        var image = button.gameObject.GetComponent<Image>()!;
        host.Step();
        // The tint is read from the canvas renderer and not from image.color, which the last line
        // of the test checks has stayed white.
        Assert.Equal(button.colors.normalColor, image.canvasRenderer.GetColor());
        input.SetMousePosition(Center(button));
        host.Step(10);   // the tint fades over 0.1 s
        Assert.Equal(button.colors.highlightedColor, image.canvasRenderer.GetColor());
        input.Hold(KeyCode.Mouse0);
        host.Step(10);
        Assert.Equal(button.colors.pressedColor, image.canvasRenderer.GetColor());
        // The pointer goes to a corner away from the button, so that the hover tint cannot mask
        // the selected one.
        input.Release(KeyCode.Mouse0).SetMousePosition(5, 5);
        host.Step(10);
        // Clicked, so it is the selection now and shows the selected tint.
        Assert.Equal(button.colors.selectedColor, image.canvasRenderer.GetColor());
        button.interactable = false;
        host.Step(10);
        Assert.Equal(button.colors.disabledColor, image.canvasRenderer.GetColor());
        Assert.Equal(Umbrix.Engine.Color.white, image.color);   // the game's own colour is untouched
    }

    [Fact]
    public void The_topmost_canvas_and_the_last_sibling_take_the_click()
    {
        var low = NewCanvas("Low", sortingOrder: 0);
        var high = NewCanvas("High", sortingOrder: 5);
        var under = NewButton(high, "Under", Vector2.Zero, new Vector2(100, 100));
        var over = NewButton(high, "Over", Vector2.Zero, new Vector2(100, 100));
        // Other is larger and also covers the middle of the screen. It loses because its canvas
        // has sorting order 0 against 5; between the two siblings on High, the later one, Over,
        // wins.
        var other = NewButton(low, "Other", Vector2.Zero, new Vector2(300, 300));
        string? hit = null;
        under.onClick.AddListener(() => hit = "under");
        over.onClick.AddListener(() => hit = "over");
        other.onClick.AddListener(() => hit = "other");
        host.Step();
        input.Click(640, 360);
        host.Step(2);
        Assert.Equal("over", hit);

        // A group that lets the pointer through hands the click to what lies beneath.
        over.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        input.Click(640, 360);
        host.Step(2);
        // The click passes to the next button on the same canvas, not to Other on the lower one.
        Assert.Equal("under", hit);
    }

    [Fact]
    public void Arrow_keys_move_the_selection_and_enter_presses_the_selected_button()
    {
        var canvas = NewCanvas();
        var top = NewButton(canvas, "Top", new Vector2(0, 60), new Vector2(200, 40));
        var middle = NewButton(canvas, "Middle", new Vector2(0, 0), new Vector2(200, 40));
        var bottom = NewButton(canvas, "Bottom", new Vector2(0, -60), new Vector2(200, 40));
        middle.interactable = false;
        string? pressed = null;
        bottom.onClick.AddListener(() => pressed = "bottom");
        int backs = 0;
        // The press of Escape spans two steps below and must still be reported once.
        EventSystem.backPressed += () => backs++;
        host.Step();

        input.Press(KeyCode.DownArrow);          // nothing selected: the first selectable is taken
        host.Step(2);
        Assert.Same(top.gameObject, EventSystem.current.currentSelectedGameObject);
        input.Press(KeyCode.DownArrow);          // skips the one that is switched off
        host.Step(2);
        Assert.Same(bottom.gameObject, EventSystem.current.currentSelectedGameObject);
        input.Press(KeyCode.Return);
        host.Step(2);
        Assert.Equal("bottom", pressed);
        input.Press(KeyCode.Escape);
        host.Step(2);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Anchored_rectangles_follow_a_window_resize()
    {
        var canvas = NewCanvas();
        // Stretched across the bottom with 10 px margins, 50 tall; and one pinned to the top-right corner.
        var bar = Child(canvas, "Bar", Vector2.Zero, Vector2.Zero);
        bar.anchorMin = new Vector2(0, 0);
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        // With anchors at both sides, sizeDelta is added to the parent's width: 1280 - 20 = 1260.
        // The pivot at the middle of the bottom edge puts the left side at 640 - 630 = 10.
        bar.sizeDelta = new Vector2(-20, 50);
        bar.anchoredPosition = new Vector2(0, 10);
        var corner = Child(canvas, "Corner", new Vector2(-5, -5), new Vector2(40, 30));
        corner.anchorMin = corner.anchorMax = new Vector2(1, 1);
        // The pivot is the rectangle's own top-right corner, placed at (1280 - 5, 720 - 5) =
        // (1275, 715). Taking off the size 40×30 gives the lower left corner (1235, 685), and
        // Inner's centre is half that size further in, at (1255, 700).
        corner.pivot = new Vector2(1, 1);
        var inner = Child(corner, "Inner", Vector2.Zero, new Vector2(10, 10));
        host.Step();
        Assert.Equal(new Umbrix.Engine.Rect(10, 10, 1260, 50), bar.GetScreenRect());
        Assert.Equal(new Umbrix.Engine.Rect(1235, 685, 40, 30), corner.GetScreenRect());
        Assert.Equal(new Vector2(1255, 700), inner.GetScreenRect().center);

        // No rectangle is set again after the resize, so the new numbers follow from the anchors
        // alone: 800 - 20 = 780 for the bar, 800 - 5 - 40 = 755 for the corner.
        input.SetScreenSize(800, 600);
        host.Step();
        Assert.Equal(new Umbrix.Engine.Rect(10, 10, 780, 50), bar.GetScreenRect());
        Assert.Equal(new Umbrix.Engine.Rect(755, 565, 40, 30), corner.GetScreenRect());
        Assert.Equal(new Vector2(775, 580), inner.GetScreenRect().center);
    }

    [Fact]
    public void A_scaled_canvas_keeps_its_layout_in_reference_units()
    {
        var canvas = NewCanvas(scaled: true);
        var box = Child(canvas, "Box", new Vector2(100, 0), new Vector2(200, 100));
        // Twice 1280×720 gives a factor of 2. The box's centre moves to (1280 + 200, 720) and its
        // size to 400×200, hence the corner (1280, 620), while rect.size stays in reference units.
        input.SetScreenSize(2560, 1440);
        host.Step();
        Assert.Equal(2f, canvas.scaleFactor, 4);
        Assert.Equal(new Umbrix.Engine.Rect(1280, 620, 400, 200), box.GetScreenRect());
        Assert.Equal(new Vector2(200, 100), box.rect.size);
    }

    [Fact]
    public void Moving_a_ui_object_by_its_transform_keeps_the_placement()
    {
        var canvas = NewCanvas();
        var a = Child(canvas, "A", new Vector2(-300, 0), new Vector2(50, 50));
        var b = Child(canvas, "B", new Vector2(300, 100), new Vector2(50, 50));
        host.Step();
        // Writing the transform's position has to flow back into anchoredPosition; otherwise the
        // next layout would return A to (-300, 0).
        a.transform.position = b.transform.position;
        host.Step();
        Assert.Equal(b.GetScreenRect(), a.GetScreenRect());
        Assert.Equal(new Vector2(300, 100), a.anchoredPosition);

        // Re-parented keeping its place, it stays put on screen.
        a.transform.SetParent(b.transform, true);
        host.Step();
        Assert.Equal(b.GetScreenRect(), a.GetScreenRect());
        Assert.Equal(Vector2.Zero, a.anchoredPosition);
    }
}
