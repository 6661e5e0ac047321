
/*
 * Keeps one line of text, edits it from the keyboard while focused and mirrors it into a label and
 * a placeholder. Selection, a click or a submit leads to ActivateInputField, which remembers the
 * text. OnUpdateSelected then feeds typed characters through Accepts into SetText until Enter,
 * Escape, deselection or disabling reaches DeactivateInputField. SetText cuts, stores, redraws and
 * notifies in that order, so listeners see the new text already in place.
 */
namespace Umbrix.Engine;


/// <summary>
/// A one-line text entry. Selecting it (click or keyboard) starts editing: typed characters go
/// in (checked against <see cref="contentType"/> and <see cref="characterLimit"/>), Backspace
/// erases, Enter ends the edit (<see cref="onEndEdit"/>, <see cref="onSubmit"/>), Escape puts
/// the text back as it was and ends. <see cref="onValueChanged"/> follows every change of
/// <see cref="text"/>, also from code.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }

    public Text? textComponent;
    public Graphic? placeholder;
    [SerializeField] string m_Text = "";
    public int characterLimit;
    public ContentType contentType = ContentType.Standard;
    public char asteriskChar = '*';
    public bool readOnly;
    public float caretBlinkRate = 0.85f;
    public EventList<string> onValueChanged = new();
    public EventList<string> onEndEdit = new();
    public EventList<string> onSubmit = new();

    bool focused;
    string original = "";

    public string text
    {
        get => m_Text;
        // An assignment made while the object is still in State.Created changes the text without
        // raising onValueChanged.
        set => SetText(value, state != State.Created);
    }

    public bool isFocused => focused;

    public void SetTextWithoutNotify(string v) => SetText(v, false);

    /// <summary>
    /// Null becomes empty and text over the limit is cut: with a limit of 3, "abcd" is stored as
    /// "abc". Text equal to the current one only redraws the label, so a listener that writes the
    /// same value back does not loop. The content type is not checked here, only in Accepts.
    /// </summary>
    void SetText(string? v, bool notify)
    {
        v ??= "";
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        if (v == m_Text) { UpdateLabel(); return; }
        m_Text = v;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // The edit ends before the base class disables, so onEndEdit still fires for a field that
        // is switched off while typing.
        if (focused) DeactivateInputField();
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable() || readOnly) return;
        // Only the first activation takes the snapshot; a click into a field already being edited
        // must not replace the text Escape returns to.
        if (!focused) original = m_Text;
        focused = true;
        if (UISystem.Instance.selected != gameObject) UISystem.Instance.SetSelected(gameObject);
        UpdateLabel();
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before onEndEdit runs, so a listener that deselects or disables the field comes
        // back to the check above and the event is not raised twice.
        focused = false;
        UpdateLabel();
        onEndEdit.Invoke(m_Text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSubmit(BaseEventData eventData)
    {
        if (!focused) ActivateInputField();
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused) return;
        if (Input.GetKeyDown(Umbrix.Engine.KeyCode.Escape))
        {
            // The old text is restored first, so onEndEdit receives it and not the abandoned edit.
            SetText(original, true);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        var typed = Input.inputString;
        // The focus test drops what follows an Enter in the same frame: "ab\rcd" adds only "ab".
        for (int i = 0; i < typed.Length && focused; i++)
        {
            char c = typed[i];
            if (c == '\b') { if (m_Text.Length > 0) SetText(m_Text[..^1], true); }
            else if (c == '\n' || c == '\r')
            {
                DeactivateInputField();
                onSubmit.Invoke(m_Text);
            }
            else if (Accepts(c)) SetText(m_Text + c, true);
        }
        UpdateLabel();
        eventData.Use();   // arrows and Enter belong to the field while it is being edited
    }

    bool Accepts(char c)
    {
        if (char.IsControl(c)) return false;
        if (characterLimit > 0 && m_Text.Length >= characterLimit) return false;
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || c == '-' && m_Text.Length == 0;
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return m_Text.Length == 0;
                // One separator of either kind is allowed, so after "1.5" both '.' and ',' are
                // refused.
                return (c == '.' || c == ',') && m_Text.IndexOfAny(['.', ',']) < 0;
            case ContentType.Pin:
                return char.IsAsciiDigit(c);
            case ContentType.Alphanumeric:
                return char.IsLetterOrDigit(c);
            case ContentType.Name:
                return char.IsLetter(c) || c == ' ' || c == '\'' || c == '-';
            case ContentType.EmailAddress:
                return !char.IsWhiteSpace(c);
            default:
                return true;
        }
    }

    void UpdateLabel()
    {
        if (textComponent != null)
        {
            var shown = contentType == ContentType.Password ? new string(asteriskChar, m_Text.Length) : m_Text;
            // The rate counts full blinks per second: at 0.85 the product grows by 1.7 a second,
            // so the caret is on for about 0.59 s and off for as long. A rate of zero or less
            // keeps it on.
            bool caret = focused && (caretBlinkRate <= 0f || (int)(Time.unscaledTime * caretBlinkRate * 2f) % 2 == 0);
            textComponent.supportRichText = false;
            textComponent.text = caret ? shown + "|" : shown;
        }
        if (placeholder != null) placeholder.enabled = m_Text.Length == 0 && !focused;
    }
}
