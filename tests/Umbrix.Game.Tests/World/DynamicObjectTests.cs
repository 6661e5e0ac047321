/*
 * Puts doors, drawers, levers, valves and sliding panels into otherwise bare scenes and checks how
 * they answer to presses, poses and elapsed frames. Each test makes its harness or InteractFixture
 * first, then builds and configures the fixture, and steps at least one frame before acting where
 * the outcome depends on the running component. Animated fixtures are driven through UseObject,
 * while mouse-driven ones get their rotation, position or progress written straight to them, as if
 * the player had moved them. Results are read from the component's own state, from EventCounter on
 * its event lists, from the harness log and from AudioLog. AudioLog is reached statically and its
 * totals are compared exactly, so a test relies on no earlier plays being counted.
 */
using System.Numerics;
using static Umbrix.Game.Tests.FixtureBuilders;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Doors, drawers, levers, valves and sliding objects: locks and keys, clips, poses and events.</summary>
public class DynamicObjectTests
{
    const int Key = InventoryFixture.Key;

    /// <summary>
    /// Unlocking takes three stages: a press spends the key, a timed wait follows, and only a new
    /// press opens the door. The wait lasts as long as the unlock sound, or 1 second when there is
    /// none. The jammed row shows that a key works on a jammed door too.
    /// </summary>
    [Theory]
    [InlineData(DynamicObject.type.Locked, true)]
    [InlineData(DynamicObject.type.Locked, false)]
    [InlineData(DynamicObject.type.Jammed, true)]
    public void A_door_takes_its_key_waits_for_the_unlock_and_opens_only_on_a_later_press(DynamicObject.type lockType, bool unlockSound)
    {
        var x = new InteractFixture();
        var inv = x.f.inv;
        inv.AddItemToSlot(Key, 1);
        var door = AnimatedDoor(new Vector3(0, 0, 5), lockType, Key);
        door.UnlockSound = unlockSound ? Sound("DoorUnlock") : null;
        x.f.host.Step(1);
        float wait = unlockSound ? Sound("DoorUnlock").length : 1f;
        // Guards the timing below: a clip with no length or an overlong one would make the steps
        // around the end of the wait meaningless.
        Assert.InRange(wait, 0.05f, 3f);

        // The key leaves the inventory at once, but the door only remembers having it; isUnlocked
        // stays false and no clip starts until the wait is over.
        door.UseObject();
        Assert.False(inv.CheckItemIDInventory(Key));
        Assert.True(door.hasKey && door.onceUnlock);
        Assert.False(door.isUnlocked);
        Assert.False(door.m_animationObj!.isPlaying);
        Assert.Equal(unlockSound ? 1 : 0, AudioLog.Count("DoorUnlock"));

        // a press during the wait does nothing
        x.f.host.StepSeconds(wait - 0.1f);
        door.UseObject();
        Assert.False(door.isUnlocked);
        Assert.False(door.isOpen);
        Assert.Equal(lockType, door.useType);

        // Together with the step above this reaches wait + 0.1 s, so the two checks sit 0.1 s
        // either side of the unlock. The lock type turns Normal by itself, without a press.
        x.f.host.StepSeconds(0.2f);
        Assert.True(door.isUnlocked);
        Assert.Equal(DynamicObject.type.Normal, door.useType);
        door.UseObject();
        Assert.True(door.isOpen);
        Assert.True(door.m_animationObj.IsPlaying("DoorOpen"));
        Assert.Equal(1, AudioLog.Count("DoorOpen"));
    }

