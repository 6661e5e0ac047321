using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Answers, for the gameplay components, which key is bound to an action. It sits beside the
/// configuration facade (the game manager on "GAMEMANAGER") and fills its table from the "Input"
/// section once the configuration has it; <see cref="RefreshInputs"/> reloads it and opens a
/// two-second window in which the consumers read their keys again (see <see cref="BindingConsumer"/>).
/// </summary>
public class InputManager : MonoBehaviour
{
    const float RefreshSeconds = 2f;

    IConfigurationFacade? configuration;
    readonly Dictionary<string, string> Inputs = new(StringComparer.Ordinal);
    // The "Gamepad" section by action, read with the keys: the consumers ask every second frame.
    readonly Dictionary<string, string> PadInputs = new(StringComparer.Ordinal);
    bool isRefreshed;
    bool firstRead;
    RefreshWindow? refreshPeriod;
    RefreshWindow RefreshPeriod => refreshPeriod ??= new(this, RefreshSeconds, () =>
    {
        if (HasConfiguration && configuration!.ShowDebug) Debug.Log("Refresh State = False");
        isRefreshed = false;
    });

    // A destroyed facade reads as absent, as a destroyed component does.
    bool HasConfiguration => configuration is Component c && c;

    protected override void Start()
    {
        configuration = GetComponent<IConfigurationFacade>();
    }

    protected override void Update()
    {
        if (firstRead || !HasConfiguration) return;
        if (configuration!.ContainsSection("Input"))
        {
            ReadInputs();
            isRefreshed = true;
            firstRead = true;
        }
    }

    // The i-th key of the file is the i-th action of "Input", which holds because the key-binding
    // controller writes "Input" as the first section of a new file.
    void ReadInputs()
    {
        if (!HasConfiguration) return;
        int count = configuration!.GetKeysSectionCount("Input");
        for (int i = 0; i < count; i++)
        {
            string? action = configuration.GetKey(i);
            if (action == null) continue;
            string? key = configuration.Deserialize("Input", action);
            if (key != null) Inputs[action] = key;
        }
        PadInputs.Clear();
        foreach (var action in Inputs.Keys)
        {
            if (!configuration.ContainsSectionKey(PadBindings.Section, action)) continue;
            string? button = configuration.Deserialize(PadBindings.Section, action);
            if (button != null) PadInputs[action] = button;
        }
    }

    /// <summary>The key-code name bound to <paramref name="action"/>, or null when none is held.</summary>
    public string? GetInput(string action)
    {
        if (Inputs.TryGetValue(action, out var key)) return key;
        if (HasConfiguration && configuration!.ShowDebug) Debug.LogError("No key with this name found");
        return null;
    }

    /// <summary>
    /// The stored gamepad binding of <paramref name="action"/> (section "Gamepad"), or null when the
    /// file holds none and the action keeps its usual button. Read at the same moments as the keys.
    /// </summary>
    public string? GetPadInput(string action) => PadInputs.TryGetValue(action, out var button) ? button : null;

    /// <summary>Whether a binding is held for <paramref name="action"/>; asks quietly, unlike <see cref="GetInput"/>.</summary>
    public bool HoldsAction(string action) => Inputs.ContainsKey(action);

    public int InputsCount() => Inputs.Count;

    public bool GetRefreshStatus() => Inputs.Count > 0 && isRefreshed;

    public void RefreshInputs()
    {
        Inputs.Clear();
        ReadInputs();
        isRefreshed = true;
        // A refresh during an open window starts the two seconds again.
        RefreshPeriod.Open();
    }
}
