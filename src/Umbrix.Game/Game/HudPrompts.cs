using System.Numerics;
using Valdrane.Parser;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The on-screen button prompts: the interaction prompts, the examine and grab bars with their key
/// caps, and the key texts those caps show, read from the bindings. The prompt objects are the
/// game manager's fields (the level binds them there).
/// </summary>
public sealed class HudPrompts(Umbrix_GameManager manager)
{
    // Read by the same rule every key-reading component follows. A cap names the key that works:
    // the binding, or the usual key where a binding is missing or names no key (the components
    // that use those keys fall back alike and say so; the caps stay quiet).
    readonly BindingConsumer promptBindings = new();
    readonly BoundKey inventoryBinding = new("Inventory", KeyCode.Tab);
    // The pad buttons of the bars' caps, shown in place of the keys while the pad is in use.
    readonly BoundKey grabPad = new("Pickup"), throwPad = new("Throw"), rotatePad = new("Fire");

    public string? GrabKey { get; private set; }
    public string? ThrowKey { get; private set; }
    public string? RotateKey { get; private set; }
    /// <summary>The inventory key text in mobile mode.</summary>
    public string? Inventory { get; private set; }

    /// <summary>The key that opens and closes the tab panel: the one bound to "Inventory".</summary>
    public KeyCode InventoryKey => inventoryBinding.Key;

    /// <summary>The inventory's pad button (Back unless rebound) went down this frame.</summary>
    public bool InventoryPadPressed => inventoryBinding.Pad != KeyCode.None && Input.GetKeyDown(inventoryBinding.Pad);

    /// <summary>Reads the prompt keys once the bindings exist, and again while they report a refresh.</summary>
    public void ReadKeys(InputManager? input)
    {
        if (promptBindings.ShouldRead(input)) SetKeys(input!);
    }

    /// <summary>The key texts the grab and examine prompts show, from the bindings (fixed texts in mobile mode).</summary>
    void SetKeys(InputManager input)
    {
        RotateKey = CapText(input, "Fire", "Mouse0");
        grabPad.ReadPad(input, quiet: true);
        throwPad.ReadPad(input, quiet: true);
        rotatePad.ReadPad(input, quiet: true);
        if (manager.mobileActive)
        {
            GrabKey = "E";
            ThrowKey = "I";
            Inventory = "tab";
        }
        else
        {
            GrabKey = CapText(input, "Pickup", "Q");
            ThrowKey = CapText(input, "Throw", "G");
            inventoryBinding.Read(input);
        }
    }

    // The pad's button while the pad is in use (when the action has one), else the key's text.
    static string? Cap(string? keyText, BoundKey pad)
        => Gamepad.lastDevice == InputDevice.Gamepad && pad.Pad != KeyCode.None ? PadButtonNames.Label(pad.Pad) : keyText;

    static string CapText(InputManager input, string action, string usual)
    {
        string? text = input.GetInput(action);
        return ParsePrimitives.TryParseKeyCode(text, out _) ? text! : usual;
    }

    /// <summary>Hides one kind of prompt; any other value does nothing.</summary>
    public void HideSprites(spriteType kind)
    {
        switch (kind)
        {
            case spriteType.Interact:
                SetActive(manager.InteractSprite, false);
                SetActive(manager.InteractSprite1, false);
                break;
            case spriteType.Grab:
                SetActive(manager.DownGrabUI, false);
                break;
            case spriteType.Examine:
                SetActive(manager.DownExamineUI, false);
                break;
        }
    }

    /// <summary>The interaction prompts and both bars hidden, as at level start and under the tab panel.</summary>
    public void HideAll()
    {
        HideSprites(spriteType.Interact);
        SetActive(manager.DownGrabUI, false);
        SetActive(manager.DownExamineUI, false);
    }

    public void ShowInteractSprite(int slot, string name, string key)
    {
        if (manager.isHeld || (slot != 1 && slot != 2)) return;
        var prompt = slot == 1 ? manager.InteractSprite : manager.InteractSprite1;
        if (!prompt) return;
        prompt.SetActive(true);

        var actionText = prompt.GetComponent<Text>();
        if (actionText) actionText.text = name;
        var image = ChildComponent<Image>(prompt, 0);
        var keyText = ChildComponent<Text>(prompt, 1);
        if (keyText) keyText.text = key;

        bool mouse = IsMouseButton(key);
        if (image) image.sprite = mouse ? GetKeySprite(key) : manager.DefaultSprite;
        if (keyText) keyText.gameObject.SetActive(!mouse);
    }

    public void ShowExamineSprites(string useKey, string examineKey)
    {
        SetKeyCap(manager.ExamineButton1, useKey);
        SetKeyCap(manager.ExamineButton2, Cap(RotateKey, rotatePad));
        SetKeyCap(manager.ExamineButton3, examineKey);
        SetActive(manager.DownExamineUI, true);
    }

    public void ShowGrabSprites()
    {
        SetKeyCap(manager.GrabButton1, Cap(GrabKey, grabPad));
        SetKeyCap(manager.GrabButton2, Cap(RotateKey, rotatePad));
        SetKeyCap(manager.GrabButton3, Cap(ThrowKey, throwPad));
        SetActive(manager.GrabButton4, true);
        SetActive(manager.DownGrabUI, true);
    }

    /// <summary>The sprite resource whose path is the key name ("Mouse0" …); null when there is none.</summary>
    public static Sprite? GetKeySprite(string key) => Resources.Load<Sprite>(key);

    static bool IsMouseButton(string? key) => key is "Mouse0" or "Mouse1" or "Mouse2";

    /// <summary>
    /// Draws one key cap: the three mouse buttons as their own 25 × 25 pictures without text,
    /// every other key as a blank 34 × 34 sliced cap with its name on it ("NA" for None).
    /// </summary>
    void SetKeyCap(GameObject? cap, string? key)
    {
        if (!cap) return;
        var image = ChildComponent<Image>(cap, 0);
        var text = ChildComponent<Text>(cap, 1);
        key ??= "None";
        if (IsMouseButton(key))
        {
            if (text) { text.text = key; text.gameObject.SetActive(false); }
            if (image)
            {
                image.sprite = GetKeySprite(key);
                image.type = Image.Type.Simple;
                image.rectTransform.sizeDelta = new Vector2(25f, 25f);
            }
            return;
        }
        if (text) { text.text = key == "None" ? "NA" : key; text.gameObject.SetActive(true); }
        if (image)
        {
            image.sprite = manager.DefaultSprite;
            image.type = Image.Type.Sliced;
            image.rectTransform.sizeDelta = new Vector2(34f, 34f);
        }
    }

    static void SetActive(GameObject? target, bool on)
    {
        if (target) target.SetActive(on);
    }

    internal static T? ChildComponent<T>(GameObject parent, int index) where T : class
        => parent.transform.childCount > index ? parent.transform.GetChild(index).GetComponent<T>() : null;
}
