using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>One row of the controls panel: the action, its default key and the row's button (whose first child shows the binding).</summary>
[Serializable]
public class InputItem
{
    public string Input = "";
    public KeyCode DefaultKey = KeyCode.None;
    public GameObject? InputButton;

    public InputItem() { }

    public InputItem(string input, KeyCode defaultKey, GameObject? inputButton)
    {
        Input = input;
        DefaultKey = defaultKey;
        InputButton = inputButton;
    }
}
