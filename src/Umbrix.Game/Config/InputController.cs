using Valdrane.Configuration;
using Valdrane.Parser;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Opens the game configuration for the controls panel, writes the rows' defaults for every action
/// the file lacks, shows each binding on its row, and runs rebinding: click a row, press a key; a
/// key already bound elsewhere opens the options menu's clash dialogue. In the main menu it also
/// stores the file name in the preferences for the levels.
/// </summary>
public class InputController : MonoBehaviour
{
    const string PressButton = "Press Button";
    const string SetDefaultKey = "Set DefaultKey!";

    readonly ConfigManager config = new();

    public string ConfigName = "GameConfig";
    public bool showDebug;
    /// <summary>Written to the preference "UsePlayerPrefs" when this controller defines the preferences.</summary>
    public bool UsePlayerPrefs;
    bool usePP;
    /// <summary>This controller defines the preferences (the main menu's).</summary>
    public bool SetPlayerPrefs;
    public ControlsHelper? controlsHelper;
    /// <summary>The options menu; it must provide the clash dialogue (<see cref="IKeyClashDialogue"/>).</summary>
    public MonoBehaviour? Options;

    readonly List<string?> InputKeysCache = [];
    bool rebind;
    Text? buttonText;
    Button? button;
    string? inputName;
    string? defaultKey;
    string configName = "";
    bool isExist;

    // The frame rebinding began in: the key press that started it (Enter on a selected row) is not the new binding.
    int rebindFrame = -1;

    readonly HashSet<Button> wired = [];
    Action? onRowClicked;

    static readonly KeyCode[] keysAscending = SortedKeys();
    static readonly string[] keyNames = NamesOf(keysAscending);

    static KeyCode[] SortedKeys()
    {
        var keys = Enum.GetValues<KeyCode>();
        Array.Sort(keys);
        return keys;
    }

    static string[] NamesOf(KeyCode[] keys)
    {
        var names = new string[keys.Length];
        for (int i = 0; i < keys.Length; i++) names[i] = keys[i].ToString();
        return names;
    }

    IKeyClashDialogue? Dialogue => Options as IKeyClashDialogue;

    protected override void Awake() => WireRows();

    // Every row button starts rebinding its row when clicked. Rows built at first activation are
    // wired then; a button is wired once.
    void WireRows()
    {
        if (!controlsHelper) return;
        onRowClicked ??= RebindSelected;
        var rows = controlsHelper.InputsList;
        for (int i = 0; i < rows.Count; i++)
        {
            var b = rows[i].InputButton ? rows[i].InputButton!.GetComponent<Button>() : null;
            if (b && wired.Add(b)) b.onClick.AddListener(onRowClicked);
        }
    }

    protected override void Start()
    {
        configName = ConfigFileName.Stored(ConfigName);
        if (PlayerPrefs.HasKey("UsePlayerPrefs"))
        {
            string stored = PlayerPrefs.GetString("UsePlayerPrefs", "");
            if (ParsePrimitives.TryParseBool(stored, out bool use)) usePP = use;
            else Debug.LogWarning($"The preference \"UsePlayerPrefs\" is \"{stored}\", which is not True or False; keeping {usePP}.");
        }

        if (!controlsHelper)
        {
            Debug.LogError("InputController script needs ControlsHelper to work!");
            return;
        }
        controlsHelper.EnsureRows();
        WireRows();

        OpenFile();
        if (isExist) Deserialize();
        else UseDefault();
        LoadInputsToList();
    }

    void OpenFile()
    {
        if (SetPlayerPrefs)
        {
            bool existed = config.ExistFile(ConfigName);
            config.Setup(showDebug, ConfigName);
            if (!existed) Debug.LogError(ConfigName + " does not exist in the Data folder (Recreating Config File)");
            isExist = existed;
            PlayerPrefs.SetString("GameConfig", ConfigName);
            PlayerPrefs.SetString("UsePlayerPrefs", UsePlayerPrefs ? "True" : "False");
        }
        else if (!usePP)
        {
            isExist = config.ExistFile(ConfigName);
            config.Setup(showDebug, ConfigName);
        }
        else if (configName.Length > 0 && config.ExistFile(configName))
        {
            config.Setup(showDebug, configName);
            isExist = true;
        }
        else
        {
            bool existed = config.ExistFile(ConfigName);
            config.Setup(showDebug, ConfigName);
            if (existed) Debug.LogWarning(configName + " does not exist in the Data folder (Using default GameConfig)");
            else Debug.LogError(ConfigName + " does not exist in the Data folder");
            isExist = existed;
        }
    }

    List<InputItem> Rows => controlsHelper!.InputsList;

