using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The gamepad column of the controls page: beside each row's key a second button shows the
/// action's pad button. Choosing it (a click, Enter or A) waits for a pad button; a button another
/// action has asks first in the options' clash dialogue, and Replace leaves that action without a
/// button ("None"). The choice is stored at once in the "Gamepad" section and comes into force
/// when the bindings are read again (Apply), as a key's does. The walking rows are on the left
/// stick and have no button. Escape (or another click) while waiting keeps the binding.
/// </summary>
public class GamepadColumn : MonoBehaviour, IMenuBackStep
{
    public const string Waiting = "Press button";
    const string StickLabel = "L stick";
    const float PadWidth = 96f;
    const float KeyWidth = 96f;
    const float Gap = 6f;

    sealed class PadRow
    {
        public string action = "";
        public Button? button;
        public Text? label;
        public KeyCode pad;
    }

    ControlsHelper? helper;
    IConfigurationFacade? facade;
    IKeyClashDialogue? dialogue;
    readonly List<PadRow> rows = [];
    PadRow? waiting;
    PadRow? asking;          // the row the clash dialogue is asking for
    KeyCode askingFor;
    int waitFrame = -1;
    Action? onReplace, onCancel;

    /// <summary>The row waiting for a pad button, or null.</summary>
    public string? WaitingFor => waiting?.action;

    protected override void Start()
    {
        helper = GetComponent<ControlsHelper>();
        if (!helper) { Debug.LogError("The gamepad column needs the controls page's ControlsHelper beside it."); return; }
        helper.EnsureRows();
        var holder = GameObject.Find("GAMEMANAGER") ?? GameObject.Find("MENUMANAGER");
        facade = holder ? holder!.GetComponent<IConfigurationFacade>() : null;
        // The options menu with the clash dialogue: above the page, or where the key rows' controller names it.
        dialogue = GetComponentInParent<IKeyClashDialogue>();
        if (dialogue == null && holder)
        {
            var keys = holder!.GetComponent<InputController>();
            dialogue = (keys ? keys!.Options as IKeyClashDialogue : null) ?? holder.GetComponent<IKeyClashDialogue>();
        }
        var list = helper.InputsList;
        for (int i = 0; i < list.Count; i++) AddPadButton(list[i]);
        ShowStored();
    }

    // The row's key button gives up the right part of its width to a copy of itself for the pad.
    void AddPadButton(InputItem item)
    {
        var keyObject = item.InputButton;
        if (!keyObject || keyObject!.transform.parent == null) return;
        var keyRect = keyObject.GetComponent<RectTransform>();
        var copy = Instantiate(keyObject, keyObject.transform.parent, false);
        copy.name = "Pad";
        var button = copy.GetComponent<Button>();
        var rect = copy.GetComponent<RectTransform>();
        if (button == null || rect == null || keyRect == null) { Destroy(copy); return; }
        button.onClick.RemoveAllListeners();
        button.onClick.calls.Clear();

        var size = keyRect.sizeDelta;
        keyRect.sizeDelta = new Vector2(KeyWidth, size.Y);
        keyRect.anchoredPosition -= new Vector2(PadWidth + Gap, 0f);
        rect.sizeDelta = new Vector2(PadWidth, size.Y);

        var row = new PadRow { action = item.Input, button = button, label = ControlsHelper.Label(copy) };
        if (PadBindings.OnStick(item.Input))
        {
            button.interactable = false;
            // Dim, not the orange of a row waiting for a key: there is nothing to choose here.
            var c = button.colors;
            button.colors = new ColorBlock
            {
                normalColor = c.normalColor, highlightedColor = c.highlightedColor, pressedColor = c.pressedColor,
                selectedColor = c.selectedColor, disabledColor = new Color(0.42f, 0.42f, 0.42f, 1f),
                colorMultiplier = c.colorMultiplier, fadeDuration = c.fadeDuration,
            };
            if (row.label) row.label!.text = StickLabel;
        }
        else button.onClick.AddListener(() => BeginWaiting(row));
        rows.Add(row);
    }

