/*
 * Builds a small HUD object tree under one canvas and assigns its parts to the level's game
 * manager. Build does both in one call, so the level's Manager must already exist when it runs;
 * HudTests calls it from the level's construction callback. Child, Prompt and Cap create the
 * objects in a fixed order, and that order matters because CapImage, CapText and the tests find
 * children by index, not by name. The returned instance gives tests the same objects the manager
 * holds, so they can compare them by reference.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The HUD widgets of a level, built in code and handed to the game manager.</summary>
public sealed class HudWidgets
{
    public GameObject Canvas = null!, Panel = null!, Template = null!;
    public Text Hint = null!;
    public GameObject Prompt1 = null!, Prompt2 = null!;
    public GameObject ExamineBar = null!, GrabBar = null!;
    /// <summary>
    /// The fourth grab element is a bare object with no children, so CapImage and CapText work only
    /// on the first three.
    /// </summary>
    public GameObject[] ExamineCaps = new GameObject[3], GrabCaps = new GameObject[4];
    public Slider Valve = null!;
    public GameObject Save = null!;
    /// <summary>
    /// Two separate sprites, although built alike, so that Assert.Same can tell which one a widget
    /// received.
    /// </summary>
    public Sprite KeyCap = null!, Warning = null!;

    public static HudWidgets Build(TestLevel level)
    {
        var w = new HudWidgets();
        w.Canvas = level.Root("HUD");
        w.Canvas.AddComponent<Canvas>();
        w.KeyCap = Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f));
        w.Warning = Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f));

        w.Panel = Child(w.Canvas, "Notifications");
        // The template sits beside the panel, not inside it, so it is never counted among the
        // panel's entries.
        w.Template = Child(w.Canvas, "NotificationTemplate");
        var entry = w.Template.AddComponent<ItemPickupNotification>();
        entry.ItemText = Child(w.Template, "Text").AddComponent<Text>();
        entry.ItemImage = Child(w.Template, "Icon").AddComponent<Image>();
        // The template itself stays hidden, yet the tests expect entries made by the manager to be
        // active.
        w.Template.SetActive(false);

        w.Hint = Child(w.Canvas, "Hint").AddComponent<Text>();
        w.Prompt1 = Prompt(w.Canvas, "Interact1");
        w.Prompt2 = Prompt(w.Canvas, "Interact2");
        w.ExamineBar = Child(w.Canvas, "DownExamineUI");
        for (int i = 0; i < 3; i++) w.ExamineCaps[i] = Cap(w.ExamineBar, "ExamineButton" + (i + 1));
        w.GrabBar = Child(w.Canvas, "DownGrabUI");
        for (int i = 0; i < 3; i++) w.GrabCaps[i] = Cap(w.GrabBar, "GrabButton" + (i + 1));
        w.GrabCaps[3] = Child(w.GrabBar, "GrabButton4");
        // Starts off so that a test can see it being switched on.
        w.GrabCaps[3].SetActive(false);

        w.Valve = Child(w.Canvas, "ValveSlider").AddComponent<Slider>();
        w.Valve.minValue = 0f;
        // A filled valve therefore reads 10, the value the slider tests wait for.
        w.Valve.maxValue = 10f;
        w.Valve.gameObject.SetActive(false);
        w.Save = Child(w.Canvas, "SaveNotification");
        w.Save.AddComponent<Image>();
        // The only child of the save notification, which the tests reach as child 0.
        Child(w.Save, "Text").AddComponent<Text>();
        w.Save.SetActive(false);

        var m = level.Manager;
        m.NotificationPanel = w.Panel;
        m.NotificationTemplate = w.Template;
        m.WarningSprite = w.Warning;
        m.HintText = w.Hint;
        // The manager's names are offset from the slots: InteractSprite is slot 1 and
        // InteractSprite1 is slot 2.
        m.InteractSprite = w.Prompt1;
        m.InteractSprite1 = w.Prompt2;
        m.DownExamineUI = w.ExamineBar;
        (m.ExamineButton1, m.ExamineButton2, m.ExamineButton3) = (w.ExamineCaps[0], w.ExamineCaps[1], w.ExamineCaps[2]);
        m.DownGrabUI = w.GrabBar;
        (m.GrabButton1, m.GrabButton2, m.GrabButton3, m.GrabButton4) = (w.GrabCaps[0], w.GrabCaps[1], w.GrabCaps[2], w.GrabCaps[3]);
        // This is the cap drawn behind keys that have no picture of their own.
        m.DefaultSprite = w.KeyCap;
        m.ValveSlider = w.Valve;
        m.saveNotification = w.Save;
        return w;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>
    /// The prompt object carries the action text itself; child 0 is the key picture and child 1 the
    /// key name. Adding a child before these would break the index lookups.
    /// </summary>
    static GameObject Prompt(GameObject parent, string name)
    {
        var p = Child(parent, name);
        p.AddComponent<Text>();
        Child(p, "KeyCap").AddComponent<Image>();
        Child(p, "KeyName").AddComponent<Text>();
        return p;
    }

    /// <summary>
    /// Unlike a prompt, a cap has no text of its own, but its children keep the same order: picture
    /// first, then key name.
    /// </summary>
    static GameObject Cap(GameObject parent, string name)
    {
        var c = Child(parent, name);
        Child(c, "Image").AddComponent<Image>();
        Child(c, "Text").AddComponent<Text>();
        return c;
    }

    public static Image CapImage(GameObject cap) => cap.transform.GetChild(0).GetComponent<Image>()!;
    public static Text CapText(GameObject cap) => cap.transform.GetChild(1).GetComponent<Text>()!;
}
