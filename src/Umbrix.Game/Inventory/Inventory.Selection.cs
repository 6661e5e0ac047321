/*
 * Lets the player select, use, combine and deselect carried items on the inventory grid. A click
 * on a slot stores its index in selectedID and decides which of the two buttons show; UseItem and
 * CombineItem then work on that stored slot. CombineItem only marks the slots: the next click on
 * the marked partner goes through SelectSlot to CombineWith, which makes the result and removes
 * what was consumed. The combine flags live on the slot components, and the class's Update clears
 * them each frame while the panel is closed.
 */
using System.Collections;
using Umbrix.Engine;

namespace Umbrix.Game;

// Selection, the Use and Combine buttons, combining, and clicks on the panel outside the slots.
public sealed partial class Inventory
{
    /// <summary>A click on an occupied slot: select it, or finish a combination on the partner.</summary>
    internal void SelectSlot(InventorySlot slot)
    {
        var data = DataInSlot(slot.id);
        if (data == null || data.item == null) return;
        HideButtons();

        // In combine mode a click only answers the question of the partner: on another occupied
        // slot it is swallowed and the selection stays as it was.
        if (slot.isCombining)
        {
            if (slot.isCombinable) CombineWith(data.item, slot.id);
            return;
        }

        // Every slot is reset before the clicked one is marked, so no earlier selection or tint
        // survives beside the new one.
        for (int i = 0; i < slots.Count; i++)
        {
            TintSlot(i, normalColor);
            var other = DataInSlot(i);
            if (other != null) other.selected = false;
        }
        TintSlot(slot.id, selectedColor);
        var record = data.item;
        if (ItemLabel != null) ItemLabel.text = record.Title;
        if (ItemDescription != null) ItemDescription.text = record.Description;
        selectedID = data.slotID;
        data.selected = true;

        // Combine is offered only while the partner item is carried too.
        if (CheckItemIDInventory(record.CombineWithID) && record.Combinable)
            SetShown(CombineButton, true);
        // Use stays hidden for an item whose held object is already in hand; Update copies that
        // index from the switcher into selectedSwitcherID.
        if (record.IsUsable && (!record.UseItemSwitcher || record.ItemSwitcherID != selectedSwitcherID))
            SetShown(UseButton, true);
    }

    /// <summary>The Use button.</summary>
    public void UseItem()
    {
        var data = DataInSlot(selectedID);
        if (data == null || data.item == null) { HideButtons(); return; }
        var record = data.item;
        switch (record.ItemIdentifier)
        {
            case itemType.Weapon:
            case itemType.Light:
                switcher?.selectItem(record.ItemSwitcherID);
                break;
            case itemType.Heal:
                var health = FindHealth();
                if (health != null)
                {
                    // The full-health flag is the one the health component set this frame.
                    bool wasFull = health.isMaximum;
                    health.ApplyHeal(record.HealAmount);
                    // With full health beforehand the item is kept and its sound stays silent.
                    if (!wasFull)
                    {
                        PlayAtCamera(record.ItemSound);
                        RemoveItem(record.ID);
                    }
                }
                else Debug.LogWarning("Inventory: no health component to heal.");
                break;
        }
        HideButtons();
        CaptionColor(UseButton, "Black");
    }

    /// <summary>The Combine button: marks the partner slot and tints the others.</summary>
    public void CombineItem()
    {
        var data = DataInSlot(selectedID);
        if (data == null || data.item == null) return;
        // GetSlotId gives the lowest slot holding the partner, or -1 when none does, in which case
        // no slot becomes combinable. With the selection in slot 2 and the partner in slot 5, slot
        // 5 keeps its tint and the others, slot 2 included, take combineColor.
        int partner = GetSlotId(data.item.CombineWithID);
        for (int i = 0; i < slots.Count; i++)
        {
            var s = SlotAt(i);
            if (s == null) continue;
            s.isCombining = true;
            if (i == partner) s.isCombinable = true;
            else { TintSlot(i, combineColor); s.isCombinable = false; }
        }
    }

    /// <summary>Combines the selected item with the partner record in slot <paramref name="id"/>.</summary>
    public void CombineWith(Item SecondItem, int id)
    {
        // A slot cannot be its own partner; this returns before any flag, tint or item changes.
        if (id == selectedID) return;
        var firstData = DataInSlot(selectedID);
        if (firstData == null || firstData.item == null || SecondItem == null) return;
        // The result's ID is read from the partner's record, not from the selected one.
        int combinedID = SecondItem.CombinedID;
        var first = firstData.item;

        for (int i = 0; i < slots.Count; i++)
        {
            var s = SlotAt(i);
            if (s != null) s.isCombining = false;
            TintSlot(i, normalColor);
        }
        SetShown(CombineButton, false);
        CaptionColor(CombineButton, "Black");
        SetShown(UseButton, false);

        if (first.CombineSound != null) PlayAtCamera(first.CombineSound);
        else if (SecondItem.CombineSound != null) PlayAtCamera(SecondItem.CombineSound);

        switch (first.ItemIdentifier)
        {
            case itemType.Light when first.Combinable:
                switcher?.selectItem(first.ItemSwitcherID);
                break;
            case itemType.WeaponAssembly:
                switcher?.selectItem(first.WeaponID);
                break;
            // A battery is spent on the held light and yields no new item, so this case returns
            // before the result and removal steps; the partner stays, and so does the battery if
            // the light cannot reload.
            case itemType.Battery:
                var light = switcher?.GetHeldItem(first.ItemSwitcherID)?.GetComponent<IBatteryReload>();
                if (light == null || !light.CanReload) return;
                light.ReloadBattery();
                RemoveItem(first.ID);
                return;
        }

        if (first.GetItemCombine)
        {
            // An amount of 1 means that RemoveItem below will free that slot, so the result waits
            // for it. With 3 of the first and 1 of the second, the wait is on the second; with 3
            // and 2 no slot comes free and the result is added at once.
            int a = GetItemAmount(first.ID), b = GetItemAmount(SecondItem.ID);
            if (a <= 1) AddOrWait(first, combinedID);
            else if (b <= 1) AddOrWait(SecondItem, combinedID);
            else AddItemToSlot(combinedID, 1);
        }
        if (!first.CombineNoRemove) RemoveItem(first.ID);
        if (!SecondItem.CombineNoRemove) RemoveItem(SecondItem.ID);
    }