    /// <summary>Each row shows its stored pad button, or its usual one where none is stored or the stored name is no button.</summary>
    void ShowStored()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (PadBindings.OnStick(row.action)) continue;
            row.pad = PadBindings.Usual(row.action);
            string? stored = Stored(row.action);
            if (stored != null && PadBindings.TryParse(stored, out var key)) row.pad = key;
            ShowLabel(row);
        }
    }

    string? Stored(string action)
        => facade != null && facade.ContainsSectionKey(PadBindings.Section, action) ? facade.Deserialize(PadBindings.Section, action) : null;

    static void ShowLabel(PadRow row)
    {
        if (row.label) row.label!.text = PadButtonNames.Label(row.pad) ?? "None";
    }

    void BeginWaiting(PadRow row)
    {
        if (waiting != null || asking != null) return;
        waiting = row;
        waitFrame = Time.frameCount;
        if (row.label) row.label!.text = Waiting;
        if (row.button) row.button!.interactable = false;
        // The D-pad, A and B are what the player may choose: they must not move, press or leave the menu meanwhile.
        Navigation(false);
    }

    static void Navigation(bool on)
    {
        var es = EventSystem.current;
        if (es) es.sendNavigationEvents = on;
    }

    void EndWaiting()
    {
        if (waiting == null) return;
        ShowLabel(waiting);
        if (waiting.button) waiting.button!.interactable = true;
        waiting = null;
        Navigation(true);
    }

    protected override void OnDisable()
    {
        if (waiting != null) EndWaiting();
    }

    protected override void Update()
    {
        if (waiting == null || Time.frameCount == waitFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetMouseButtonDown(0)) { EndWaiting(); return; }
        for (int i = 0; i < Gamepad.ButtonCount; i++)
        {
            var key = Gamepad.Key((PadButton)i);
            if (!Input.GetKeyDown(key)) continue;
            Choose(waiting, key);
            return;
        }
    }

    void Choose(PadRow row, KeyCode key)
    {
        if (key == row.pad) { EndWaiting(); return; }
        var holder = Holder(key, row);
        if (holder == null)
        {
            row.pad = key;
            Store(row);
            EndWaiting();
            return;
        }
        if (dialogue == null || !dialogue.DuplicateControl)
        {
            Debug.LogWarning($"Pad button \"{PadButtonNames.Label(key)}\" is already used by {holder.action}, and the controls have no dialogue to ask; the binding stays.");
            EndWaiting();
            return;
        }
        Ask(row, key);
    }

    PadRow? Holder(KeyCode key, PadRow except)
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] != except && rows[i].pad == key && !PadBindings.OnStick(rows[i].action)) return rows[i];
        return null;
    }

    // The options' clash dialogue asks; its Replace and Cancel answer this column while it asks.
    void Ask(PadRow row, KeyCode key)
    {
        var panel = dialogue!.DuplicateControl!;
        panel.SetActive(true);
        var message = panel.transform.childCount > 0 ? panel.transform.GetChild(0).GetComponent<Text>() : null;
        if (message) message!.text = "Pad button \"" + PadButtonNames.Label(key) + "\" is already used";
        if (dialogue.ApplyButton) dialogue.ApplyButton!.interactable = false;
        if (dialogue.BackButton) dialogue.BackButton!.interactable = false;
        asking = row;
        askingFor = key;
        if (row.label) row.label!.text = Waiting;
        onReplace ??= Replace;
        onCancel ??= Cancel;
        var replace = DialogueButton(panel, "Replace");
        var cancel = DialogueButton(panel, "Cancel");
        if (replace) replace!.onClick.AddListener(onReplace);
        if (cancel) cancel!.onClick.AddListener(onCancel);
        waiting = null;
        if (row.button) row.button!.interactable = true;
        Navigation(true);
    }

    static Button? DialogueButton(GameObject panel, string name)
    {
        var t = panel.transform.Find(name);
        return t ? t!.GetComponent<Button>() : null;
    }

    /// <summary>Clash confirmed: the other action loses the button ("None"), the waiting one takes it.</summary>
    public void Replace()
    {
        if (asking == null) return;
        var holder = Holder(askingFor, asking);
        if (holder != null)
        {
            holder.pad = KeyCode.None;
            Store(holder);
            ShowLabel(holder);
        }
        asking.pad = askingFor;
        Store(asking);
        FinishAsking();
    }

    /// <summary>Clash cancelled: nothing changes.</summary>
    public void Cancel() => FinishAsking();

    void FinishAsking()
    {
        if (asking != null) ShowLabel(asking);
        asking = null;
        var panel = dialogue?.DuplicateControl;
        if (panel)
        {
            // The options close the panel themselves when the answer is theirs; this column asked, so it closes it too.
            var replace = DialogueButton(panel!, "Replace");
            var cancel = DialogueButton(panel!, "Cancel");
            if (replace && onReplace != null) replace!.onClick.RemoveListener(onReplace);
            if (cancel && onCancel != null) cancel!.onClick.RemoveListener(onCancel);
            panel!.SetActive(false);
        }
        if (dialogue?.ApplyButton) dialogue!.ApplyButton!.interactable = true;
        if (dialogue?.BackButton) dialogue!.BackButton!.interactable = true;
    }

    void Store(PadRow row)
    {
        if (facade == null) return;
        facade.Serialize(PadBindings.Section, row.action, PadButtonNames.Label(row.pad) ?? "None");
    }

    /// <summary>The pad button that rebinding could take (B) must not also back out of the page; nor may Escape while the dialogue asks for this column.</summary>
    public bool BackStep()
    {
        if (asking != null) { Cancel(); return true; }
        return waiting != null;
    }

    /// <summary>The pad button shown on an action's row ("A", "None"; "L stick" for walking).</summary>
    public string? Shown(string action)
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].action == action) return rows[i].label ? rows[i].label!.text : null;
        return null;
    }
}
