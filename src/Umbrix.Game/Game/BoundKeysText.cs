using System.Text;
using Valdrane.Parser;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A help text that names the bound keys: every "{Action}" in <see cref="template"/> (for example
/// "{Use} use   {Inventory} inventory") shows the key bound to that action, so the pause menu's
/// list of controls follows a rebinding. The text is rebuilt when the bindings are read, after a
/// refresh, and each time its object is shown again; in between it costs nothing.
/// </summary>
public class BoundKeysText : MonoBehaviour
{
    /// <summary>The text with "{Action}" where a key name goes; an unknown action stays as written.</summary>
    public string template = "";
    public InputManager? inputManager;

    readonly BindingConsumer bindings = new();
    readonly StringBuilder built = new();
    Text? text;

    protected override void Start()
    {
        text = GetComponent<Text>();
        if (inputManager == null)
        {
            var gm = GameObject.Find("GAMEMANAGER");
            inputManager = gm != null ? gm.GetComponent<InputManager>() : null;
        }
    }

    // A rebinding made while the text was hidden is shown when it comes back.
    protected override void OnEnable() => bindings.Clear();

    protected override void Update()
    {
        if (bindings.ShouldRead(inputManager) && text != null) text.text = Fill(template, inputManager!, built);
    }

    /// <summary>The template with each "{Action}" replaced by the name of the key bound to it.</summary>
    public static string Fill(string template, InputManager input, StringBuilder into)
    {
        into.Clear();
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                into.Append(template, i, template.Length - i);
                break;
            }
            into.Append(template, i, open - i);
            string action = template.Substring(open + 1, close - open - 1);
            string? binding = action.Length > 0 && input.HoldsAction(action) ? input.GetInput(action) : null;
            if (binding == null) into.Append(template, open, close - open + 1);
            else into.Append(KeyName(binding));
            i = close + 1;
        }
        return into.ToString();
    }

    /// <summary>How a help text names a key: the mouse buttons in words, "unbound" for None, else the key's name.</summary>
    public static string KeyName(string binding)
    {
        if (!ParsePrimitives.TryParseKeyCode(binding, out var key)) return binding;
        return key switch
        {
            KeyCode.None => "unbound",
            KeyCode.Mouse0 => "left button",
            KeyCode.Mouse1 => "right button",
            KeyCode.Mouse2 => "middle button",
            _ => binding,
        };
    }
}