    /// <summary>
    /// With keyID -1 the door matches no item, so the key the player carries must be neither
    /// accepted nor taken. Both level calls unlock it immediately, with no wait; only UnlockDoor is
    /// heard, since LoadUnlock expects zero unlock sounds.
    /// </summary>
    [Theory]
    [InlineData("UnlockDoor", 1)]
    [InlineData("LoadUnlock", 0)]
    public void A_door_no_key_opens_rattles_on_use_and_unlocks_only_by_a_level_event(string unlockCall, int unlockSounds)
    {
        var x = new InteractFixture();
        x.f.inv.AddItemToSlot(Key, 1);
        var door = AnimatedDoor(new Vector3(0, 0, 5), DynamicObject.type.Locked, keyID: -1);
        door.LockedTry = Sound("DoorLocked");
        door.UnlockSound = Sound("DoorUnlock");
        x.f.host.Step(1);

        // Three presses must give three rattles, and the 1.5 seconds after each leave room for a
        // wrongly started unlock to show up.
        for (int i = 0; i < 3; i++) { door.UseObject(); x.f.host.StepSeconds(1.5f); }
        Assert.Equal(3, AudioLog.Count("DoorLocked"));
        Assert.False(door.isUnlocked);
        Assert.False(door.CheckHasKey());
        Assert.True(x.f.inv.CheckItemIDInventory(Key));

        // The method is found by its name in a string, so renaming UnlockDoor or LoadUnlock breaks
        // this at run time and not at compile time.
        door.SendMessage(unlockCall);
        Assert.True(door.isUnlocked);
        Assert.Equal(DynamicObject.type.Normal, door.useType);
        Assert.Equal(unlockSounds, AudioLog.Count("DoorUnlock"));
        Assert.True(x.f.harness.Log.Contains(unlockCall));
        door.UseObject();
        Assert.True(door.isOpen);
    }

    [Fact]
    public void Faults_are_logged_and_the_fixture_stays_as_it_was()
    {
        // The empty scene has no inventory, which is what makes the press on the keyed door fail.
        var game = GameHarness.Empty();
        var door = AnimatedDoor(Vector3.Zero, DynamicObject.type.Locked, Key);
        var frame = new GameObject("Wardrobe");
        var mouseDoor = Plain("Leaf", DynamicObject.dynamic.Door, Vector3.Zero, yaw: 90f);
        // The leaf has no hinge, and the logged message names its parent, Wardrobe, not the leaf
        // itself. The parent is therefore set before the first step.
        mouseDoor.transform.SetParent(frame.transform, true);
        game.Step(1);

        door.UseObject();
        Assert.True(game.Log.Contains("Inventory script is not set!"));
        Assert.False(door.isUnlocked);
        Assert.True(game.Log.Contains("Wardrobe requires Hinge Joint Component!"));
    }

    [Fact]
    public void An_animated_door_ignores_presses_while_its_clip_plays()
    {
        var game = GameHarness.Empty();
        var door = AnimatedDoor(Vector3.Zero);
        game.Step(1);
        var anim = door.m_animationObj!;

        door.UseObject();
        // Half way through the clip the second press must be dropped entirely: the door stays
        // open, the same clip runs on and no closing sound is played.
        game.StepSeconds(FixtureBuilders.ClipSeconds("DoorOpen") / 2);
        door.UseObject();
        Assert.True(door.isOpen);
        Assert.True(anim.IsPlaying("DoorOpen"));
        Assert.Equal(0, AudioLog.Count("DoorClose"));

        // One and a half clip lengths have now passed since the first press, so the clip is over
        // and the next press counts as a close.
        game.StepSeconds(FixtureBuilders.ClipSeconds("DoorOpen"));
        Assert.False(anim.isPlaying);
        door.UseObject();
        Assert.False(door.isOpen);
        Assert.True(anim.IsPlaying("DoorClose"));
        Assert.Equal(1, AudioLog.Count("DoorClose"));
    }

    [Fact]
    public void An_animated_lever_with_up_lock_is_thrown_once_and_fires_when_its_clip_ends()
    {
        var game = GameHarness.Empty();
        var lever = AnimatedLever(upLock: true);
        var on = new EventCounter(lever.InteractEvent);
        var off = new EventCounter(lever.DisabledEvent);
        game.Step(1);

        lever.UseObject();
        Assert.True(lever.m_animationObj!.IsPlaying("LeverDown"));
        // The event belongs to the end of the clip, not to the press: nothing has fired at half
        // its length, and exactly one call has at one and a half.
        game.StepSeconds(FixtureBuilders.ClipSeconds("LeverDown") / 2);
        Assert.Equal(0, on.count);
        game.StepSeconds(FixtureBuilders.ClipSeconds("LeverDown"));
        Assert.Equal(1, on.count);
        Assert.Equal(1, AudioLog.Count("LeverUp"));

        // With upLock set a second press is ignored for good; two clip lengths leave time for a
        // late toggle, yet the counts stay at one on and none off.
        lever.UseObject();
        game.StepSeconds(FixtureBuilders.ClipSeconds("LeverDown") * 2);
        Assert.False(lever.m_animationObj.isPlaying);
        Assert.Equal((1, 0), (on.count, off.count));
    }

