/*
 * Drives the UI widgets without a window: each test builds a small canvas, queues scripted mouse
 * or keyboard input, advances a headless host by whole frames, and then checks state, events and
 * screen rectangles. Input takes effect only when the host steps, so an assertion placed before
 * the step would still see the old state. The listeners append to lists, so the expected sequences
 * prove both the order of the events and the absence of extra ones. WidgetTests shares one host,
 * input and canvas per test instance, while ScrollTests builds its own set inside the test.
 */
using System.Numerics;
using static Umbrix.Engine.Tests.UITestKit;

namespace Umbrix.Engine.Tests;

/// <summary>
/// xUnit creates a new instance for each test, so the fields below are not shared between tests;
/// the static runtime state is, which is why the constructor resets it.
/// </summary>
public class WidgetTests
{
    /// <summary>
    /// As a field initialiser this runs before the constructor body, so the host already exists
    /// when Runtime.Reset is called.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly ScriptedInput input;
    readonly Canvas canvas;

    /// <summary>
    /// The reset comes before the scripted input and the canvas are set up, so that both belong to
    /// the fresh runtime state.
    /// </summary>
    public WidgetTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        input = ScriptedInput.Install();
        canvas = NewCanvas();
    }

    /// <summary>
    /// Builds a 200 by 30 box whose centre is 100 above the canvas centre. The 30 matters to
    /// callers: list entries take the height of the box, so click positions are worked out from it.
    /// </summary>
    Dropdown NewDropdown(params string[] options)
    {
        var rt = Child(canvas, "Quality", new Vector2(0, 100), new Vector2(200, 30));
        rt.gameObject.AddComponent<Image>();
        var caption = Child(rt, "Label", Vector2.Zero, new Vector2(200, 30)).gameObject.AddComponent<Text>();
        var dd = rt.gameObject.AddComponent<Dropdown>();
        dd.captionText = caption;
        dd.AddOptions([.. options]);
        return dd;
    }

    [Fact]
    public void A_dropdown_set_from_code_clamps_and_fires_once_per_change_and_not_when_unchanged()
    {
        var dd = NewDropdown("Low", "Medium", "High");
        var seen = new List<int>();
        dd.onValueChanged.AddListener(seen.Add);
        host.Step();
        Assert.Equal("Low", dd.captionText!.text);

        // The value goes 0 to 2 (event), 2 to 2, 99 clamped to 2, -5 clamped to 0 (event), then 1
        // (event). With three options the valid range is 0 to 2, and the comparison with the old
        // value is made after clamping.
        dd.value = 2;
        dd.value = 2;          // unchanged: no event
        dd.value = 99;         // clamps to 2, still unchanged: no event
        dd.value = -5;         // clamps to 0: one event
        dd.value = 1;
        Assert.Equal([2, 0, 1], seen);
        Assert.Equal("Medium", dd.captionText.text);

        // Changes the value and the caption like the setter, but leaves the list of events as it
        // was.
        dd.SetValueWithoutNotify(2);
        Assert.Equal([2, 0, 1], seen);
        Assert.Equal("High", dd.captionText.text);

        // Clearing takes the value from 2 back to 0 and empties the caption, and this change is
        // silent too.
        dd.ClearOptions();
        Assert.Equal(0, dd.value);
        Assert.Equal("", dd.captionText.text);
        Assert.Equal([2, 0, 1], seen);
    }

    [Fact]
    public void A_player_opens_the_list_picks_with_the_mouse_and_with_the_keyboard()
    {
        var dd = NewDropdown("640x480", "1280x720", "1920x1080");
        var seen = new List<int>();
        dd.onValueChanged.AddListener(seen.Add);
        host.Step();
        input.Click(Center(dd));
        host.Step(2);
        Assert.True(dd.IsExpanded);

        // Entries hang below the box, one box height each: the third is two heights further down.
        var third = Center(dd) - new Vector2(0, 30 * 3);
        // The box centre is at height 100, so the entry centres lie at 70, 40 and 10; the click
        // lands on the last one, index 2.
        input.Click(third);
        host.Step(2);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal([2], seen);
        Assert.Equal("1920x1080", dd.captionText!.text);
        // Picking an entry hands the selection back to the box. The keyboard steps that follow
        // depend on it, since they press Return without clicking first.
        Assert.Same(dd.gameObject, EventSystem.current.currentSelectedGameObject);

        // Keyboard: Enter opens on the current entry, up moves, Enter picks.
        input.Press(KeyCode.Return);
        host.Step(2);
        Assert.True(dd.IsExpanded);
        // The highlight starts on the current value 2, so one step up reaches 1.
        input.Press(KeyCode.UpArrow);
        host.Step(2);
        input.Press(KeyCode.Return);
        host.Step(2);
        Assert.Equal(1, dd.value);
        Assert.Equal([2, 1], seen);

        // Escape closes without choosing and does not back out of the menu.
        int backs = 0;
        EventSystem.backPressed += () => backs++;
        input.Press(KeyCode.Return);
        host.Step(2);
        // Moves the highlight from 1 to 2 before Escape, so a cancel that wrongly kept the
        // highlighted entry would show up as value 2.
        input.Press(KeyCode.DownArrow);
        host.Step(2);
        input.Press(KeyCode.Escape);
        host.Step(2);
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.value);
        Assert.Equal(0, backs);

        // A click outside the open list closes it too.
        input.Click(Center(dd));
        host.Step(2);
        // A screen point near a corner, away from both the box and its entries.
        input.Click(50, 50);
        host.Step(2);
        Assert.False(dd.IsExpanded);
        Assert.Equal([2, 1], seen);
    }

    [Fact]
    public void A_slider_clamps_rounds_and_reports_changes_and_follows_the_pointer()
    {
        var rt = Child(canvas, "Volume", Vector2.Zero, new Vector2(200, 20));
        // The fill area is stretched over the whole slider with no extra size, so the anchors of
        // the fill inside it are fractions of the slider's length.
        var fillArea = Child(rt, "Fill Area", Vector2.Zero, Vector2.Zero);
        fillArea.anchorMin = Vector2.Zero;
        fillArea.anchorMax = Vector2.One;
        var fill = Child(fillArea, "Fill", Vector2.Zero, Vector2.Zero);
        fill.gameObject.AddComponent<Image>();
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // With whole numbers, 3.4 becomes 3 and fires, 3.2 becomes 3 again and stays silent, and
        // 42 is clamped to 10 and fires.
        slider.value = 3.4f;
        slider.value = 3.2f;     // rounds to the same 3: no event
        slider.value = 42f;
        Assert.Equal([3f, 10f], seen);
        // The slider moves the fill by its right anchor: value 10 in the range 0 to 10 gives 1,
        // and the later value 7 gives 0.7.
        Assert.Equal(new Vector2(1, 1), fill.anchorMax);

        host.Step();
        // A press 0.32 of the way along sets 3.2, rounded to 3; dragging on to 0.71 gives 7.
        var r = rt.GetScreenRect();
        input.Drag(new Vector2(r.x + r.width * 0.32f, r.center.Y), new Vector2(r.x + r.width * 0.71f, r.center.Y), frames: 3);
        // One frame delivers only the press, which allows 3 to be checked before the drag moves
        // on; the next four frames play the rest.
        host.Step();
        Assert.Equal(3f, slider.value);
        host.Step(4);
        Assert.Equal(7f, slider.value);
        // Three equal moves from 0.32 to 0.71 pass 0.45 and 0.58, that is 4.5 and 5.8, reported as
        // 4 and 6. The value 5 is skipped because no frame lands on it.
        Assert.Equal([3f, 10f, 3f, 4f, 6f, 7f], seen);   // one event per change along the drag
        Assert.Equal(0.7f, fill.anchorMax.X, 4);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        Toggle Make(string name, float x, bool on)
        {
            var rt = Child(canvas, name, new Vector2(x, 0), new Vector2(40, 40));
            rt.gameObject.AddComponent<Image>();
            var t = rt.gameObject.AddComponent<Toggle>();
            // The state is set before the toggle joins the group, so the group plays no part in
            // the starting values.
            t.isOn = on;
            t.group = group;
            return t;
        }
        var a = Make("A", -100, true);
        var b = Make("B", 100, false);
        // The listeners are added after both toggles are built, so only changes caused by the
        // clicks are recorded.
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("a" + v));
        b.onValueChanged.AddListener(v => changes.Add("b" + v));
        host.Step();
        input.Click(Center(b));
        host.Step(2);
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        input.Click(Center(b));     // the only one on stays on
        host.Step(2);
        Assert.True(b.isOn);
        // The toggle that goes off reports before the one that was clicked, and the second click
        // on b adds nothing.
        Assert.Equal(["aFalse", "bTrue"], changes);
    }

    [Fact]
    public void An_input_field_takes_typed_text_within_its_rules_and_ends_on_enter()
    {
        var rt = Child(canvas, "Code", Vector2.Zero, new Vector2(200, 30));
        rt.gameObject.AddComponent<Image>();
        var label = Child(rt, "Text", Vector2.Zero, new Vector2(200, 30)).gameObject.AddComponent<Text>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.contentType = InputField.ContentType.IntegerNumber;
        field.characterLimit = 4;
        string? ended = null;
        field.onEndEdit.AddListener(s => ended = s);
        host.Step();
        input.Click(Center(field));
        host.Step(2);
        Assert.True(field.isFocused);
        // Traced: 1, 2, a refused, 3, 4 gives 1234; the backspace leaves 123, and 5 makes 1235.
        // Without the erase the field would be full and the 5 would not fit.
        input.Type("12a34\b5");
        host.Step();
        Assert.Equal("1235", field.text);   // the letter is refused, the limit is 4 after the erase
        // A line break ends the edit instead of entering the text, and the listener receives the
        // final text.
        input.Type("\n");
        host.Step();
        Assert.False(field.isFocused);
        Assert.Equal("1235", ended);
    }

    [Fact]
    public void A_vertical_group_stacks_entries_from_the_top_and_closes_the_gap_when_one_goes()
    {
        var panel = Child(canvas, "Notifications", Vector2.Zero, new Vector2(460, 150));
        // Anchors and pivot all sit at the top-left corner, so the anchored position is the offset
        // from that corner of the canvas, with y negative downwards.
        panel.anchorMin = panel.anchorMax = panel.pivot = new Vector2(0, 1);
        panel.anchoredPosition = new Vector2(28, -26);
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 6;
        // Three entries and two gaps use 102 of the 150 units; without this the spare height could
        // be shared out and the entries would not stay 30 high.
        group.childForceExpandHeight = false;
        // The group sets the width, so entries created 100 wide come out at the panel's 460.
        group.childControlWidth = true;
        var entries = new List<RectTransform>();
        for (int i = 0; i < 3; i++) entries.Add(Child(panel, "Entry" + i, Vector2.Zero, new Vector2(100, 30)));
        host.Step();
        // The panel's top-left corner is 28 in and 26 down from the screen's.
        Assert.Equal(new Umbrix.Engine.Rect(28, 720 - 26 - 30, 460, 30), entries[0].GetScreenRect());
        // Each entry starts 30 + 6 = 36 below the one before, so the second one's bottom edge is
        // 66 below the panel's top.
        Assert.Equal(new Umbrix.Engine.Rect(28, 720 - 26 - 66, 460, 30), entries[1].GetScreenRect());
        // Removing the first entry should move both others up by 36, each into the place of the
        // one before it.
        Object.Destroy(entries[0].gameObject);
        host.Step(2);
        Assert.Equal(new Umbrix.Engine.Rect(28, 720 - 26 - 30, 460, 30), entries[1].GetScreenRect());
        Assert.Equal(new Umbrix.Engine.Rect(28, 720 - 26 - 66, 460, 30), entries[2].GetScreenRect());
    }

    [Fact]
    public void A_grid_places_its_children_row_by_row()
    {
        var panel = Child(canvas, "Slots", Vector2.Zero, new Vector2(230, 400));
        panel.pivot = new Vector2(0, 1);
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(50, 50);
        grid.spacing = new Vector2(10, 10);
        grid.padding = new RectOffset(5, 5, 5, 5);
        var cells = new List<RectTransform>();
        // The children start at size 1 by 1; the grid replaces that with its cell size.
        for (int i = 0; i < 5; i++) cells.Add(Child(panel, "Slot" + i, Vector2.Zero, Vector2.One));
        host.Step();
        // 230 wide with 5 padding: three 50-px columns with 10-px gaps fit.
        var top = panel.GetScreenRect();
        // Columns and rows repeat every 60 units. A fourth column would need 230 units where only
        // 220 remain inside the padding, so index 4 is row 1, column 1: 5 + 60 = 65 across, and
        // its bottom edge is 5 + 60 + 50 = 115 down.
        Assert.Equal(new Umbrix.Engine.Rect(top.x + 5, top.yMax - 55, 50, 50), cells[0].GetScreenRect());
        Assert.Equal(new Umbrix.Engine.Rect(top.x + 125, top.yMax - 55, 50, 50), cells[2].GetScreenRect());
        Assert.Equal(new Umbrix.Engine.Rect(top.x + 65, top.yMax - 115, 50, 50), cells[4].GetScreenRect());
    }
}

