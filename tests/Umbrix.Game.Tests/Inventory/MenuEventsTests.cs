/*
 * Drives the inventory's Use button with a scripted pointer to check its hover colours, and calls
 * MenuEvents directly to check how caption text becomes a colour. The hover test needs an item
 * selected first, and frames stepped after each pointer move.
 */
using F = Umbrix.Game.Tests.InventoryFixture;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public class MenuEventsTests
{
    public MenuEventsTests() => Runtime.Reset();

    [Fact]
    public void The_use_button_lights_up_under_the_pointer_and_returns_when_it_leaves()
    {
        var f = new F();
        f.inv.AddItemToSlot(F.Medkit, 1);
        f.Click(0);
        var button = f.inv.UseButton;
        var image = button.GetComponent<Image>()!;
        var caption = button.transform.GetChild(0).GetComponent<Text>()!;
        var events = button.GetComponent<MenuEvents>()!;
        // Taken before the pointer reaches the button, so the last assertion compares against the
        // true resting colour.
        var normal = image.color;

        f.input.MoveTo(button.GetComponent<RectTransform>()!.GetScreenRect().center);
        f.host.Step(2);
        Assert.Equal((events.ButtonHover, events.HoverColor), (image.color, caption.color));

        f.input.MoveTo(f.SlotCenter(3));
        f.host.Step(2);
        Assert.Equal(normal, image.color);
    }

    /// <summary>
    /// The hex pairs are divided by 255: 88 is 136, and 136 / 255 gives 0.5333.
    /// </summary>
    [Theory]
    [InlineData("Black", 0f, 0f, 0f, 1f)]
    [InlineData("#FF8800", 1f, 0.53333336f, 0f, 1f)]
    [InlineData("not a colour", 0f, 0f, 0f, 0f)] // unparsable text gives full transparency
    public void Caption_colours_are_html_colours(string text, float r, float g, float b, float a)
    {
        var go = new GameObject("Caption");
        var t = go.AddComponent<Text>();
        var e = go.AddComponent<MenuEvents>();
        e.ChangeTextColor(text);
        Assert.Equal(new Color(r, g, b, a), t.color);
    }
}