    [Fact]
    public void A_press_on_a_lever_while_its_clip_plays_starts_no_clip_but_queues_another_toggle()
    {
        var game = GameHarness.Empty();
        var lever = AnimatedLever(upLock: false);
        var on = new EventCounter(lever.InteractEvent);
        var off = new EventCounter(lever.DisabledEvent);
        game.Step(1);

        // Unlike the animated door, a lever does not drop the press made 5 frames into its clip.
        // isOpen and the clip stay as they are, but the extra toggle is kept, so both event lists
        // have fired once by the end, and LeverUp is not playing.
        lever.UseObject();
        game.Step(5);
        lever.UseObject();
        Assert.True(lever.isOpen);
        Assert.True(lever.m_animationObj!.IsPlaying("LeverDown"));
        game.StepSeconds(FixtureBuilders.ClipSeconds("LeverDown") * 2);
        Assert.Equal((1, 1), (on.count, off.count));
        Assert.False(lever.isInvoked);
        Assert.False(lever.m_animationObj.IsPlaying("LeverUp"));
    }

    /// <summary>
    /// An angleStop of 30 gives a band from 29 to 32 degrees, as the debug log line spells out. So
    /// 31 and 30.5 lie inside it and 32.5 outside. With DebugLeverAngle on, the angle is only
    /// logged and neither list fires.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mouse_lever_fires_every_frame_in_its_up_band_and_the_other_list_every_other_frame(bool debugAngle)
    {
        var game = GameHarness.Empty();
        var lever = Plain("Lever", DynamicObject.dynamic.Lever, Vector3.Zero);
        lever.angleStop = 30f;
        lever.DebugLeverAngle = debugAngle;
        lever.LeverUpSound = Sound("LeverUp");
        var body = lever.gameObject.AddComponent<Rigidbody>();
        lever.gameObject.AddComponent<BoxCollider>();
        var on = new EventCounter(lever.InteractEvent);
        var off = new EventCounter(lever.DisabledEvent);
        game.Step(1);
        // The lever starts at 0 degrees, outside the band, so the other list may already have
        // fired in the first step; later counts are taken relative to this.
        int offBefore = off.count;

        lever.transform.localRotation = Quaternion.Euler(0f, 31f, 0f);
        game.Step(5);
        if (debugAngle)
        {
            Assert.Equal((0, 0), (on.count, off.count));
            Assert.True(game.Log.Contains("Stop: 31 Min: 29 Max: 32"));
            return;
        }
        // The event repeats on each of the 5 frames in the band, while the sound plays only on
        // entering it.
        Assert.Equal(5, on.count);
        Assert.Equal(1, AudioLog.Count("LeverUp"));
        Assert.True(lever.hold);
        Assert.True(body.isKinematic);       // resting up, nobody pulling
        Assert.False(body.useGravity);

        lever.isHolding = true;              // the player pulls it: it floats on the motor
        lever.transform.localRotation = Quaternion.Euler(0f, 31f, 0f);
        game.Step(1);
        Assert.False(body.isKinematic);

        lever.transform.localRotation = Quaternion.Euler(0f, 32.5f, 0f);
        game.Step(3);
        // Three frames outside add exactly three calls, which also proves that the six frames
        // spent in the band added none to this list.
        Assert.Equal(offBefore + 3, off.count);
        Assert.False(lever.hold);
        Assert.True(body.useGravity);
        // Leaving the band rearms the sound, so coming back in plays it a second time.
        lever.transform.localRotation = Quaternion.Euler(0f, 30.5f, 0f);
        game.Step(1);
        Assert.Equal(2, AudioLog.Count("LeverUp"));
    }

    [Fact]
    public void A_valve_fires_once_when_its_progress_reaches_one()
    {
        var game = GameHarness.Empty();
        var valve = Plain("Valve", DynamicObject.dynamic.Valve, Vector3.Zero);
        var on = new EventCounter(valve.InteractEvent);
        valve.rotateValue = 0.99f;
        game.Step(3);
        Assert.Equal(0, on.count);
        valve.rotateValue = 1f;
        game.Step(3);
        // Winding back to 0 and up to 1 again must not rearm the event: the total stays at one.
        valve.rotateValue = 0f;
        game.Step(1);
        valve.rotateValue = 1f;
        game.Step(3);
        Assert.Equal(1, on.count);
    }

