
/*
 * Holds a switch's on/off state and lets a group keep its switches exclusive. Clicks and submits
 * go through Flip to isOn, which ends in Set, where the group may refuse the change, the graphic's
 * alpha is updated and the event is raised. A group sees just the toggles registered with it:
 * enabling adds one, disabling removes it. When one turns on, NotifyOn calls Set(false) on the
 * others, so the two classes call into each other.
 */
namespace Umbrix.Engine;

/// <summary>
/// An on/off switch: a click or Enter flips it; <see cref="graphic"/> (the check mark) shows
/// while on. Setting <see cref="isOn"/> raises <see cref="onValueChanged"/> only when it changes.
/// In a <see cref="ToggleGroup"/> at most one is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public Graphic? graphic;
    [SerializeField] ToggleGroup? m_Group;
    [SerializeField] bool m_IsOn = true;
    public EventList<bool> onValueChanged = new();

    public bool isOn
    {
        get => m_IsOn;
        // No event is raised while the toggle is still in the Created state.
        set => Set(value, state != State.Created);
    }

    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            m_Group?.Unregister(this);
            m_Group = value;
            if (value != null && isActiveAndEnabled) value.Register(this);
            if (value != null && m_IsOn) value.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    internal void Set(bool on, bool notify)
    {
        if (m_IsOn == on) { Show(); return; }
        // Refuses to turn off the last toggle that is on: with A on and B off, A.Set(false) leaves
        // A on, unless allowSwitchOff is set or A is still in the Created state.
        if (!on && m_Group != null && !m_Group.allowSwitchOff && m_Group.IsOnlyOn(this) && state != State.Created) { Show(); return; }
        // Stored before NotifyOn, because the others' Set(false) asks IsOnlyOn, which finds this
        // toggle on (if registered) and so lets them switch off.
        m_IsOn = on;
        if (on && m_Group != null) m_Group.NotifyOn(this);
        Show();
        if (notify) onValueChanged.Invoke(on);
    }

    void Show()
    {
        if (graphic != null) graphic.canvasRenderer.SetAlpha(m_IsOn ? 1f : 0f);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (m_Group != null) m_Group.Register(this);
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        m_Group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    void Flip()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    readonly List<Toggle> toggles = [];

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i] != t && toggles[i].isOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != on && toggles[i].isOn) toggles[i].Set(false, true);
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Lifted for the loop, since Set would otherwise refuse the last toggle still on; the old
        // value is put back afterwards.
        allowSwitchOff = true;
        for (int i = 0; i < toggles.Count; i++) toggles[i].Set(false, sendCallback);
        allowSwitchOff = old;
    }
}
