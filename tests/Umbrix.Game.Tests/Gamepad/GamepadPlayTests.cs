using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The gallery played with a scripted gamepad and nothing else: no key, no mouse.</summary>
public class GamepadPlayTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly GameHarness game;
    readonly ScriptedInput input;

    public GamepadPlayTests()
    {
        game = GameHarness.FromScene("Gallery");
        input = ScriptedInput.Install();
        input.PlugPad();
        game.Step(10);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        data.Dispose();
    }

    PadGalleryDriver Drive => new(game, input);
    PlayerController Player => game.FindObjectOfType<PlayerController>()!;

    [Fact]
    public void The_typical_event_drawer_key_unlock_open_walk_through_on_the_pad_alone()
    {
        var inv = game.FindObjectOfType<Inventory>()!;
        var gm = game.FindObjectOfType<Umbrix_GameManager>()!;
        var drawer = game.Get<DynamicObject>("Chest/DrawerTop");
        var key = game.Find("VaultKey")!;
        var door = game.Get<DynamicObject>("VaultDoor/Hinge/Door");
        var prompt = gm.InteractSprite!;
        Text KeyCap() => prompt.transform.GetChild(1).GetComponent<Text>()!;

        // to the chest; the drawer comes out with Use (X) held and the right stick pulled back
        Drive.WalkTo(-3f, -4.98f);
        Drive.LookAt(drawer.transform.position + new Vector3(0f, 0f, -0.235f));
        Assert.Equal("Use", prompt.GetComponent<Text>()!.text);
        Assert.Equal("X", KeyCap().text);
        input.HoldPad(PadButton.X);
        for (int i = 0; i < 240 && drawer.transform.localPosition.Z > -0.32f; i++)
        {
            input.RightStick(0f, -1f);
            game.Step();
        }
        input.RightStick(0f, 0f).ReleasePad(PadButton.X);
        game.Step(5);
        Assert.InRange(drawer.transform.localPosition.Z, -0.4f, -0.3f);

        // the key, into the inventory: a player steps to where it shows over the drawer's front and
        // nudges the stick until it is the target
        var aim = game.FindObjectOfType<InteractManager>()!;
        Vector3[] nudges = [Vector3.Zero, new(0f, 0f, 0.03f), new(0f, 0f, 0.06f), new(0f, 0.02f, 0.06f)];
        foreach (float distance in (float[])[0.6f, 0.56f, 0.64f, 0.52f, 0.68f])
        {
            Drive.StandOff(key.transform.position, distance);
            foreach (var nudge in nudges)
            {
                Drive.LookAt(key.transform.position + nudge);
                if (aim.RaycastObject == key) break;
            }
            if (aim.RaycastObject == key) break;
        }
        Assert.Same(key, aim.RaycastObject);
        input.PressPad(PadButton.X);
        game.Step(3);
        Assert.True(inv.CheckItemIDInventory(0), "the key is carried");

        // the vault door offers "Unlock" on the pad's button, unlocks and opens
        Drive.WalkTo(0f, 2.5f);
        Drive.LookAt(door.transform.position);
        Assert.Equal("Unlock", prompt.GetComponent<Text>()!.text);
        Assert.Equal("X", KeyCap().text);
        input.PressPad(PadButton.X);
        game.Step(2);
        Assert.False(inv.CheckItemIDInventory(0), "the key was used up");
        game.StepSeconds(door.UnlockSound!.length + 0.1f);
        Assert.True(door.isUnlocked);
        input.PressPad(PadButton.X);
        game.Step(2);
        Assert.True(door.isOpen);
        game.StepSeconds(FixtureBuilders.ClipSeconds("DoorOpen") + 0.2f);

        // and through, on the left stick
        input.LeftStick(0f, 1f);
        Assert.True(game.StepUntil(() => Player.transform.position.Z > 6.5f, 400), $"walked through the door: at {Player.transform.position}");
        input.LeftStick(0f, 0f);

        Assert.False(input.IsHeld(KeyCode.E) || input.IsHeld(KeyCode.W), "no key was pressed");
    }

    [Fact]
    public void The_prompt_names_the_device_used_last_and_the_keyboard_when_the_pad_is_unplugged()
    {
        var door = game.Get<DynamicObject>("VaultDoor/Hinge/Door");
        var prompt = game.FindObjectOfType<Umbrix_GameManager>()!.InteractSprite!;
        Text KeyCap() => prompt.transform.GetChild(1).GetComponent<Text>()!;
        new GalleryDriver(game, input).WalkTo(0f, 2.5f);
        new GalleryDriver(game, input).LookAt(door.transform.position);
        Assert.Equal("E", KeyCap().text);   // walked and aimed with keys and mouse

        input.PressPad(PadButton.DPadDown);
        game.Step(2);
        Assert.Equal("X", KeyCap().text);

        input.Press(KeyCode.LeftAlt);
        game.Step(2);
        Assert.Equal("E", KeyCap().text);

        input.RightStick(0.9f, 0f);
        game.Step();
        input.RightStick(0f, 0f);
        new GalleryDriver(game, input).LookAt(door.transform.position);   // tiny mouse moves do not count as the keyboard
        Assert.Equal("X", KeyCap().text);

        input.UnplugPad();
        game.Step(2);
        Assert.Equal("E", KeyCap().text);
    }

    [Fact]
    public void Start_pauses_b_closes_the_options_then_resumes_and_a_chooses_in_the_pause_menu()
    {
        var gm = game.FindObjectOfType<Umbrix_GameManager>()!;
        var pause = gm.PauseGamePanel!;
        var options = game.Find("GAMEMANAGER/HUD/PausePanel/Options")!;
        void Pad(PadButton b) { input.PressPad(b); game.Step(3); }

        Pad(PadButton.Start);
        Assert.True(gm.isPaused && pause.activeSelf, "Start paused the game");
        Pad(PadButton.Start);
        Assert.False(gm.isPaused || pause.activeSelf, "Start again resumed it");

        Pad(PadButton.Start);
        Pad(PadButton.DPadDown);   // from Resume to Options
        Pad(PadButton.A);
        Assert.True(options.activeSelf, "A opened the options");
        Pad(PadButton.B);
        Assert.False(options.activeSelf, "B closed the options");
        Assert.True(gm.isPaused, "and left the game paused");
        Pad(PadButton.B);
        Assert.False(gm.isPaused || pause.activeSelf, "B on the pause buttons resumed");
        Assert.Equal(0, Player.state);   // the B that resumed did not also crouch

        // Resume chosen with A: the game goes on, and the player does not jump on that A
        Pad(PadButton.Start);
        float y = Player.transform.position.Y;
        input.HoldPad(PadButton.A);
        float top = y;
        for (int i = 0; i < 30; i++) { game.Step(); top = MathF.Max(top, Player.transform.position.Y); }
        input.ReleasePad(PadButton.A);
        game.Step(2);
        Assert.False(gm.isPaused, "A on Resume resumed");
        Assert.True(top < y + 0.1f, $"no jump: rose {top - y}");
        input.PressPad(PadButton.A);   // a fresh press jumps
        for (int i = 0; i < 30; i++) { game.Step(); top = MathF.Max(top, Player.transform.position.Y); }
        Assert.True(top > y + 0.3f, "a new A jumps");
    }
}