    /// <summary>
    /// A forward panel starts at 0 and fires once it is beyond the mark, as 0.6 is beyond 0.4; a
    /// reversed one starts at 1 and fires once it is below, as 0.2 is below 0.4. The trip back to
    /// the start and past the mark again adds no second call.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f, 0.6f, 1)]
    [InlineData(false, 0.6f, 0.4f, 0)]   // not yet at the mark
    [InlineData(true, 0.4f, 0.2f, 1)]    // passed downwards
    public void A_sliding_object_fires_once_when_it_passes_its_mark(bool reverse, float mark, float moveTo, int fired)
    {
        var game = GameHarness.Empty();
        var panel = Plain("Panel", DynamicObject.dynamic.MovableInteract, Vector3.Zero);
        panel.moveX = true;
        panel.InteractPos = mark;
        panel.reverseMove = reverse;
        panel.transform.localPosition = new Vector3(reverse ? 1f : 0f, 0f, 0f);
        var on = new EventCounter(panel.InteractEvent);
        game.Step(2);
        panel.transform.localPosition = new Vector3(moveTo, 0f, 0f);
        game.Step(3);
        panel.transform.localPosition = new Vector3(reverse ? 1f : 0f, 0f, 0f);
        game.Step(1);
        panel.transform.localPosition = new Vector3(moveTo, 0f, 0f);
        game.Step(1);
        Assert.Equal(fired, on.count);
    }

