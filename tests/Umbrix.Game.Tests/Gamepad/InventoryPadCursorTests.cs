using F = Umbrix.Game.Tests.InventoryFixture;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The inventory grid on the pad: the cursor carries the selection, A uses, Y combines, B gives up combining.</summary>
public class InventoryPadCursorTests
{
    readonly F f = new(slots: 8);
    readonly InventoryPadCursor cursor;

    public InventoryPadCursorTests()
    {
        cursor = f.inv.gameObject.AddComponent<InventoryPadCursor>();
        f.input.PlugPad();
        f.host.Step(1);
    }

    void Pad(PadButton b)
    {
        f.input.PressPad(b);
        f.host.Step(2);
    }

    [Fact]
    public void The_d_pad_and_the_stick_move_the_selection_over_the_grid_and_stop_at_its_edges()
    {
        f.inv.AddItemToSlot(F.Key, 1);
        f.inv.AddItemToSlot(F.Medkit, 1);
        f.inv.AddItemToSlot(F.Rag, 1);
        f.inv.AddItemToSlot(F.Bottle, 1);
        f.inv.AddItemToSlot(F.Torch, 1);   // the second row, below the key
        f.host.Step(1);

        (PadButton press, int slot, string title)[] steps =
        [
            (PadButton.DPadRight, 1, "Medkit"),
            (PadButton.DPadDown, 5, ""),        // an empty slot: nothing selected
            (PadButton.DPadLeft, 4, "Torch"),
            (PadButton.DPadLeft, 4, "Torch"),   // the row's edge
            (PadButton.DPadDown, 4, "Torch"),   // the grid's edge
            (PadButton.DPadUp, 0, "Key"),
        ];
        foreach (var (press, slot, title) in steps)
        {
            Pad(press);
            Assert.Equal(slot, cursor.Cursor);
            Assert.Equal(title, f.inv.ItemLabel.text);
        }

        f.input.LeftStick(0.9f, 0f);   // the stick steps once, then repeats after a moment
        f.host.Step(1);
        Assert.Equal(1, cursor.Cursor);
        f.host.Step(5);
        Assert.Equal(1, cursor.Cursor);
        f.input.LeftStick(0f, 0f);
    }

    [Fact]
    public void A_uses_the_selected_item_y_combines_it_with_the_partner_chosen_by_a_and_b_gives_up()
    {
        var sm = f.manager.AddComponent<ScriptManager>();
        sm.GameManager = f.gm;
        var hp = new GameObject("Player").AddComponent<HealthManager>();
        hp.maximumHealth = 100f;
        hp.Health = 50f;
        hp.scriptManager = sm;
        f.inv.AddItemToSlot(F.Medkit, 1);
        f.inv.AddItemToSlot(F.Rag, 1);
        f.inv.AddItemToSlot(F.Key, 1);
        f.inv.AddItemToSlot(F.Bottle, 1);
        f.host.Step(1);

        Pad(PadButton.DPadLeft);   // the cursor starts on the first slot; at the edge it selects it again
        Assert.Equal("Medkit", f.inv.ItemLabel.text);
        Pad(PadButton.A);
        Assert.True(hp.Health > 50f, "the medkit healed");
        Assert.StartsWith("- Rag", f.Grid);

        Pad(PadButton.DPadRight);
        Pad(PadButton.Y);
        Assert.True(f.inv.SlotAt(0)!.isCombining, "combining");
        Pad(PadButton.B);
        Assert.False(f.inv.SlotAt(0)!.isCombining, "B gave up");
        Assert.Equal("Rag", f.inv.ItemLabel.text);

        Pad(PadButton.Y);
        Pad(PadButton.DPadRight);   // over the key: moving does not pick it
        Assert.StartsWith("- Rag Key Bottle ", f.Grid);
        Pad(PadButton.DPadRight);
        Pad(PadButton.A);
        f.host.Step(2);
        Assert.True(f.inv.CheckItemIDInventory(F.Torch), $"rag and bottle became the torch: {f.Grid}");
    }
}
