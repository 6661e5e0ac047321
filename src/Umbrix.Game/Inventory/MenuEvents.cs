/*
 * Repaints a button's image and its first child's text as pointer events arrive, and restores the
 * colours read in Start. The hover and pressed flags decide whether a pointer leaving may restore
 * them. ChangeTextColor and ChangeImageColor stand apart from this: they paint components on their
 * own object from a colour string and leave the flags alone.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Colour feedback of a menu button and its caption (hover, press, hold).</summary>
public sealed class MenuEvents : MonoBehaviour
{
    [NonSerialized] public Color TxtNormalColor = Color.white;
    [NonSerialized] public Color BtnNormalColor = Color.white;
    public Color HoverColor = Color.white;
    public Color PressedColor = Color.white;
    public Color HoldColor = Color.white;
    public Color ButtonHover = Color.white;
    public Color ButtonPressed = Color.white;
    public Color ButtonHold = Color.white;
    public bool isPressed;

    bool hover;
    bool pressed;

    protected override void Start()
    {
        var caption = Caption;
        if (caption != null) TxtNormalColor = caption.color;
        var image = GetComponent<Image>();
        if (image != null) BtnNormalColor = image.color;
        // Must come after both colours are read, or the hold colours would be stored as the normal
        // ones.
        if (isPressed) ButtonHoldEvent(true);
    }

    Text? Caption => transform.childCount > 0 ? transform.GetChild(0).GetComponent<Text>() : null;

    void Apply(Color button, Color text)
    {
        var image = GetComponent<Image>();
        if (image != null) image.color = button;
        var caption = Caption;
        if (caption != null) caption.color = text;
    }

    public void ButtonHoverEvent()
    {
        Apply(ButtonHover, HoverColor);
        hover = true;
    }

    public void ButtonPressedEvent()
    {
        Apply(ButtonPressed, PressedColor);
        pressed = true;
    }

    public void ButtonNormalEvent()
    {
        // A pressed or held button keeps its colours when the pointer leaves; only
        // ButtonHoldEvent(false) ends that state.
        if (!hover || pressed) return;
        Apply(BtnNormalColor, TxtNormalColor);
        hover = false;
    }

    public void ButtonHoldEvent(bool Hold)
    {
        if (Hold)
        {
            hover = false;
            pressed = true;
            Apply(ButtonHold, HoldColor);
        }
        else
        {
            // Release goes to the normal colours even with the pointer still over the button, and
            // clearing hover makes the next exit do nothing.
            hover = false;
            pressed = false;
            Apply(BtnNormalColor, TxtNormalColor);
        }
    }

    /// <summary>An HTML colour ("Black", "#FF8800"); text that does not parse gives full transparency.</summary>
    public void ChangeTextColor(string color)
    {
        var text = GetComponent<Text>();
        if (text != null) text.color = Parse(color);
    }

    public void ChangeImageColor(string color)
    {
        var image = GetComponent<Image>();
        if (image != null) image.color = Parse(color);
    }

    // The slots repaint the Combine caption "Black" every frame; remember the last text parsed
    // so that costs no parsing (and no garbage) per frame.
    static string? lastText;
    /// <summary>
    /// One entry shared by all instances: repeated "Black" is parsed once, while two alternating
    /// colours are parsed on each call.
    /// </summary>
    static Color lastColor;

    static Color Parse(string color)
    {
        // Null becomes "" so that it cannot match the initial null in lastText and return a colour
        // that was never parsed.
        color ??= "";
        if (ReferenceEquals(color, lastText) || color == lastText) return lastColor;
        // Failed parses are remembered too, as Color.clear.
        lastColor = Color.TryParseHtml(color, out var c) ? c : Color.clear;
        lastText = color;
        return lastColor;
    }
}