    /// <summary>
    /// An item flagged CombineNoRemove never leaves through this combination, so waiting for it
    /// could go on forever; the result is added directly instead.
    /// </summary>
    void AddOrWait(Item consumed, int combinedID)
    {
        if (consumed.CombineNoRemove) AddItemToSlot(combinedID, 1);
        else StartCoroutine(WaitForRemoveAddItem(consumed, combinedID));
    }

    /// <summary>Adds the result once the consumed item has left, so it can take the freed slot.</summary>
    IEnumerator WaitForRemoveAddItem(Item item, int combinedID)
    {
        // Yielding before the first check lets CombineWith go on to its RemoveItem calls, which
        // come after this coroutine is started.
        do yield return null;
        while (CheckItemInventory(item));
        // AddItemToSlot drops the item without a message when no slot is empty, so on a full grid
        // an earlier call would lose the result.
        AddItemToSlot(combinedID, 1);
    }

    /// <summary>
    /// Clears selectedID and the labels whatever id is passed; an id out of range merely skips the
    /// tint and the flag.
    /// </summary>
    public void Deselect(int id)
    {
        TintSlot(id, normalColor);
        var data = DataInSlot(id);
        if (data != null) data.selected = false;
        if (ItemLabel != null) ItemLabel.text = "";
        if (ItemDescription != null) ItemDescription.text = "";
        selectedID = -1;
    }

    public void DeselectSelected()
    {
        if (selectedID == -1) return;
        Deselect(selectedID);
        HideButtons();
    }

    /// <summary>A click on the panel outside every slot ends combine mode and the selection.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsPanelOpen) return;
        // Done separately because DeselectSelected returns early when nothing is selected.
        SetCombineState(false);
        DeselectSelected();
    }

    // ---- helpers ----

    GameObject? combineWidgetsOf;
    Button? combineButtonWidget;
    Behaviour? combineTrigger;

    /// <summary>The Combine button's button and event trigger, looked up once per button object.</summary>
    internal void CombineWidgets(out Button? button, out Behaviour? trigger)
    {
        // Compared by identity, so the components are looked up again only after a different
        // button object is assigned. A button that was never set matches the initial null and
        // yields two nulls.
        if (!ReferenceEquals(combineWidgetsOf, CombineButton))
        {
            combineWidgetsOf = CombineButton;
            combineButtonWidget = CombineButton != null ? CombineButton.GetComponent<Button>() : null;
            combineTrigger = CombineButton != null ? CombineButton.GetComponent<MenuEventTrigger>() : null;
        }
        button = combineButtonWidget;
        trigger = combineTrigger;
    }

    /// <summary>
    /// Null for an index out of range, a missing slot object or one without the component, so
    /// callers can loop without checks of their own.
    /// </summary>
    internal InventorySlot? SlotAt(int i) => i >= 0 && i < slots.Count && slots[i] != null ? slots[i].GetComponent<InventorySlot>() : null;

    void TintSlot(int i, Color c)
    {
        if (i < 0 || i >= slots.Count || slots[i] == null) return;
        var image = slots[i].GetComponent<Image>();
        if (image != null) image.color = c;
    }

    void SetCombineState(bool on)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var s = SlotAt(i);
            if (s == null) continue;
            s.isCombining = on;
            s.isCombinable = on;
        }
    }

    void HideButtons()
    {
        SetShown(CombineButton, false);
        SetShown(UseButton, false);
    }

    static void SetShown(GameObject? go, bool on)
    {
        // Update asks for the hidden state every frame while the panel is closed; the comparison
        // spares the repeated SetActive calls.
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    static void CaptionColor(GameObject? button, string color)
    {
        // The caption must be the button's first child; without a child, or without MenuEvents on
        // it, nothing happens.
        if (button == null || button.transform.childCount == 0) return;
        button.transform.GetChild(0).GetComponent<MenuEvents>()?.ChangeTextColor(color);
    }

    static void PlayAtCamera(AudioClip? clip)
    {
        var cam = Camera.main;
        if (clip != null && cam != null) AudioSource.PlayClipAtPoint(clip, cam.transform.position, 1f);
    }

    /// <summary>The player's health: the game manager's, else on the main camera's root, else any in the scene.</summary>
    HealthManager? FindHealth()
    {
        if (gameManager != null && gameManager.healthManager is HealthManager known) return known;
        var cam = Camera.main;
        // Passing true includes inactive objects in the search.
        var h = cam != null ? cam.transform.root.GetComponentInChildren<HealthManager>(true) : null;
        return h ?? FindObjectOfType<HealthManager>();
    }
}