    /// <summary>
    /// The swing is measured from the yaw the door rests at: 90 to 85 is 5 degrees and opens it, 90
    /// to 89 is 1 degree and does not. At a resting yaw of 0.5 even a swing of 5.5 degrees stays
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(90f, 85f, true)]
    [InlineData(90f, 89f, false)]    // less than 2 degrees: not open yet
    [InlineData(0.5f, -5f, false)]   // resting at a yaw of a degree or less: never a sound
    public void A_mouse_door_sounds_open_after_two_degrees_and_shut_within_half_a_degree(float rest, float swing, bool opens)
    {
        var game = GameHarness.Empty();
        var door = Plain("Door", DynamicObject.dynamic.Door, Vector3.Zero, yaw: rest);
        door.gameObject.AddComponent<HingeJoint>().axis = Vector3.UnitY;
        door.Open = Sound("DoorOpen");
        door.Close = Sound("DoorClose");
        game.Step(2);

        door.transform.rotation = Quaternion.Euler(0f, swing, 0f);
        game.Step(2);
        Assert.Equal(opens, door.isOpen);
        Assert.Equal(opens ? 1 : 0, AudioLog.Count("DoorOpen"));

        // 0.3 degrees short of rest is inside the half degree that counts as shut. A door that
        // never counted as open makes no closing sound either.
        door.transform.rotation = Quaternion.Euler(0f, rest - 0.3f, 0f);
        game.Step(2);
        Assert.Equal(opens ? 1 : 0, AudioLog.Count("DoorClose"));
        Assert.False(door.isOpen);
    }

    [Fact]
    public void An_item_resting_in_a_drawer_rides_along_and_gets_its_parent_back_when_it_leaves()
    {
        var game = GameHarness.Empty();
        var shelf = new GameObject("Shelf");
        var drawer = Plain("Drawer", DynamicObject.dynamic.Drawer, new Vector3(0, 1, 0));
        drawer.gameObject.AddComponent<BoxCollider>().size = new Vector3(1f, 0.1f, 1f);
        var box = new GameObject("Box");
        box.transform.SetParent(shelf.transform, false);
        box.transform.position = new Vector3(0f, 1.2f, 0f);
        box.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        box.AddComponent<Rigidbody>().mass = 0.5f;

        // The box's underside starts at 1.1 and the drawer's top is at 1.05, so it falls a short
        // way and is reparented on contact. Its former parent, the shelf, has to be remembered for
        // the last check.
        Assert.True(game.StepUntil(() => box.transform.parent == drawer.transform, 120), "the box landed in the drawer");
        game.Step(10);
        // Offsets from the drawer are compared, so the 20 moves of 0.02 cancel out if the box
        // rides along; left behind, it would be off by 0.4.
        var before = box.transform.position - drawer.transform.position;
        for (int i = 0; i < 20; i++)
        {
            drawer.transform.localPosition += new Vector3(0f, 0f, 0.02f);
            game.Step(1);
        }
        game.Step(5);
        // It travelled the drawer's 0.4 units, give or take the contact's own push.
        var now = box.transform.position - drawer.transform.position;
        Assert.InRange(now.Z - before.Z, -0.1f, 0.1f);
        Assert.InRange(box.transform.position.Y, 1.1f, 1.2f);

        box.transform.position = new Vector3(3f, 3f, 0f);
        Assert.True(game.StepUntil(() => box.transform.parent == shelf.transform, 60), "the box got its shelf back");
        Assert.Null(drawer.obj);
    }

    [Theory]
    [InlineData("Locked", DynamicObject.type.Locked)]
    [InlineData("Jammed", DynamicObject.type.Jammed)]
    [InlineData("Normal", DynamicObject.type.Normal)]
    [InlineData("locked", DynamicObject.type.Jammed)]   // not one of the three texts: unchanged
    [InlineData("", DynamicObject.type.Jammed)]
    public void The_use_type_is_set_from_its_level_text(string text, DynamicObject.type expected)
    {
        GameHarness.Empty();
        var door = Plain("Door", DynamicObject.dynamic.Door, Vector3.Zero);
        // Starting from Jammed makes an unrecognised text visible as no change. The match is
        // case-sensitive, so "locked" is not accepted.
        door.useType = DynamicObject.type.Jammed;
        door.ParseUseType(text);
        Assert.Equal(expected, door.useType);
    }

    [Fact]
    public void A_pushed_door_drives_its_motor_at_the_given_speed_with_its_own_force_and_a_clip_event_sounds_its_close()
    {
        var game = GameHarness.Empty();
        var door = Plain("Door", DynamicObject.dynamic.Door, Vector3.Zero, yaw: 90f);
        door.gameObject.AddComponent<Rigidbody>();
        var hinge = door.gameObject.AddComponent<HingeJoint>();
        // PushDoor must replace only the target speed. The force of 30 set here has to survive the
        // push.
        hinge.motor = new JointMotor { targetVelocity = 0f, force = 30f };
        door.Close = Sound("DoorSlam");
        door.soundVolume = 0.4f;
        game.Step(1);
        door.PushDoor(-60f);
        Assert.True(hinge.useMotor);
        Assert.Equal((-60f, 30f), (hinge.motor.targetVelocity, hinge.motor.force));
        door.DoorCloseEvent();
        Assert.Equal(0.4f, AudioLog.Last("DoorSlam")!.Value.Volume, 3);
    }

    /// <summary>
    /// LeverAngle copies its hold flag to the body's isKinematic on each step, in both directions,
    /// and switches off collisions with the listed objects' colliders.
    /// </summary>
    [Fact]
    public void A_lever_body_keeps_clear_of_its_listed_objects_and_is_still_exactly_while_held()
    {
        var game = GameHarness.Empty();
        var frame = new GameObject("Frame");
        frame.AddComponent<BoxCollider>();
        var lever = new GameObject("LeverBody");
        lever.transform.rotation = Quaternion.Euler(25f, 0f, 0f);
        var col = lever.AddComponent<BoxCollider>();
        var body = lever.AddComponent<Rigidbody>();
        var angle = lever.AddComponent<LeverAngle>();
        angle.IgnoreColliders.Add(frame);
        angle.DebugEulerAngle = true;
        game.Step(1);
        Assert.True(Physics.GetIgnoreCollision(col, frame.GetComponent<Collider>()!));
        Assert.False(body.isKinematic);
        angle.hold = true;
        game.Step(1);
        Assert.True(body.isKinematic);
        angle.hold = false;
        game.Step(1);
        Assert.False(body.isKinematic);
        // Three steps were run, so at least three entries are expected. The 25 degree angle may
        // come back from the rotation as 24.99 and a bit, hence the two prefixes.
        Assert.True(game.Log.Entries.Count(e => e.Message.StartsWith("25") || e.Message.StartsWith("24.99")) >= 3, "its world x angle, every frame");
    }
}