    /// <summary>Shows every stored binding on its row; an action the file lacks gets its default written first.</summary>
    void Deserialize()
    {
        var rows = Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            string? stored = config.Deserialize("Input", rows[i].Input);
            if (string.IsNullOrEmpty(stored))
            {
                stored = rows[i].DefaultKey.ToString();
                SerializeInput(rows[i].Input, stored);
            }
            SetLabel(rows[i], stored);
        }
    }

    /// <summary>No file: every row's default is stored (this creates the file, "Input" first) and shown.</summary>
    void UseDefault()
    {
        var rows = Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            string name = rows[i].DefaultKey.ToString();
            if (name == "None")
            {
                SetLabel(rows[i], SetDefaultKey);
                continue;
            }
            SetLabel(rows[i], name);
            SerializeInput(rows[i].Input, name);
        }
    }

    void LoadInputsToList()
    {
        var rows = Rows;
        for (int i = 0; i < rows.Count; i++) InputKeysCache.Add(config.Deserialize("Input", rows[i].Input));
    }

    public void UpdateInputCache()
    {
        InputKeysCache.Clear();
        LoadInputsToList();
    }

    static void SetLabel(InputItem row, string text)
    {
        var label = ControlsHelper.Label(row.InputButton);
        if (label) label.text = text;
    }

    public void SerializeInput(string action, string key) => config.Serialize("Input", action, key);

    /// <summary>Whether any row's stored binding is <paramref name="key"/>.</summary>
    public bool CheckForExistButton(string key)
    {
        for (int i = 0; i < InputKeysCache.Count; i++)
            if (string.Equals(InputKeysCache[i], key, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Starts rebinding the row whose button is the UI's current selection.</summary>
    public void RebindSelected()
    {
        if (rebind || !controlsHelper) return;
        var selected = EventSystem.current.currentSelectedGameObject;
        if (!selected) return;
        var row = RowOf(selected);
        if (row == null) return;

        buttonText = ControlsHelper.Label(row.InputButton);
        button = row.InputButton!.GetComponent<Button>();
        if (!buttonText || !button) return;
        defaultKey = buttonText.text;
        buttonText.text = PressButton;
        inputName = row.Input;
        button.interactable = false;
        rebind = true;
        rebindFrame = Time.frameCount;
    }

    // Button names should be unique; the object itself wins over a namesake.
    InputItem? RowOf(GameObject selected)
    {
        var rows = Rows;
        for (int i = 0; i < rows.Count; i++) if (rows[i].InputButton == selected) return rows[i];
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].InputButton && rows[i].InputButton!.name == selected.name) return rows[i];
        return null;
    }

    protected override void Update()
    {
        if (!rebind || Time.frameCount == rebindFrame) return;
        // One key per frame, lowest code first; the walk ends as soon as rebinding does.
        for (int i = 0; i < keysAscending.Length && rebind; i++)
        {
            // The pad's buttons belong to the gamepad column, not to a key row.
            if (!Input.GetKeyDown(keysAscending[i]) || Gamepad.IsPadKey(keysAscending[i])) continue;
            string key = keyNames[i];
            if (key == defaultKey) KeepBinding();
            else RebindKey(key);
        }
    }

    // The row's own key again: nothing changes.
    void KeepBinding()
    {
        if (buttonText) buttonText.text = defaultKey ?? "";
        inputName = null;
        buttonText = null;
        EndWaiting();
    }

    void EndWaiting()
    {
        if (button) button.interactable = true;
        rebind = false;
        button = null;
    }

    public void RebindKey(string key)
    {
        if (CheckForExistButton(key))
        {
            var dialogue = Dialogue;
            if (dialogue == null)
            {
                // Nobody can confirm the clash, so the row keeps its binding.
                Debug.LogWarning($"Input key \"{key}\" is already defined, and the controls have no options menu to ask; the binding stays.");
                if (buttonText) buttonText.text = defaultKey ?? "";
                buttonText = null;
                inputName = null;
                EndWaiting();
                return;
            }
            var panel = dialogue.DuplicateControl;
            if (panel)
            {
                panel.SetActive(true);
                var message = panel.transform.childCount > 0 ? panel.transform.GetChild(0).GetComponent<Text>() : null;
                if (message) message.text = "Input key \"" + key + "\" is already defined";
            }
            dialogue.RewriteKeycode = key;
            if (dialogue.ApplyButton) dialogue.ApplyButton.interactable = false;
            if (dialogue.BackButton) dialogue.BackButton.interactable = false;
            // buttonText and inputName stay for the dialogue's answer.
        }
        else
        {
            if (buttonText) buttonText.text = key;
            if (inputName != null) SerializeInput(inputName, key);
            UpdateInputCache();
            inputName = null;
            buttonText = null;
        }
        EndWaiting();
    }

    /// <summary>Clash confirmed: every row showing <paramref name="key"/> becomes "None", and the waiting row takes the key.</summary>
    public void Rewrite(string key)
    {
        if (inputName == null) return;
        var rows = Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var label = ControlsHelper.Label(rows[i].InputButton);
            if (!label || label.text != key) continue;
            Debug.Log("Rewrite");
            label.text = "None";
            SerializeInput(rows[i].Input, "None");
        }
        if (buttonText) buttonText.text = key;
        SerializeInput(inputName, key);
        UpdateInputCache();
        inputName = null;
        buttonText = null;
    }

    /// <summary>Clash cancelled: the row shows its old binding again; nothing is stored.</summary>
    public void BackRewrite()
    {
        if (buttonText) buttonText.text = defaultKey ?? "";
        buttonText = null;
        inputName = null;
    }

    /// <summary>True while a row waits for a key.</summary>
    public bool IsRebinding => rebind;
}
