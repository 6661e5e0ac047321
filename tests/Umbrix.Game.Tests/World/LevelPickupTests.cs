/*
 * Builds a small level from the manager prefab, a bare camera and two items on a floor, then
 * follows a pick-up from the prompt to the inventory panel. The constructor loads it, installs
 * scripted input and lets the items settle before any test aims at them. Tests aim with LookAt,
 * press E, step, and read the results through Prompt1, Notifications and the inventory's slots.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The level's own manager prefab (HUD, tab panel with the inventory, the standard items) and a
/// bare player camera with the interaction ray: what the player sees and reads, end to end.
/// </summary>
public sealed class LevelPickupTests : IDisposable
{
    /// <summary>
    /// The references to GAMEMANAGER depend on the name the manager prefab gives its object. The
    /// floor's top is at y = 0 (centre -0.5, half its height 0.5), so the items start just above
    /// it.
    /// </summary>
    const string Level = """
        objects:
          - prefab: GameManager
            overrides: {".": {components: {Umbrix_GameManager: {Player: Player}}}}
          - name: Player
            children:
              - name: Body
                children:
                  - name: Camera
                    tag: MainCamera
                    position: [0, 0.6, 0]
                    components:
                      Camera: {}
                      ScriptManager: {GameManager: {ref: "GAMEMANAGER:Umbrix_GameManager"}, inputManager: {ref: "GAMEMANAGER:InputManager"}}
                      InteractManager: {defaultCrosshair: CrosshairDot, interactCrosshair: CrosshairInteract, cullLayers: Everything}
          - {name: Floor, position: [0, -0.5, 0], components: {BoxCollider: {size: [10, 1, 10]}}}
          - {prefab: Items/Key, name: Key, position: [0, 0.05, 1.2]}
          - {prefab: Items/Backpack, name: Backpack, position: [2, 0.3, 1.2]}
        """;

    readonly TempDataFolder data = new();
    readonly GameHarness h;
    readonly ScriptedInput input;
    readonly Umbrix_GameManager gm;
    readonly Inventory inv;
    readonly GameObject camera;

    public LevelPickupTests()
    {
        h = GameHarness.FromText(Level);
        input = ScriptedInput.Install();
        gm = GameObject.Find("GAMEMANAGER")!.GetComponent<Umbrix_GameManager>()!;
        inv = gm.GetComponent<Inventory>()!;
        camera = GameObject.Find("Player/Body/Camera")!;
        h.Host.Step(40); // items settle on the floor
    }

    public void Dispose() => data.Dispose();

    void LookAt(string name)
    {
        camera.transform.LookAt(GameObject.Find(name)!.transform.position);
        // The ray needs a frame with the new direction before the prompt, crosshair or E key can
        // act on the target.
        h.Host.Step(1);
    }

    (string action, string key) Prompt1 => gm.InteractSprite!.activeSelf
        ? (gm.InteractSprite.GetComponent<Text>()!.text, gm.InteractSprite.transform.GetChild(1).GetComponent<Text>()!.text)
        : ("", "");

    /// <summary>
    /// Joins the texts of the entries still present and skips null ones. Comparing the result with
    /// a single text therefore also proves that no second notification is showing.
    /// </summary>
    static string Notifications(Umbrix_GameManager gm)
    {
        var texts = new List<string>();
        foreach (var n in gm.Notifications)
            if (n != null) texts.Add(n.GetComponentInChildren<Text>()!.text);
        return string.Join(", ", texts);
    }

    [Fact]
    public void Looking_at_a_key_and_pressing_use_puts_it_into_the_inventory_the_player_can_open()
    {
        LookAt("Key");
        Assert.Equal(("Use", "E"), Prompt1);
        Assert.Same(Assets.Get<Sprite>("CrosshairInteract"), gm.Crosshair!.sprite);

        input.Press("E", 3);
        h.Host.Step(4);
        Assert.Equal("PICKED UP KEY", Notifications(gm));
        Assert.Equal(0, inv.GetSlotId(0));
        // With the key taken, the ray has no item left to offer, so the prompt is hidden again.
        Assert.Equal(("", ""), Prompt1);

        input.Press("tab");
        h.Host.Step(2);
        Assert.True(gm.TabButtonPanel!.activeSelf);
        // The click position is read from the slot's laid-out rectangle once the panel is open, so
        // it follows changes to the layout.
        var slot = inv.slots[0].GetComponent<RectTransform>()!.GetScreenRect().center;
        Assert.Same(Assets.Get<Sprite>("IconKey"), inv.DataInSlot(0)!.GetComponent<Image>()!.sprite);
        input.Click(slot);
        h.Host.Step(3);
        Assert.Equal("Key", inv.ItemLabel.text);
        Assert.StartsWith("A heavy iron key", inv.ItemDescription.text);
    }

    [Fact]
    public void A_backpack_adds_four_slots_once()
    {
        LookAt("Backpack");
        input.Press("E", 3);
        h.Host.Step(4);
        // A second pick-up from the same key press would give 16 slots and a second notification.
        Assert.Equal(12, inv.slots.Count);
        Assert.Equal("PICKED UP BACKPACK", Notifications(gm));
        // The backpack changes the slot count only and leaves no item behind.
        Assert.Empty(inv.items);
    }
}
