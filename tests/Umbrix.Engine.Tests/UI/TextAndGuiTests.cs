/*
 * Covers font metrics, text layout and the immediate-mode GUI pass without a window. The layout
 * tests set properties on a Text and read the results straight back with no host step between, so
 * they depend on the layout being brought up to date when it is read. The GUI test does step the
 * host: that runs Menu.OnGUI, whose calls are recorded in GUI.drawn, and scripted pointer input
 * decides whether its button reports a click.
 */
using System.Numerics;
using static Umbrix.Engine.Tests.UITestKit;

namespace Umbrix.Engine.Tests;

public class TextAndGuiTests
{
    readonly HeadlessHost host = new();
    readonly ScriptedInput input;

    public TextAndGuiTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        input = ScriptedInput.Install();
    }

    [Fact]
    public void The_shipped_font_measures_text_from_its_own_metrics()
    {
        var font = Font.Default;
        Assert.Equal("DejaVuSans", font.name);
        // The familiar name is an alias for the very same object as the default font, not a second
        // copy.
        Assert.Same(font, Assets.Get<Font>("Arial.ttf"));
        Assert.True(font.HasCharacter('é') && font.HasCharacter('\u2014'));
        // DejaVu Sans: 2048 units per em; "i" is narrower than "W"; a blank is 651 units.
        Assert.Equal(651f * 20f / 2048f, font.Advance(' ', 20f), 3);
        Assert.True(font.Advance('W', 20) > 2 * font.Advance('i', 20));
        Assert.True(Font.Bold.Advance('W', 20) > font.Advance('W', 20));
    }

    [Fact]
    public void Text_wraps_at_the_width_strips_markup_and_truncates_lines_that_do_not_fit()
    {
        var canvas = NewCanvas();
        var text = Child(canvas, "Hint", Vector2.Zero, new Vector2(120, 200)).gameObject.AddComponent<Text>();
        text.fontSize = 16;
        text.text = "Press <color=yellow>\"E\"</color> to pick up the <b>rusty key</b>";
        Assert.Equal("Press \"E\" to pick up the rusty key", text.plainText);
        Assert.True(text.lineCount >= 3);
        // Spaces aren't counted as visible, and the equal count shows that no line was cut off in
        // the 200-unit box.
        Assert.Equal(text.plainText.Replace(" ", "").Length, text.visibleCharacterCount);

        // The width the text would need unwrapped. Being over 120 proves that the wrapping above
        // was really forced.
        float oneLine = text.preferredWidth;
        Assert.True(oneLine > 120);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, text.lineCount);

        // Only as many whole lines as fit in 40 units at 16 px (about 18.6 a line) are kept.
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Two lines take about 37 units and a third would need about 56, so the rest is dropped.
        text.rectTransform.sizeDelta = new Vector2(120, 40);
        Assert.Equal(2, text.lineCount);

        // An unknown tag is shown as written.
        text.text = "<blink>x</blink>";
        Assert.Equal("<blink>x</blink>".Length, text.visibleCharacterCount);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var canvas = NewCanvas();
        var text = Child(canvas, "Title", Vector2.Zero, new Vector2(300, 40)).gameObject.AddComponent<Text>();
        text.text = "UMBRIX";
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 8;
        text.resizeTextMaxSize = 200;
        int size = text.cachedTextSize;
        Assert.InRange(size, 20, 40);
        // A larger result shows that height was the limit and not width, and that the cached size
        // is worked out anew after a resize.
        text.rectTransform.sizeDelta = new Vector2(300, 80);
        Assert.True(text.cachedTextSize > size);
    }

    public sealed class Menu : MonoBehaviour
    {
        public int clicks;
        public Umbrix.Engine.Texture2D? icon;
        /// <summary>
        /// The order of the calls here is the order the test expects in GUI.drawn. GUI.color stays
        /// in force until changed, so it is set back to white or the label and button would be half
        /// transparent too.
        /// </summary>
        protected internal override void OnGUI()
        {
            GUI.color = new Umbrix.Engine.Color(1, 1, 1, 0.5f);
            GUI.DrawTexture(new Umbrix.Engine.Rect(0, 0, 64, 64), icon, ScaleMode.ScaleToFit);
            GUI.color = Umbrix.Engine.Color.white;
            GUI.Label(new Umbrix.Engine.Rect(10, 80, 200, 20), "Idle");
            if (GUI.Button(new Umbrix.Engine.Rect(10, 100, 120, 30), "Play")) clicks++;
        }
    }

    [Fact]
    public void The_gui_pass_records_what_it_drew_and_reports_button_clicks_from_the_pointer()
    {
        var menu = new GameObject("Showcase").AddComponent<Menu>();
        // Set before the first step, so the first OnGUI pass already has an icon to draw.
        menu.icon = new Umbrix.Engine.Texture2D(8, 8) { name = "icon" };
        host.Step();
        Assert.Equal(["texture", "label", "button"], GUI.drawn.Select(d => d.kind));
        Assert.Equal(0.5f, GUI.drawn[0].color.a);
        Assert.Same(menu.icon, GUI.drawn[0].texture);
        Assert.Equal("Idle", GUI.drawn[1].text);

        // GUI rectangles count from the top-left corner: (70, 115) is inside the button.
        input.Click(70, 720 - 115);
        host.Step(2);
        Assert.Equal(1, menu.clicks);
        // A press that ends elsewhere is no click.
        input.Drag(new Vector2(70, 720 - 115), new Vector2(600, 300), frames: 2);
        host.Step(4);
        Assert.Equal(1, menu.clicks);
    }
}
