using Valdrane.Parser;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// One action's key as a gameplay component holds it: read from the bindings by action name and
/// parsed as a key code. A binding that is missing or names no key leaves the previous key (at
/// first the component's default) in place, with one warning per bad text.
/// </summary>
public sealed class BoundKey
{
    readonly WarnOnce warning = new();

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

    public BoundKey(string action, KeyCode fallback = KeyCode.None)
    {
        Action = action;
        Key = fallback;
    }

    public void Read(InputManager input)
    {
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

    /// <summary>The key is held; an unbound action (None) is never held.</summary>
    public bool Held => Key != KeyCode.None && Input.GetKey(Key);

    /// <summary>The key went down this frame; never for an unbound action.</summary>
    public bool Pressed => Key != KeyCode.None && Input.GetKeyDown(Key);

    /// <summary>The key came up this frame; never for an unbound action.</summary>
    public bool Released => Key != KeyCode.None && Input.GetKeyUp(Key);

    /// <summary>
    /// The name a key cap or a hint shows: the key-code name of the key in use, so a binding that
    /// did not read shows the key that still works.
    /// </summary>
    public string Label => label!;

    public override string ToString() => Action + " = " + Key;
}
