/*
 * Builds the controls menu and a clash dialogue as objects in code, so that rebinding tests can
 * click rows and read labels. Build and the lookups at the end share one layout: a row is found by
 * its action's name, its button is child 1 and the button's label is child 0, so the order in
 * which Build adds children must not change alone. Options makes the dialogue separately, and
 * Center turns an element into the screen point where a test clicks.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The options menu's clash dialogue, as the options menu will provide it.</summary>
public sealed class FakeOptions : MonoBehaviour, IKeyClashDialogue
{
    public GameObject? Panel;
    public Button? Apply, Back;
    public GameObject? DuplicateControl => Panel;
    public string? RewriteKeycode { get; set; }
    public Button? ApplyButton => Apply;
    public Button? BackButton => Back;

    /// <summary>
    /// Depends on the message being the panel's first child, as Options builds it, and throws while
    /// Panel is unset.
    /// </summary>
    public string Message => Panel!.transform.GetChild(0).GetComponent<Text>()!.text;
}

/// <summary>
/// A controls panel on a canvas, laid out as the level data lays it out: one row per action
/// (named after it), the row's second child the button, the button's first child the label with
/// the default key's name.
/// </summary>
public static class ControlsPanel
{
    /// <summary>The eighteen actions and their default keys, in panel order.</summary>
    public static readonly (string action, string key)[] Defaults =
    [
        ("Forward", "W"), ("Backward", "S"), ("Left", "A"), ("Right", "D"), ("Jump", "Space"), ("Run", "LeftShift"),
        ("Crouch", "LeftControl"), ("LeanLeft", "Z"), ("LeanRight", "C"), ("Zoom", "Mouse1"), ("Use", "E"), ("Pickup", "Q"),
        ("Examine", "X"), ("Throw", "G"), ("Fire", "Mouse0"), ("Reload", "R"), ("Inventory", "Tab"), ("Flashlight", "F"),
    ];

    /// <summary>
    /// Null rows means the full default layout. The key texts go onto the labels unchecked, so a
    /// test can pass ones that are no key names, such as "Mouse 0".
    /// </summary>
    public static ControlsHelper Build(GameObject parent, (string action, string key)[]? rows = null)
    {
        rows ??= Defaults;
        var canvasObject = new GameObject("OptionsCanvas");
        canvasObject.transform.SetParent(parent.transform, false);
        canvasObject.AddComponent<Canvas>();

        var panel = Rect(canvasObject, "Controls", Vector2.Zero, new Vector2(600, 700));
        var helper = panel.AddComponent<ControlsHelper>();
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 32 high and 36 apart, which leaves a gap of 4. With eighteen rows the last
            // offset is 330 - 17 * 36 = -282, still inside a panel 700 high.
            var row = Rect(panel, rows[i].action, new Vector2(0, 330 - i * 36), new Vector2(500, 32));
            // The title has to be added before the button, or the button would not be child 1.
            var title = Rect(row, "Title", new Vector2(-120, 0), new Vector2(200, 30));
            title.AddComponent<Text>().text = rows[i].action;
            var buttonObject = Rect(row, rows[i].action + "Button", new Vector2(150, 0), new Vector2(160, 30));
            buttonObject.AddComponent<Image>();
            buttonObject.AddComponent<Button>();
            var label = Rect(buttonObject, "Label", Vector2.Zero, new Vector2(160, 30));
            label.AddComponent<Text>().text = rows[i].key;
        }
        return helper;
    }

    public static FakeOptions Options(GameObject parent)
    {
        var options = parent.AddComponent<FakeOptions>();
        var panel = new GameObject("DuplicateControl");
        panel.transform.SetParent(parent.transform, false);
        var text = new GameObject("Message");
        text.transform.SetParent(panel.transform, false);
        text.AddComponent<Text>();
        // Starts hidden, so an active panel later shows that a clash opened it.
        panel.SetActive(false);
        options.Panel = panel;
        var apply = new GameObject("Apply");
        apply.transform.SetParent(parent.transform, false);
        options.Apply = apply.AddComponent<Button>();
        var back = new GameObject("Back");
        back.transform.SetParent(parent.transform, false);
        options.Back = back.AddComponent<Button>();
        return options;
    }

    static GameObject Rect(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// Works because Build puts the helper on the panel itself, the direct parent of the rows.
    /// </summary>
    public static GameObject Row(ControlsHelper helper, string action) => helper.transform.Find(action)!.gameObject;

    public static GameObject ButtonOf(ControlsHelper helper, string action) => Row(helper, action).transform.GetChild(1).gameObject;

    public static string Label(ControlsHelper helper, string action) => ButtonOf(helper, action).transform.GetChild(0).GetComponent<Text>()!.text;

    public static Vector2 Center(GameObject go) => go.GetComponent<RectTransform>()!.GetScreenRect().center;
}
