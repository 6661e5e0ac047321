/*
 * Checks what the interaction ray picks as its target and what follows from that: prompts, use
 * presses and the crosshair. Each test places boxes in front of a fixed camera, steps the host so
 * that the ray runs, then reads the recording HUD, the ray's own fields or a counter on the
 * target. The camera never turns; a test changes the target by putting a nearer box in front of
 * the old one or by destroying boxes.
 */
using F = Umbrix.Game.Tests.InventoryFixture;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public class InteractRayTests
{
    readonly InteractFixture x;


    public InteractRayTests()
    {
        Runtime.Reset();
        // The tags must be defined after the reset, which clears engine state, and before a test
        // creates a box that carries one.
        foreach (var t in new[] { "OnlyGrab", "Grab", "Paper" }) Tags.Define(t);
        x = new InteractFixture();
    }

    RecordingHud Hud => x.f.hud;
    ScriptedInput input => x.f.input;

    /// <summary>
    /// In each row null means no examinable component at all, while false means one that cannot be
    /// used, which removes the Use prompt. The last row shows that the OnlyGrab tag wins even over
    /// a fixture on the same object.
    /// </summary>
    public static TheoryData<string, string, bool?, string> HintRows => new()
    {
        // tag, fixture (none / "locked" / "locked+key" / "open"), examinable (none / usable / not), expected prompts
        { "Untagged", "locked+key", null, "Unlock E" },
        { "Untagged", "locked", null, "Use E" },
        { "Untagged", "open", null, "Use E" },
        { "Untagged", "", null, "Use E" },
        { "OnlyGrab", "", null, "Grab Q" },
        { "Grab", "", null, "Use E | Grab Q" },
        { "Paper", "", null, "Examine Q" },
        { "Untagged", "", true, "Use E | Examine Q" },
        { "Untagged", "", false, "Examine Q" },
        { "OnlyGrab", "open", null, "Grab Q" },
    };

    [Theory]
    [MemberData(nameof(HintRows))]
    public void Hint_table(string tag, string fixture, bool? examinable, string prompts)
    {
        var thing = x.Thing("thing", tag: tag);
        if (fixture != "")
        {
            var d = thing.AddComponent<FakeFixture>();
            // The prefix covers both "locked" and "locked+key"; "open" leaves the fixture
            // unlocked. The key goes into the inventory for "locked+key" alone, which is what
            // turns Use into Unlock.
            d.locked = fixture.StartsWith("locked");
            d.keyID = F.Key;
            d.inv = x.f.inv;
            if (fixture == "locked+key") x.f.inv.AddItemToSlot(F.Key, 1);
        }
        if (examinable is bool usable) thing.AddComponent<FakeExaminable>().isUsable = usable;
        x.f.host.Step(2);
        Assert.Equal(prompts, Hud.Prompts);
        Assert.Same(thing, x.ray.RaycastObject);
    }

    [Fact]
    public void After_the_key_is_used_a_locked_door_asks_for_a_plain_use()
    {
        var door = x.Thing("door").AddComponent<FakeFixture>();
        door.locked = true; door.keyID = F.Key; door.inv = x.f.inv;
        x.f.inv.AddItemToSlot(F.Key, 1);
        x.f.host.Step(2);
        Assert.Equal("Unlock E", Hud.Prompts);
        // The test removes the key and unlocks the door by hand, so it covers just the prompt,
        // which must be worked out again on the next frame although the target is the same.
        x.f.inv.RemoveItem(F.Key);
        door.locked = false;
        x.f.host.Step(1);
        Assert.Equal("Use E", Hud.Prompts);
    }

    [Theory]
    [InlineData(2.9f, true, false, true)]
    [InlineData(3.4f, true, false, false)] // beyond the 3 units of the ray, which starts on the near plane (0.3)
    [InlineData(2.5f, true, true, false)] // a wall in front on a blocking layer
    [InlineData(2.5f, false, false, false)] // not on the interactive layer
    public void What_counts_as_a_target(float distance, bool interactive, bool wallInFront, bool isTarget)
    {
        var thing = x.Thing("thing", distance, interactive: interactive);
        // The boxes are one unit deep, so the wall fills 1.5 to 2.5 and ends exactly where the
        // thing's front face begins.
        if (wallInFront) x.Thing("wall", 1.5f, interactive: false);
        x.f.host.Step(1);
        Assert.Equal(isTarget, x.ray.RaycastObject == thing);
        Assert.Equal(isTarget, x.ray.GetInteractBool());
        Assert.Equal(isTarget ? "Use E" : "", Hud.Prompts);
    }

    [Fact]
    public void A_wall_on_a_layer_the_ray_ignores_does_not_block()
    {
        var thing = x.Thing("thing", 2.5f);
        var glass = x.Thing("glass", 1.5f, interactive: false);
        glass.layer = 4;
        // Every layer bit except layer 4, the one the glass was put on.
        x.ray.cullLayers = ~(1 << 4);
        x.f.host.Step(1);
        Assert.Same(thing, x.ray.RaycastObject);
    }

    [Fact]
    public void Holding_the_use_key_interacts_once_and_a_new_press_again()
    {
        var lamp = x.Thing("lamp").AddComponent<UseCounter>();
        x.f.host.Step(1);
        input.Hold("E");
        x.f.host.Step(10);
        Assert.Equal(1, lamp.uses);
        // The key has to be seen up for a frame; without that step the second hold would look like
        // a continuation of the first.
        input.Release("E");
        x.f.host.Step(1);
        input.Hold("E");
        x.f.host.Step(2);
        Assert.Equal(2, lamp.uses);
    }

    [Fact]
    public void Carrying_or_a_locked_view_stops_presses_and_a_lock_stops_the_prompts()
    {
        var lamp = x.Thing("lamp").AddComponent<UseCounter>();
        x.ray.isHeld = true;
        input.Press("E");
        x.f.host.Step(3);
        Assert.Equal(0, lamp.uses);

        x.ray.isHeld = false;
        // The first half blocks presses with isHeld, this half with inUse. The prompts already
        // shown are hidden by hand, so the empty text below proves that the ray does not bring
        // them back.
        x.ray.inUse = true;
        Hud.HideSprites(spriteType.Interact);
        input.Press("E");
        x.f.host.Step(3);
        Assert.Equal(0, lamp.uses);
        Assert.Equal("", Hud.Prompts);
        Assert.True(x.ray.useTexture); // the crosshair still follows the target
    }

    [Theory]
    [InlineData(1280, 720, 0, 10f)]        // the resting dot (5 units) is raised to 10 pixels
    [InlineData(800, 600, 0, 10f)]
    [InlineData(1280, 720, 30, 30f)]       // a reticle of 30 units is 30 pixels at the HUD's own size
    [InlineData(800, 600, 30, 21.66f)]     // and scales with the HUD while it stays large enough
    [InlineData(800, 600, 8, 10f)]
    public void The_crosshair_keeps_enough_screen_pixels_in_a_small_window(int width, int height, int reticle, float pixels)
    {
        // With a match of 0.5 the HUD scale is the geometric mean of both ratios to 1280x720. At
        // 800x600 that is sqrt(0.625 * 0.833), about 0.722, so 30 units give about 21.65 pixels,
        // while 8 units would give 5.8 and are raised to 10.
        Screen.SetResolution(width, height, false);
        try
        {
            var hud = new GameObject("HUD");
            hud.AddComponent<Canvas>();
            hud.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
            var crosshair = new GameObject("Crosshair").AddComponent<Image>();
            crosshair.transform.SetParent(hud.transform, false);
            x.ray.CrosshairUI = crosshair;
            if (reticle > 0)
            {
                var r = x.Thing("a").AddComponent<CrosshairReticle>();
                r.size = reticle;
                r.interactSprite = InventoryFixture.Icon("Hand");
            }
            x.f.host.Step(3);

            float scale = hud.GetComponent<Canvas>()!.scaleFactor;
            // The size is in HUD units, so it is multiplied by the scale to compare pixels.
            Assert.Equal(pixels, crosshair.rectTransform.sizeDelta.X * scale, 1);
        }
        finally
        {
            // The resolution is static, so it is restored even when an assertion fails.
            Screen.SetResolution(1280, 720, false);
        }
    }

    [Fact]
    public void A_reticle_shows_from_the_second_frame_on_a_new_target_and_never_on_a_locked_fixture()
    {
        var big = InventoryFixture.Icon("Hand");
        // This crosshair has no canvas above it, so the sizes below are plain units: 5 at rest, 10
        // on a target, or the reticle's own size.
        var crosshair = new GameObject("Crosshair").AddComponent<Image>();
        x.ray.CrosshairUI = crosshair;
        var a = x.Thing("a");
        a.AddComponent<CrosshairReticle>().size = 30;
        a.GetComponent<CrosshairReticle>()!.interactSprite = big;
        x.f.host.Step(2);
        Assert.Same(big, crosshair.sprite);
        Assert.Equal(30f, crosshair.rectTransform.sizeDelta.X);

        // look straight from a to b: one frame of the default interact crosshair, then b's
        var b = x.Thing("b", 1.0f);
        var other = InventoryFixture.Icon("Eye");
        var r = b.AddComponent<CrosshairReticle>(); r.interactSprite = other; r.size = 20;
        x.f.host.Step(1);
        Assert.Equal(10f, crosshair.rectTransform.sizeDelta.X);
        x.f.host.Step(1);
        Assert.Same(other, crosshair.sprite);

        var lockedDoor = x.Thing("door", 0.8f);
        lockedDoor.AddComponent<FakeFixture>().locked = true;
        var lr = lockedDoor.AddComponent<CrosshairReticle>(); lr.interactSprite = big; lr.size = 40;
        // Three frames are more than a reticle needs to appear, so its absence is due to the lock
        // and not to the delay.
        x.f.host.Step(3);
        Assert.NotSame(big, crosshair.sprite);
        Assert.Equal(10f, crosshair.rectTransform.sizeDelta.X);

        EngineObject.Destroy(lockedDoor); EngineObject.Destroy(b); EngineObject.Destroy(a);
        x.f.host.Step(2);
        Assert.Equal(5f, crosshair.rectTransform.sizeDelta.X);
        Assert.Equal("", Hud.Prompts);
    }

    [Fact]
    public void Turning_from_a_grab_box_to_a_door_leaves_no_stale_grab_prompt()
    {
        var box = x.Thing("box", 2f, tag: "Grab");
        x.f.host.Step(1);
        Assert.Equal("Use E | Grab Q", Hud.Prompts);
        // The door stands in front of the box, which stays in the scene; the Grab prompt must go
        // because the target changed, not because the box is gone.
        x.Thing("door", 1f).AddComponent<FakeFixture>();
        x.f.host.Step(1);
        Assert.Equal("Use E", Hud.Prompts);
        Assert.True(box != null);
    }
}
