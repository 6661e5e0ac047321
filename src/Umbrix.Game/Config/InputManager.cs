using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Answers, for the gameplay components, which key is bound to an action. It sits beside the game
/// manager on "GAMEMANAGER" and fills its table from the "Input" section once the configuration
/// has it; <see cref="RefreshInputs"/> reloads it and opens a two-second window in which the
/// consumers read their keys again (see <see cref="BindingConsumer"/>).
/// </summary>
public class InputManager : MonoBehaviour
{
    const float RefreshSeconds = 2f;

    Umbrix_GameManager? gameManager;
    readonly Dictionary<string, string> Inputs = new(StringComparer.Ordinal);
    bool isRefreshed;
    bool firstRead;
    RefreshWindow? refreshPeriod;
    RefreshWindow RefreshPeriod => refreshPeriod ??= new(this, RefreshSeconds, () =>
    {
        if (gameManager && gameManager.showDebug) Debug.Log("Refresh State = False");
        isRefreshed = false;
    });

    protected override void Start()
    {
        gameManager = GetComponent<Umbrix_GameManager>();
    }

    protected override void Update()
    {
        if (firstRead || !gameManager) return;
        if (gameManager.ContainsSection("Input"))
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
        if (!gameManager) return;
        int count = gameManager.GetKeysSectionCount("Input");
        for (int i = 0; i < count; i++)
        {
            string? action = gameManager.GetKey(i);
            if (action == null) continue;
            string? key = gameManager.Deserialize("Input", action);
            if (key != null) Inputs[action] = key;
        }
    }

    /// <summary>The key-code name bound to <paramref name="action"/>, or null when none is held.</summary>
    public string? GetInput(string action)
    {
        if (Inputs.TryGetValue(action, out var key)) return key;
        if (gameManager && gameManager.showDebug) Debug.LogError("No key with this name found");
        return null;
    }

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
