/*
 * Plays whole interactions in the Gallery scene and checks their effects on doors, items, the HUD
 * and the sound log. xUnit builds a new instance for each test, so the constructor loads the
 * scene, installs scripted input and runs ten frames before a test body starts. The walking tests
 * move and aim through GalleryDriver, queue keys or mouse movement, then step the game so the
 * input is processed; the candle test works on the inventory directly. The steps of a test depend
 * on the position, view and object state left by the steps before them, so their order matters.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The interaction gallery as the game loads it, played with scripted keys and mouse.</summary>
public class GalleryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the data folder is created before the
    /// scene loads.
    /// </summary>
    readonly TempDataFolder data = new();
    readonly GameHarness game;
    readonly ScriptedInput input;

    public GalleryTests()
    {
        game = GameHarness.FromScene("Gallery");
        input = ScriptedInput.Install();
        // Lets the scene settle for ten frames; the loading test also counts on them, as it checks
        // the log for anything reported up to here.
        game.Step(10);
    }

    public void Dispose()
    {
        // The time scale is static, so a value left by one test would carry over into the next.
        Time.timeScale = 1f;
        data.Dispose();
    }

    /// <summary>
    /// A new driver for each access costs nothing in state: it holds just the harness and the
    /// input, and looks up camera and player again whenever it needs them.
    /// </summary>
    GalleryDriver Drive => new(game, input);
    PlayerController Player => game.FindObjectOfType<PlayerController>()!;
    void LookAt(Vector3 target) => Drive.LookAt(target);
    void WalkTo(float x, float z) => Drive.WalkTo(x, z);

    [Fact]
    public void The_typical_event_drawer_key_unlock_open_walk_through()
    {
        var inv = game.FindObjectOfType<Inventory>()!;
        var gm = game.FindObjectOfType<Umbrix_GameManager>()!;
        var drawer = game.Get<DynamicObject>("Chest/DrawerTop");
        var key = game.Find("VaultKey")!;
        Assert.True(key, "the key lies in the top drawer");
        var door = game.Get<DynamicObject>("VaultDoor/Hinge/Door");
        Assert.Equal(DynamicObject.type.Locked, door.useType);

        // up against the chest (from further back the pulled drawer's front hides the key), and pull the top drawer out with the use key held and the look dragged down
        WalkTo(-3f, -4.9f);
        Assert.Same(drawer.transform, key.transform.parent);   // it landed in the drawer and rides in it
        // Aims 0.235 towards -Z from the drawer's origin, at its front, because the drag acts on
        // whatever the centre of the screen points at.
        LookAt(drawer.transform.position + new Vector3(0f, 0f, -0.235f));
        Assert.Equal("Use", gm.InteractSprite!.GetComponent<Text>()!.text);
        var keyStart = key.transform.position;
        input.Hold("E");
        // The pull ends as soon as the drawer passes -0.32, or after 120 frames if it sticks. The
        // range below leaves room for the last frame's overshoot and the five frames after
        // release.
        for (int i = 0; i < 120 && drawer.transform.localPosition.Z > -0.32f; i++)
        {
            input.MoveMouse(0f, -12f);
            game.Step();
        }
        input.Release("E");
        game.Step(5);
        Assert.InRange(drawer.transform.localPosition.Z, -0.4f, -0.3f);
        Assert.Same(drawer.transform, key.transform.parent);
        // Measured in world space: the key must have moved towards -Z about as far as the drawer
        // did, which shows that it travelled along and was not left behind.
        Assert.InRange(keyStart.Z - key.transform.position.Z, 0.25f, 0.45f);

        // the key, into the inventory
        LookAt(key.transform.position);
        input.Press("E");
        game.Step(3);
        Assert.True(inv.CheckItemIDInventory(0), "the key is carried");
        // The variable still holds its reference, so this tests the engine object's own conversion
        // to bool, which turns false once the picked-up object is gone from the scene.
        Assert.False(key);

        // to the vault door: it offers "Unlock" with the use key
        WalkTo(0f, 2.5f);
        LookAt(door.transform.position);
        var prompt = gm.InteractSprite!;
        Assert.True(prompt.activeSelf);
        Assert.Equal("Unlock", prompt.GetComponent<Text>()!.text);
        Assert.Equal("E", prompt.transform.GetChild(1).GetComponent<Text>()!.text);

        input.Press("E");
        game.Step(2);
        // Unlocking has two stages. Two frames after the press the key is spent and the sound has
        // started, but the door stays locked until the sound has run its length; the extra 0.1 s
        // steps past that moment.
        Assert.False(inv.CheckItemIDInventory(0), "the key was used up");
        Assert.Equal(1, AudioLog.Count("DoorUnlock"));
        Assert.False(door.isUnlocked);
        game.StepSeconds(door.UnlockSound!.length + 0.1f);
        Assert.True(door.isUnlocked);
        game.Step(2);
        Assert.Equal("Use", prompt.GetComponent<Text>()!.text);

        input.Press("E");
        game.Step(2);
        Assert.True(door.isOpen);
        // Waits out the opening clip, with 0.2 s to spare, so that the door is out of the way
        // before the player walks.
        game.StepSeconds(FixtureBuilders.ClipSeconds("DoorOpen") + 0.2f);

        // and through
        input.Hold("W");
        // The player starts near z = 2.5 and still faces the doorway, so holding W alone must
        // carry them past z = 6.5; a blocked doorway runs into the limit of 400 and fails.
        Assert.True(game.StepUntil(() => Player.transform.position.Z > 6.5f, 400), $"walked through the door: at {Player.transform.position}");
        input.Release("W");
    }

    [Fact]
    public void The_lever_unlocks_its_door_the_valve_raises_the_shutter_and_the_jammed_door_stays_shut()
    {
        var gm = game.FindObjectOfType<Umbrix_GameManager>()!;
        var hint = gm.HintText!;
        var leverDoor = game.Get<DynamicObject>("LeverDoor/Door");
        var jammed = game.Get<DynamicObject>("JammedDoor/Door");

        // the jammed door refuses the drag
        WalkTo(-5f, 2.6f);
        LookAt(jammed.transform.position);
        input.Hold("E");
        game.Step(10);
        input.Release("E");
        game.Step(2);
        Assert.Equal(DynamicObject.JammedHintDoor, hint.text);
        // Compared to one decimal place: the yaw is still 180 degrees, so the drag did not move
        // the door at all.
        Assert.Equal(180f, jammed.transform.eulerAngles.Y, 1);

        // the lever's door refuses with its own text until the lever is thrown
        WalkTo(5f, 2.6f);
        LookAt(leverDoor.transform.position);
        input.Hold("E");
        game.Step(10);
        input.Release("E");
        game.Step(2);
        // The same held key as on the jammed door, but the hint must now be the text set on this
        // door and not the shared jammed one.
        Assert.Equal(leverDoor.CustomLockedText, hint.text);
        LookAt(game.Find("DoorLever/Hinge/Handle")!.transform.position);
        input.Press("E");
        game.StepSeconds(FixtureBuilders.ClipSeconds("LeverDown") + 0.2f);
        Assert.True(leverDoor.isUnlocked);
        // The list can hold entries that are null or already destroyed, so each is tested before
        // its text is read.
        Assert.Contains(gm.Notifications, n => n && n.GetComponentInChildren<Text>()!.text == "SOMEWHERE A BOLT SLID BACK");

        // and now it swings with the drag
        LookAt(leverDoor.transform.position + new Vector3(0.3f, 0f, 0f));
        input.Hold("E");
        for (int i = 0; i < 40; i++) { input.MoveMouse(20f, 0f); game.Step(); }
        input.Release("E");
        game.Step(2);
        Assert.True(leverDoor.isOpen, $"swung open: yaw {leverDoor.angle}");
        Assert.True(AudioLog.Contains("DoorCreak"));

        // the valve: hold the use key until the bar is full
        var valve = game.Get<DynamicObject>("Valve");
        var shutter = game.Get<Umbrix.Engine.Animation>("CabinetShutter");
        WalkTo(7.2f, -6f);
        LookAt(valve.transform.position);
        input.Hold("E");
        // Holds the key 0.3 s longer than the valve's own turning time, so the test follows that
        // setting if the scene changes it.
        game.StepSeconds(valve.valveRotateTime + 0.3f);
        input.Release("E");
        game.Step(2);
        Assert.True(valve.valveInvoked);
        Assert.True(shutter.IsPlaying("ShutterOpen"));
        Assert.False(gm.ValveSlider!.gameObject.activeSelf);
    }

    [Fact]
    public void A_crate_is_carried_and_thrown_the_music_box_examined_and_the_wall_panel_slid_aside()
    {
        var gm = game.FindObjectOfType<Umbrix_GameManager>()!;
        var carry = game.FindObjectOfType<DragRigidbody>()!;
        var examine = game.FindObjectOfType<ExamineManager>()!;

        // a crate: up, and thrown at the wall
        var crate = game.Find("Crate1")!;
        WalkTo(5.2f, -7.4f);
        LookAt(crate.transform.position);
        input.Press("Q");
        game.Step(30);
        Assert.True(carry.isObjectHeld);
        Assert.True(gm.DownGrabUI!.activeSelf);
        Assert.False(gm.Crosshair!.enabled);
        input.Press("G");
        game.Step(3);
        Assert.False(carry.isObjectHeld);
        // Three frames after the throw the crate must still move faster than 2 units a second; one
        // merely let go would have had little time to gain speed.
        Assert.True(crate.GetComponent<Umbrix.Engine.Rigidbody>()!.velocity.Length() > 2f);
        Assert.True(gm.Crosshair.enabled);

        // the music box: lifted onto the examine layer, named, put back
        var box = game.Find("MusicBox")!;
        game.StepSeconds(1f);
        WalkTo(3.2f, -5.9f);
        LookAt(box.transform.position);
        // Taken before the box is lifted. The comparison at the end is exact, so putting it back
        // must restore the stored position and not just drop the box nearby.
        var rest = box.transform.position;
        input.Press("Q");
        game.Step(20);
        Assert.True(examine.isObjectHeld);
        Assert.Equal(Layers.NameToLayer("Examine"), box.layer);
        Assert.True(gm.DownExamineUI!.activeSelf);
        input.Hold("X");
        game.Step(2);
        input.Release("X");
        Assert.Equal("An old music box. It does not play.", gm.HintText!.text);
        game.StepSeconds(0.5f);
        input.Press("Q");
        game.Step(2);
        Assert.False(examine.isObjectHeld);
        Assert.Equal(rest, box.transform.position);

        // the panel on the west wall slides aside and shows the hidden note
        var panel = game.Get<DynamicObject>("WallPanel/Panel");
        WalkTo(-7.3f, -6.45f);
        LookAt(panel.transform.position);
        input.Hold("E");
        // The panel slides sideways but is driven by vertical mouse movement, 20 pixels a frame.
        // The loop stops once the panel reports itself invoked, or after 60 frames.
        for (int i = 0; i < 60 && !panel.isInvoked; i++) { input.MoveMouse(0f, 20f); game.Step(); }
        input.Release("E");
        game.Step(3);
        Assert.True(panel.isInvoked, $"slid to {panel.transform.localPosition}");
        Assert.Contains(gm.Notifications, n => n && n.GetComponentInChildren<Text>()!.text == "SOMETHING WAS HIDDEN BEHIND THE PANEL");
        LookAt(game.Find("HiddenNote")!.transform.position);
        // The examine ray now reaches the note, so the panel no longer covers it.
        Assert.Same(game.Find("HiddenNote"), examine.objectRaycast);
    }

    [Fact]
    public void The_gallery_loads_clean_and_its_candle_goes_into_its_lantern()
    {
        // Checked first, before the test adds messages of its own to the log.
        Assert.Empty(game.Log.OfLevel(LogLevel.Error));
        Assert.Empty(game.Log.OfLevel(LogLevel.Warning));

        var inv = game.FindObjectOfType<Inventory>()!;
        inv.AddItemToSlot(4, 1);
        inv.AddItemToSlot(5, 1);
        input.Press(KeyCode.Tab);
        game.Step(2);
        // Calls the click handler directly, without a mouse pointer. Slots 0 and 1 are right only
        // because the inventory started empty and the two items took its first slots.
        Slot(inv, 0).OnPointerClick(new PointerEventData());
        inv.CombineItem();
        Slot(inv, 1).OnPointerClick(new PointerEventData());
        game.Step(3);
        Assert.True(inv.CheckItemIDInventory(6), "the lit lantern");
        Assert.False(inv.CheckItemIDInventory(4) || inv.CheckItemIDInventory(5));
    }

    static Umbrix.Game.InventorySlot Slot(Inventory inv, int i) => inv.slots[i].GetComponent<Umbrix.Game.InventorySlot>()!;
}
