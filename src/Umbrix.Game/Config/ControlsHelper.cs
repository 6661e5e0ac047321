using Valdrane.Parser;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The controls panel of the options menu. Every child is one binding row: the row's name is the
/// action, its second child the button, and the button's first child the label, which at level
/// start shows the default key's name. The rows become <see cref="InputsList"/> unless the level
/// data already lists them.
/// </summary>
public class ControlsHelper : MonoBehaviour
{
    public List<InputItem> InputsList = [];
    readonly List<GameObject> InputsCache = [];

    protected override void Start() => EnsureRows();

    /// <summary>Builds the rows from the children once; the key-binding controller calls it before it needs them.</summary>
    public void EnsureRows()
    {
        var t = transform;
        if (InputsList.Count >= t.childCount) return;
        InputsCache.Clear();
        for (int i = 0; i < t.childCount; i++) InputsCache.Add(t.GetChild(i).gameObject);

        for (int i = 0; i < InputsCache.Count; i++)
        {
            var row = InputsCache[i];
            if (HasRow(row.name)) continue;   // already listed in the level data
            var buttonObject = Button(row);
            var label = Label(buttonObject);
            if (buttonObject == null || label == null)
            {
                Debug.LogError($"Controls row \"{row.name}\" needs a button as its second child with a text label as the button's first child.");
                continue;
            }
            KeyCode key;
            if (!ParsePrimitives.TryParseKeyCode(label.text, out key))
            {
                Debug.LogError($"Controls row \"{row.name}\": \"{label.text}\" is not a key name; its default key is None.");
                key = KeyCode.None;
            }
            InputsList.Add(new InputItem(row.name, key, buttonObject));
        }
    }

    bool HasRow(string action)
    {
        for (int i = 0; i < InputsList.Count; i++) if (InputsList[i].Input == action) return true;
        return false;
    }

    static GameObject? Button(GameObject row) => row.transform.childCount > 1 ? row.transform.GetChild(1).gameObject : null;

    /// <summary>The text label on the first child of a row's button.</summary>
    public static Text? Label(GameObject? buttonObject)
    {
        if (!buttonObject || buttonObject.transform.childCount == 0) return null;
        return buttonObject.transform.GetChild(0).GetComponent<Text>();
    }
}
