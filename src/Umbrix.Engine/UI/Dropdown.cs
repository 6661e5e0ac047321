/*
 * Keeps a set of options and one chosen index, and builds the open list at run time rather than
 * copying the template. Show makes two nested canvases under the root canvas, a clear blocker and
 * above it a panel with one DropdownItem per option. The small helper components hold a reference
 * back to the drop-down and call Pick, Hide, Scroll or ScrollTo on it. Pick goes through the value
 * setter and then Hide, which destroys both layers and hands the selection back. The list, blocker
 * and scroll fields tie these steps together and only matter between Show and Hide.
 */
using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// A drop-down list of options. <see cref="value"/> is the chosen index: setting it (from code
/// or by the player picking an entry) clamps it to the options and raises
/// <see cref="onValueChanged"/> once when it changes, never when it stays. A click or Enter opens
/// the list over everything else; arrows move in it, Enter or a click picks, Escape or a click
/// outside closes it. The caption shows the chosen option.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text) { this.text = text; }
        public OptionData(Sprite image) { this.image = image; }
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
    }

    public Text? captionText;
    public Image? captionImage;
    /// <summary>Optional look of the open list: its height caps the list, its image styles the panel.</summary>
    public RectTransform? template;
    public Text? itemText;
    [SerializeField] List<OptionData> m_Options = [];
    /// <summary>
    /// May lie outside the options until OnEnable clamps it, or after the options list is replaced
    /// by a shorter one, so readers check the range before indexing.
    /// </summary>
    [SerializeField] int m_Value;
    public EventList<int> onValueChanged = new();
    /// <summary>Entries shown at most at once in the open list; the wheel scrolls the rest.</summary>
    public int maxVisibleItems = 8;

    /// <summary>
    /// Both are null while closed; Show makes them together and Hide drops them together.
    /// </summary>
    GameObject? list, blocker;
    /// <summary>
    /// Index of the option in the top visible row, from 0 to the option count less the visible
    /// rows.
    /// </summary>
    int scroll;

    public List<OptionData> options
    {
        get => m_Options;
        // A null list becomes an empty one, so m_Options can be read without a null check. The
        // chosen index is left as it is, and no change event is raised.
        set { m_Options = value ?? []; RefreshShownValue(); }
    }

    public int value
    {
        get => m_Value;
        set => Set(value, state != State.Created);
    }

    public bool IsExpanded => list != null && !list.isDestroyed;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        // While a scene file is being bound the options may come after the value: clamp on enable.
        if (state == State.Created) { m_Value = v; return; }
        int clamped = m_Options.Count == 0 ? 0 : System.Math.Clamp(v, 0, m_Options.Count - 1);
        // An unchanged index still refreshes the caption, because the option behind it may have
        // new text or a new image.
        if (clamped == m_Value) { RefreshShownValue(); return; }
        // The index and caption are updated before the event, so a handler that reads value sees
        // the new choice.
        m_Value = clamped;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(clamped);
    }

    public void AddOptions(List<OptionData> more) { m_Options.AddRange(more); RefreshShownValue(); }
    public void AddOptions(List<string> more) { foreach (var s in more) m_Options.Add(new OptionData(s)); RefreshShownValue(); }
    public void AddOptions(List<Sprite> more) { foreach (var s in more) m_Options.Add(new OptionData(s)); RefreshShownValue(); }

    /// <summary>Removes every option; the value goes back to 0 without a change event.</summary>
    public void ClearOptions()
    {
        m_Options.Clear();
        m_Value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        // An index outside the options gives null, which blanks the caption: value 5 with 3
        // options shows empty text and no image.
        var o = m_Options.Count > 0 && m_Value >= 0 && m_Value < m_Options.Count ? m_Options[m_Value] : null;
        if (captionText != null) captionText.text = o?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = o?.image;
            // The image is switched off when the option has no sprite, so no empty graphic is
            // drawn in its place.
            captionImage.enabled = o?.image != null;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        m_Value = m_Options.Count == 0 ? 0 : System.Math.Clamp(m_Value, 0, m_Options.Count - 1);
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        // Closes the list with the drop-down; its layers hang under the root canvas, not under
        // this object, so they would otherwise stay on screen.
        Hide();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData)
    {
        if (!IsExpanded) return;
        Hide();
        // Marks the event used only when a list was really closed, so a cancel on a closed
        // drop-down stays unused.
        eventData.Use();
    }

    /// <summary>Opens the list under (or, without room, over) the drop-down.</summary>
    public void Show()
    {
        // The IsExpanded test keeps a second click or Enter from building another list over the
        // first.
        if (!IsActive() || !IsInteractable() || IsExpanded || m_Options.Count == 0) return;
        var canvas = gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas == null) return;
        float s = canvas.scaleFactor;
        var me = rectTransform.GetScreenRect();
        var screen = UISystem.ScreenSize;
        // Screen pixels divided by the scale give canvas units: a drop-down 60 pixels tall at
        // scale 2 makes rows of 30 units.
        float itemH = me.height / s;
        int visible = System.Math.Min(m_Options.Count, System.Math.Max(1, maxVisibleItems));
        // The template can only lower the row count: a height of 100 units with rows of 30 allows
        // 3 rows. The inner Max keeps at least one row.
        if (template != null && template.sizeDelta.Y > itemH) visible = System.Math.Min(visible, System.Math.Max(1, (int)(template.sizeDelta.Y / itemH)));
        // Leaves one row's height of the screen free: 720 pixels at scale 2 with rows of 30 units
        // hold 12, so at most 11 are shown.
        visible = System.Math.Min(visible, System.Math.Max(1, (int)(screen.Y / s / itemH) - 1));
        float listH = visible * itemH;

        // One order below the list, so the blocker covers the rest of the UI but not the entries.
        blocker = MakeLayer(canvas, "Blocker", 29999);
        var blockRt = UIUtil.RectOf(blocker);
        blockRt.anchorMin = Vector2.Zero;
        blockRt.anchorMax = Vector2.One;
        blockRt.sizeDelta = Vector2.Zero;
        // Fully transparent, yet still a graphic for the pointer to hit.
        blocker.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        blocker.AddComponent<DropdownBlocker>().dropdown = this;

        list = MakeLayer(canvas, "Dropdown List", 30000);
        var rt = UIUtil.RectOf(list);
        // Anchoring to the bottom-left corner with a top-left pivot makes anchoredPosition the
        // list's top-left corner, measured from the canvas's bottom-left.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(me.width / s, listH);
        float belowTop = me.y / s;
        // Opens upward only when the list does not fit below and there is more room above. With
        // scale 1, a 720 high screen, edges at 100 and 140 and a list of 320, 100 is too little
        // and 580 is more, so the top goes to 140 + 320 = 460.
        bool above = belowTop < listH && (screen.Y - me.yMax) / s > belowTop;
        rt.anchoredPosition = new Vector2(me.x / s, above ? me.yMax / s + listH : belowTop);
        var panel = list.AddComponent<Image>();
        var templateImage = template?.gameObject.GetComponent<Image>();
        panel.sprite = templateImage?.sprite ?? image?.sprite;
        panel.type = panel.sprite != null && panel.sprite.border != Vector4.Zero ? Image.Type.Sliced : Image.Type.Simple;
        panel.color = templateImage?.color ?? new Color(0.12f, 0.12f, 0.13f, 0.97f);
        // Every option gets a row, including those scrolled out of view; the mask hides what falls
        // outside the panel.
        list.AddComponent<RectMask2D>();
        list.AddComponent<DropdownScroller>().dropdown = this;

        // Starts with the chosen option in view, on the last row if it lies beyond the first page:
        // option 10 of 20 with 8 rows gives 10 - 8 + 1 = 3, showing 3 to 10.
        scroll = System.Math.Clamp(m_Value - visible + 1, 0, System.Math.Max(0, m_Options.Count - visible));
        int fontSize = captionText?.fontSize ?? 14;
        var font = captionText?.font;
        var textColor = itemText?.color ?? captionText?.color ?? Color.white;
        GameObject? current = null;
        for (int i = 0; i < m_Options.Count; i++)
        {
            var item = new GameObject("Item " + i + ": " + m_Options[i].text);
            item.transform.SetParent(list.transform, false);
            var irt = item.AddComponent<RectTransform>();
            irt.anchorMin = new Vector2(0, 1);
            irt.anchorMax = new Vector2(1, 1);
            irt.pivot = new Vector2(0.5f, 1);
            irt.sizeDelta = new Vector2(0, itemH);
            // Rows hang down from the panel's top edge; those before scroll get a positive offset
            // and sit above it.
            irt.anchoredPosition = new Vector2(0, -(i - scroll) * itemH);
            var bg = item.AddComponent<Image>();
            bg.color = i == m_Value ? new Color(0.28f, 0.30f, 0.36f, 1f) : new Color(0.17f, 0.17f, 0.19f, 1f);
            var di = item.AddComponent<DropdownItem>();
            di.dropdown = this;
            di.index = i;
            di.targetGraphic = bg;
            di.colors.highlightedColor = new Color(1.35f, 1.35f, 1.45f, 1f);
            di.colors.selectedColor = new Color(1.5f, 1.5f, 1.6f, 1f);

            var label = new GameObject("Item Label");
            label.transform.SetParent(item.transform, false);
            var lrt = label.AddComponent<RectTransform>();
            lrt.anchorMin = Vector2.Zero;
            lrt.anchorMax = Vector2.One;
            lrt.sizeDelta = new Vector2(-20, 0);
            lrt.anchoredPosition = new Vector2(4, 0);
            var t = label.AddComponent<Text>();
            t.text = (i == m_Value ? "\u2022 " : "   ") + m_Options[i].text;
            t.font = font;
            t.fontSize = fontSize;
            t.color = textColor;
            t.alignment = TextAnchor.MiddleLeft;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            // Lets the pointer hit the row's own image instead of the label.
            t.raycastTarget = false;
            if (i == m_Value) current = item;
        }
        // Set before the selection moves into the list. Selecting the current row also runs its
        // OnSelect, which calls ScrollTo and so relies on list and scroll being set already.
        UISystem.Instance.modalRoot = list;
        UISystem.Instance.SetSelected(current);
    }

    static GameObject MakeLayer(Canvas root, string name, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var c = go.AddComponent<Canvas>();
        // Makes the nested canvas draw as a layer of its own by its sortingOrder, instead of with
        // the root canvas.
        c.overrideSorting = true;
        c.sortingOrder = order;
        return go;
    }

    /// <summary>Closes the list (the selection goes back to the drop-down).</summary>
    public void Hide()
    {
        // Read before the fields are cleared; it decides below whether the selection has to be
        // given back.
        bool was = IsExpanded;
        if (list != null) { list.SetActive(false); Destroy(list); }
        if (blocker != null) { blocker.SetActive(false); Destroy(blocker); }
        list = blocker = null;
        // Covers a list that was destroyed elsewhere: was is then false, but the modal root may
        // still point at the dead object.
        if (UISystem.Instance.modalRoot != null && UISystem.Instance.modalRoot.isDestroyed) UISystem.Instance.modalRoot = null;
        if (was)
        {
            UISystem.Instance.modalRoot = null;
            // Skipped when Hide runs because the drop-down is being disabled, so the selection
            // does not land on an inactive object.
            if (isActiveAndEnabled) UISystem.Instance.SetSelected(gameObject);
        }
    }

    internal void Pick(int index)
    {
        // Change handlers run while the list is still open. Picking the option already chosen
        // raises nothing and just closes the list.
        value = index;
        Hide();
    }

    /// <summary>
    /// Positive notches move toward the first option. Amounts that round to zero do nothing.
    /// </summary>
    internal void Scroll(float notches)
    {
        if (list == null) return;
        int visible = 0;
        var rt = UIUtil.RectOf(list);
        float itemH = rectTransform.rect.height;
        // Recovers the row count from the panel height, which Show set to a whole number of rows.
        if (itemH > 0) visible = (int)MathF.Round(rt.sizeDelta.Y / itemH);
        int max = System.Math.Max(0, m_Options.Count - visible);
        int next = System.Math.Clamp(scroll - (int)MathF.Round(notches), 0, max);
        if (next == scroll) return;
        scroll = next;
        var t = list.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            // Child order matches option order because Show adds the rows in index order and
            // nothing else under the panel.
            var irt = t.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (irt != null) irt.anchoredPosition = new Vector2(0, -(i - scroll) * itemH);
        }
    }

    /// <summary>
    /// Moves the least distance that brings the row into view. With scroll 3 and 8 rows, index 11
    /// calls Scroll(-1), giving scroll 4 and rows 4 to 11; index 1 calls Scroll(2), giving scroll
    /// 1.
    /// </summary>
    internal void ScrollTo(int index)
    {
        if (list == null) return;
        var rt = UIUtil.RectOf(list);
        float itemH = rectTransform.rect.height;
        int visible = itemH > 0 ? (int)MathF.Round(rt.sizeDelta.Y / itemH) : 1;
        if (index < scroll) Scroll(scroll - index);
        else if (index >= scroll + visible) Scroll(-(index - scroll - visible + 1));
    }
}

