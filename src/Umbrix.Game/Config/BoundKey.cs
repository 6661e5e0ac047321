using Valdrane.Parser;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// One action's key as a gameplay component holds it: read from the bindings by action name and
/// parsed as a key code. A binding that is missing or names no key leaves the previous key (at
/// first the component's default) in place, with one warning per bad text. The action also has a
/// gamepad button (its usual one until the "Gamepad" bindings say otherwise); either works.
/// </summary>
public sealed class BoundKey
{
    readonly WarnOnce warning = new();
    readonly WarnOnce padWarning = new();

    public string Action { get; }
    public KeyCode Key
    {
        get => key;
        private set
        {
            if (value == key && label != null) return;
            key = value;
            label = value.ToString();
        }
    }
    KeyCode key;
    string? label;

    /// <summary>The binding text as last read (what a prompt shows); null when the action is unbound.</summary>
    public string? Text { get; private set; }

    /// <summary>The gamepad button that also plays the action; None for none.</summary>
    public KeyCode Pad { get; private set; }
    string padLabel = "None";

    public BoundKey(string action, KeyCode fallback = KeyCode.None)
    {
        Action = action;
        Key = fallback;
        SetPad(PadBindings.Usual(action));
    }

    void SetPad(KeyCode pad)
    {
        Pad = pad;
        padLabel = PadButtonNames.Label(pad) ?? "None";
    }

    public void Read(InputManager input)
    {
        ReadPad(input, quiet: false);
        Text = input.GetInput(Action);
        if (ParsePrimitives.TryParseKeyCode(Text, out var code))
        {
            Key = code;
            warning.Good();
            return;
        }
        if (Text == null)
            warning.Bad(null, $"No key is bound to \"{Action}\"; keeping {Key}.");
        else
            warning.Bad(Text, $"The binding of \"{Action}\" is \"{Text}\", which is not a key name; keeping {Key}.");
    }

    // An absent pad binding is the usual button, quietly: pad bindings are stored only once rebound.
    /// <summary>Reads only the pad's button; <paramref name="quiet"/> for a cap, whose action's own component warns.</summary>
    public void ReadPad(InputManager input, bool quiet)
    {
        string? text = input.GetPadInput(Action);
        if (text == null) { SetPad(PadBindings.Usual(Action)); padWarning.Good(); return; }
        if (PadBindings.TryParse(text, out var pad)) { SetPad(pad); padWarning.Good(); return; }
        if (!quiet) padWarning.Bad(text, $"The gamepad binding of \"{Action}\" is \"{text}\", which is not a pad button; keeping {padLabel}.");
    }

    /// <summary>The key or the pad button is held; an unbound one (None) is never held.</summary>
    public bool Held => (Key != KeyCode.None && Input.GetKey(Key)) || (Pad != KeyCode.None && Input.GetKey(Pad));

    /// <summary>The key or the pad button went down this frame (the other one not already held).</summary>
    public bool Pressed => (Key != KeyCode.None && Input.GetKeyDown(Key) && !PadHeldBefore) || (Pad != KeyCode.None && Input.GetKeyDown(Pad) && !KeyHeldBefore);

    /// <summary>The last of the two came up this frame.</summary>
    public bool Released => (Key != KeyCode.None && Input.GetKeyUp(Key) && !(Pad != KeyCode.None && Input.GetKey(Pad)))
        || (Pad != KeyCode.None && Input.GetKeyUp(Pad) && !(Key != KeyCode.None && Input.GetKey(Key)));

    /// <summary>The pad's button alone went down this frame (for a component that keeps its own key field).</summary>
    public bool PadPressed => Pad != KeyCode.None && Input.GetKeyDown(Pad);

    bool PadHeldBefore => Pad != KeyCode.None && Input.GetKey(Pad) && !Input.GetKeyDown(Pad);
    bool KeyHeldBefore => Key != KeyCode.None && Input.GetKey(Key) && !Input.GetKeyDown(Key);

    /// <summary>
    /// The name a key cap or a hint shows: the pad's button when the pad was used last and the
    /// action has one, else the key-code name of the key in use, so a binding that did not read
    /// shows the key that still works.
    /// </summary>
    public string Label => Gamepad.lastDevice == InputDevice.Gamepad && Pad != KeyCode.None ? padLabel : label!;

    /// <summary>The keyboard's label alone, whichever device was used last.</summary>
    public string KeyLabel => label!;

    public override string ToString() => Action + " = " + Key;
}
