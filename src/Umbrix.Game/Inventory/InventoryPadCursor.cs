using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The inventory on the gamepad: while the panel is open a cursor frame moves over the slots with
/// the D-pad or the left stick (held, it repeats as the menus do). The selection follows the cursor
/// onto an occupied slot; A uses the selected item, Y starts combining it, and while combining A
/// picks the partner under the cursor and B gives up. Mouse clicks work beside it as before.
/// </summary>
public class InventoryPadCursor : MonoBehaviour
{
    const float FirstRepeat = 0.5f, Repeat = 0.12f;

    Inventory? inventory;
    int cursor;
    bool wasOpen;
    RectTransform? frame;
    Vector2 heldDirection;
    float repeatAt;

    /// <summary>The slot the cursor is on.</summary>
    public int Cursor => cursor;

    protected override void Update()
    {
        inventory ??= GetComponent<Inventory>();
        if (inventory == null || !inventory.IsPanelOpen || inventory.slots.Count == 0)
        {
            wasOpen = false;
            ShowFrame(false);
            return;
        }
        if (!wasOpen)
        {
            wasOpen = true;
            cursor = System.Math.Clamp(inventory.selectedID >= 0 ? inventory.selectedID : 0, 0, inventory.slots.Count - 1);
        }
        if (!Gamepad.connected) { ShowFrame(false); return; }

        var step = Step();
        if (step != Vector2.Zero) Move(step);
        var slot = inventory.SlotAt(cursor);
        bool combining = slot != null && slot.isCombining;
        if (Gamepad.GetButtonDown(PadButton.A))
        {
            if (combining) { if (slot != null) inventory.SelectSlot(slot); }
            else if (inventory.UseButton != null && inventory.UseButton.activeSelf) inventory.UseItem();
        }
        else if (Gamepad.GetButtonDown(PadButton.Y) && !combining && inventory.CombineButton != null && inventory.CombineButton.activeSelf)
            inventory.CombineItem();
        else if (Gamepad.GetButtonDown(PadButton.B) && combining)
        {
            inventory.OnPointerClick(null!);
            SelectUnderCursor();
        }
        ShowFrame(Gamepad.lastDevice == InputDevice.Gamepad);
    }

    // One step per press, then repeats while held; the stick counts past half way.
    Vector2 Step()
    {
        var dir = Vector2.Zero;
        if (Gamepad.GetButton(PadButton.DPadLeft)) dir.X = -1f;
        else if (Gamepad.GetButton(PadButton.DPadRight)) dir.X = 1f;
        else if (Gamepad.GetButton(PadButton.DPadUp)) dir.Y = 1f;
        else if (Gamepad.GetButton(PadButton.DPadDown)) dir.Y = -1f;
        else
        {
            var s = Gamepad.leftStickRaw;
            if (s.Length() > Gamepad.ActivityThreshold)
            {
                if (MathF.Abs(s.X) > MathF.Abs(s.Y)) dir.X = MathF.Sign(s.X);
                else dir.Y = MathF.Sign(s.Y);
            }
        }
        float now = Time.unscaledTime;
        if (dir == Vector2.Zero) { heldDirection = dir; return dir; }
        if (dir != heldDirection)
        {
            heldDirection = dir;
            repeatAt = now + FirstRepeat;
            return dir;
        }
        if (now < repeatAt) return Vector2.Zero;
        repeatAt = now + Repeat;
        return dir;
    }

    void Move(Vector2 step)
    {
        int columns = Columns();
        int next = cursor + (int)step.X - (int)step.Y * columns;
        // Left and right stay in the row; up and down stop at the grid's edge (where a step still
        // selects the slot under the cursor, so the first press after opening shows what is there).
        var inv = inventory!;
        bool inside = next >= 0 && next < inv.slots.Count && (step.X == 0f || next / columns == cursor / columns);
        if (inside) cursor = next;
        var slot = inv.SlotAt(cursor);
        if (slot == null || !slot.isCombining) SelectUnderCursor();
    }

    void SelectUnderCursor()
    {
        var slot = inventory!.SlotAt(cursor);
        if (slot == null) return;
        if (inventory.DataInSlot(cursor) != null) inventory.SelectSlot(slot);
        else inventory.DeselectSelected();
    }

    int Columns()
    {
        var grid = inventory!.SlotsPanel != null ? inventory.SlotsPanel.GetComponent<GridLayoutGroup>() : null;
        return grid != null && grid.constraint == GridLayoutGroup.Constraint.FixedColumnCount ? System.Math.Max(1, grid.constraintCount) : 4;
    }

    // A light frame over the slot, beside the grid (a child of a slot would make it read as occupied).
    void ShowFrame(bool on)
    {
        if (!on)
        {
            if (frame != null) frame.gameObject.SetActive(false);
            return;
        }
        var slotObject = inventory!.slots[cursor];
        var panel = inventory.SlotsPanel != null ? inventory.SlotsPanel.transform.parent : null;
        if (slotObject == null || panel == null) return;
        if (frame == null)
        {
            var go = new GameObject("PadCursor");
            go.transform.SetParent(panel, false);
            frame = go.AddComponent<RectTransform>();
            var image = go.AddComponent<Image>();
            image.color = new Color(1f, 0.9f, 0.7f, 0.28f);
            image.raycastTarget = false;
        }
        frame.gameObject.SetActive(true);
        var slotRect = slotObject.GetComponent<RectTransform>();
        if (slotRect != null) frame.sizeDelta = slotRect.sizeDelta + new Vector2(8f, 8f);
        frame.transform.position = slotObject.transform.position;
    }
}