/// <summary>One entry of an open drop-down list.</summary>
internal sealed class DropdownItem : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    [NonSerialized] public Dropdown? dropdown;
    [NonSerialized] public int index;

    /// <summary>
    /// Limits arrow navigation to up and down, in line with the single column of rows.
    /// </summary>
    public DropdownItem() => navigation.mode = Navigation.Mode.Vertical;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) dropdown?.Pick(index);
    }

    public void OnSubmit(BaseEventData eventData) => dropdown?.Pick(index);

    public void OnCancel(BaseEventData eventData)
    {
        dropdown?.Hide();
        eventData.Use();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        // Keeps the selected row visible as the arrow keys walk past the edge of the panel.
        dropdown?.ScrollTo(index);
    }
}

/// <summary>The invisible cover behind an open list: a click on it closes the list.</summary>
internal sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    [NonSerialized] public Dropdown? dropdown;
    public void OnPointerClick(PointerEventData eventData) => dropdown?.Hide();
}

/// <summary>
/// Sits on the list panel, above the rows in the hierarchy, so a search for a scroll handler that
/// starts at a row finds it.
/// </summary>
internal sealed class DropdownScroller : Behaviour, IScrollHandler
{
    [NonSerialized] public Dropdown? dropdown;
    public void OnScroll(PointerEventData eventData) => dropdown?.Scroll(eventData.scrollDelta.Y);
}