public class ScrollTests
{
    [Fact]
    public void A_scroll_list_moves_with_the_wheel_within_its_ends_and_clips_hits_to_the_viewport()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var input = ScriptedInput.Install();
        var canvas = NewCanvas();
        var view = Child(canvas, "Bindings", Vector2.Zero, new Vector2(300, 100));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = Child(view, "Content", Vector2.Zero, new Vector2(300, 400));
        // Anchoring the content by its top edge makes its anchored y the distance scrolled: 0 at
        // the top and 400 - 100 = 300 at the end.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        var rows = new List<Button>();
        for (int i = 0; i < 8; i++)
        {
            var b = NewButton(content, "Row" + i, new Vector2(0, -25 - 50 * i), new Vector2(300, 50));
            // Row offsets count down from the content's top edge, so the anchors must be there;
            // row 3 has its centre at 175.
            b.gameObject.GetComponent<RectTransform>()!.anchorMin = b.gameObject.GetComponent<RectTransform>()!.anchorMax = new Vector2(0.5f, 1f);
            rows.Add(b);
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.scrollSensitivity = 50;
        host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        int clicked = -1;
        // The copy k gives each listener its own index; capturing i would make them all report its
        // final value.
        for (int i = 0; i < rows.Count; i++) { int k = i; rows[i].onClick.AddListener(() => clicked = k); }
        // Row 3 lies below the viewport: a click there hits nothing.
        input.Click(Center(rows[3]));
        host.Step(2);
        Assert.Equal(-1, clicked);

        input.SetMousePosition(Center(view)).Scroll(-2);   // two notches towards the user: 100 units down the list
        host.Step();
        Assert.Equal(new Vector2(0, 100), content.anchoredPosition);
        // After scrolling 100, row 3 is centred 175 - 100 = 75 below the viewport's top, which is
        // 25 below its middle.
        input.Click(Center(view) - new Vector2(0, 25));
        host.Step(2);
        Assert.Equal(3, clicked);

        // Twenty notches ask for 1000 units, but the content stops at 300.
        input.Scroll(-20);
        host.Step();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 4);   // stops at the end
        Assert.Equal(new Vector2(0, 300), content.anchoredPosition);
        // Setting the position from code moves the content at once, with no frame in between.
        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(Vector2.Zero, content.anchoredPosition);
    }
}
