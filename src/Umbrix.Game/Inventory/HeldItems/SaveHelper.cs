using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The one place a save routine collects an object's state as a list of texts and hands it back.
/// It knows nothing of what the texts mean: "SendValues" asks the object's components to write
/// their values into <see cref="Values"/>, "SetSavedValues" gives them the list back to read.
/// </summary>
public sealed class SaveHelper : MonoBehaviour
{
    public List<string> Values = [];

    /// <summary>Asks the object's components for their values; the list is complete when this returns.</summary>
    public void CallScriptGetValues() => gameObject.SendMessage("SendValues");

    /// <summary>The list itself, not a copy.</summary>
    public List<string> HandlerGetValues() => Values;

    public int ValuesCount() => Values.Count;

    public void SetValues(List<string> valueList) => Values = valueList ?? [];

    public void LoadSavedValues(List<string> values) => gameObject.SendMessage("SetSavedValues", values);

    /// <summary>
    /// Entry 0 of a saved list as a finite number, or false (with a warning naming the object) for a
    /// list that is empty or does not hold one, so a damaged save leaves the component as it was.
    /// </summary>
    public static bool TryReadFirst(List<string>? values, Component owner, out float value)
    {
        value = 0f;
        string? text = values is { Count: > 0 } ? values[0] : null;
        if (text != null && float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
            return true;
        Debug.LogWarning($"{owner.GetType().Name} on {owner.gameObject.name}: the saved value \"{text ?? "(none)"}\" is not a number; keeping the current state.");
        return false;
    }

    public static string Write(float value) => value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
