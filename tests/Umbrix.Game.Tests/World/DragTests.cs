using System.Numerics;
using static Umbrix.Game.Tests.FixtureBuilders;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Dragging fixtures with the look while the use key is held, and carrying loose objects.</summary>
public class DragTests
{
    // ---- carrying ----

    [Theory]
    [InlineData(2.0f, 0f, 2.0f)]     // near enough: kept where it was picked up
    [InlineData(2.6f, 0f, 1.75f)]    // farther than maxDistance - 1: snaps to minDistance + 0.25
    [InlineData(2.6f, 2.2f, 2.2f)]   // its own carry distance wins
    public void A_picked_up_object_is_carried_at_the_distance_of_the_pick_up_rules(float at, float own, float expected)
    {
        var h = new HandsFixture();
        var crate = h.Box("Crate", at, "Grab");
        if (own > 0f) crate.AddComponent<DragDistance>().dragDistance = own;
        var body = crate.GetComponent<Rigidbody>()!;
        h.host.Step(3);

        h.Press("Q");
        Assert.True(h.carry.isObjectHeld);
        Assert.Equal(expected, h.carry.distance, 3);
        Assert.False(body.useGravity);
        Assert.True(body.freezeRotation);
        Assert.True(h.gm.isOverlapping);
        Assert.True(h.x.ray.isHeld);
        Assert.False(h.scripts.SetScriptEnabledGlobal);
        Assert.True(Physics.GetIgnoreCollision(crate.GetComponent<Collider>()!, h.playerCollider));

        h.host.StepSeconds(1f);
        Assert.Equal(expected, crate.transform.position.Z, 1);
        Assert.InRange(crate.transform.position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Scrolling_moves_the_object_between_the_near_and_far_limits_and_turning_follows_the_look()
    {
        var h = new HandsFixture();
        var crate = h.Box("Crate", 2f, "Grab");
        h.host.Step(3);
        h.Press("Q");
        const float step = 0.1f * 3f;   // one notch a frame
        for (int i = 0; i < 20; i++) { h.input.Scroll(1f); h.host.Step(); }
        Assert.InRange(h.carry.distance, 3f, 3f + step + 1e-4f);
        for (int i = 0; i < 30; i++) { h.input.Scroll(-1f); h.host.Step(); }
        Assert.InRange(h.carry.distance, 1.5f - step - 1e-4f, 1.5f);

        // the left button held: a mouse move of 10 pixels (axis 1) turns it 10 degrees about the camera's up
        var before = crate.transform.rotation;
        h.input.Hold(KeyCode.Mouse0).MoveMouse(10f, 0f);
        h.host.Step(1);
        h.input.Release(KeyCode.Mouse0);
        h.host.Step(1);
        Assert.Equal(10f, Quaternion.Angle(before, crate.transform.rotation), 0);
        Assert.True(crate.GetComponent<Rigidbody>()!.freezeRotation);
    }

    [Fact]
    public void An_object_held_more_than_four_units_away_drops()
    {
        var h = new HandsFixture();
        var crate = h.Box("Crate", 2f, "Grab");
        h.host.Step(3);
        h.Press("Q");
        Assert.True(h.carry.isObjectHeld);

        // stuck behind something: the spring cannot pull it back in time
        crate.transform.position = new Vector3(0f, 0f, 4.2f);
        h.host.Step(1);
        Assert.False(h.carry.isObjectHeld, $"at {crate.transform.position}, distance {h.carry.distance}, grab {h.carry.GrabObject}");
        Assert.True(crate.GetComponent<Rigidbody>()!.useGravity);
        Assert.False(h.gm.isOverlapping);
        Assert.True(h.scripts.SetScriptEnabledGlobal);
        Assert.False(Physics.GetIgnoreCollision(crate.GetComponent<Collider>()!, h.playerCollider));
        h.host.Step(1);   // the ray and the HUD hear of it at the start of the next frame
        Assert.False(h.x.ray.isHeld);
        Assert.False(h.gm.isHeld);
    }

    [Fact]
    public void A_throw_hands_the_object_back_to_gravity_and_the_player_and_a_quick_second_grab_is_ignored()
    {
        var h = new HandsFixture();
        var crate = h.Box("Crate", 2f, "Grab");
        var body = crate.GetComponent<Rigidbody>()!;
        h.host.Step(3);
        h.Press("Q", after: 10);
        h.Press("Q", after: 2);              // within half a second: ignored
        Assert.True(h.carry.isObjectHeld);

        h.Press("G", after: 3);
        Assert.False(h.carry.isObjectHeld);
        Assert.True(body.useGravity);
        Assert.False(body.freezeRotation);
        Assert.False(Physics.GetIgnoreCollision(crate.GetComponent<Collider>()!, h.playerCollider));
        Assert.True(body.velocity.Z > 3f, $"thrown forward: {body.velocity}");
        Assert.True(h.x.ray.isHeld == false && h.scripts.SetScriptEnabledGlobal);
        Assert.True(h.x.f.harness.Log.Contains("Throw"));
    }

    [Theory]
    [InlineData(false)]   // an object without a rigid body
    [InlineData(true)]    // a menu or the inventory holds the interaction lock
    public void Nothing_is_carried_without_a_rigid_body_or_while_a_menu_is_open(bool menu)
    {
        var h = new HandsFixture();
        h.Box("Statue", 2f, "Grab", body: menu);
        h.x.ray.inUse = menu;
        h.host.Step(3);
        h.Press("Q");
        Assert.False(h.carry.isObjectHeld);
        Assert.False(h.carry.GrabObject);
        Assert.False(h.gm.isOverlapping);
    }

    // ---- fixtures ----

    static DynamicObject MouseDoor(HandsFixture h, DynamicObject.type useType)
    {
        var door = new GameObject("Door") { layer = h.Interact };
        door.transform.position = new Vector3(0f, 0f, 1.5f);
        door.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        door.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 0.06f);
        door.AddComponent<Rigidbody>().mass = 15f;
        var hinge = door.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.axis = Vector3.UnitY;
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -100f, max = 0f };
        var d = door.AddComponent<DynamicObject>();
        d.dynamicType = DynamicObject.dynamic.Door;
        d.interactType = DynamicObject.i_type.Mouse;
        d.useType = useType;
        d.keyID = InventoryFixture.Key;
        return d;
    }

    [Theory]
    [InlineData(DynamicObject.type.Normal, false, "", null)]
    [InlineData(DynamicObject.type.Locked, false, "", DynamicObject.LockedHintDoor)]
    [InlineData(DynamicObject.type.Locked, false, "Chained shut.", "Chained shut.")]
    [InlineData(DynamicObject.type.Locked, true, "", null)]           // the key is carried: no hint, the use key unlocks it
    [InlineData(DynamicObject.type.Jammed, false, "Chained shut.", DynamicObject.JammedHintDoor)]
    public void Dragging_a_door_swings_it_on_its_motor_unless_it_is_locked_or_jammed(DynamicObject.type useType, bool keyCarried, string custom, string? hint)
    {
        var h = new HandsFixture();
        if (keyCarried) h.x.f.inv.AddItemToSlot(InventoryFixture.Key, 1);
        var door = MouseDoor(h, useType);
        door.CustomLockedText = custom;
        h.host.Step(3);
        var joint = door.GetComponent<HingeJoint>()!;

        h.input.Hold(KeyCode.E);
        for (int i = 0; i < 20; i++) { h.input.MoveMouse(-10f, 0f); h.host.Step(); }
        bool moves = useType == DynamicObject.type.Normal;
        Assert.Equal(moves, joint.useMotor);
        if (moves)
        {
            Assert.Equal(-1f * 5f * 10f, joint.motor.targetVelocity, 3);
            Assert.Equal(50f, joint.motor.force, 3);
            Assert.True(door.angle < 180f - 2f, $"swung open to {door.angle}");
        }
        // every held frame after the first (which only sizes up the fixture) repeats the hint
        Assert.Equal(hint == null ? 0 : 19, h.hud.hints.Count(t => t == hint));
        // an unlocked door's first grab in the level says how it moves, once; a locked one says nothing more
        if (hint == null)
            Assert.Equal(moves ? [DynamicObjectManager.HowToHint(DynamicObject.dynamic.Door, KeyCode.E)] : [], h.hud.hints);
        Assert.True(door.isHolding);

        // let go while still looking at it: the motor stops
        h.input.Release(KeyCode.E);
        h.host.Step(2);
        Assert.False(joint.useMotor);
        Assert.False(door.isHolding);
    }

    [Fact]
    public void A_door_let_go_while_the_player_looks_elsewhere_stops_its_motor()
    {
        var h = new HandsFixture();
        var door = MouseDoor(h, DynamicObject.type.Normal);
        h.host.Step(3);
        var joint = door.GetComponent<HingeJoint>()!;
        h.input.Hold(KeyCode.E);
        for (int i = 0; i < 10; i++) { h.input.MoveMouse(-10f, 0f); h.host.Step(); }
        Assert.True(joint.useMotor);

        // Turned away (the ray no longer finds the door), then the key is let go.
        Camera.main!.transform.root.rotation = Quaternion.Euler(0f, 180f, 0f);
        h.host.Step();
        h.input.Release(KeyCode.E);
        h.host.Step(2);

        Assert.False(joint.useMotor);
        Assert.Equal(0f, joint.motor.targetVelocity);
    }

    [Fact]
    public void A_drawer_slides_within_its_limits_and_fixtures_cannot_be_dragged_while_carrying()
    {
        var h = new HandsFixture();
        var drawer = Plain("Drawer", DynamicObject.dynamic.Drawer, new Vector3(0f, 0f, 1.2f));
        drawer.gameObject.layer = h.Interact;
        drawer.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.3f, 0.05f);
        drawer.interactType = DynamicObject.i_type.Mouse;
        drawer.MinMove = 1.2f - 0.4f;
        drawer.MaxMove = 1.2f;
        h.host.Step(3);

        // pulled out: the look dragged down 30 pixels a frame moves it 3 × 1/60 units a frame
        h.input.Hold(KeyCode.E);
        for (int i = 0; i < 40; i++) { h.input.MoveMouse(0f, -30f); h.host.Step(); }
        const float frameStep = 3f / 60f;
        Assert.InRange(drawer.transform.localPosition.Z, 0.8f - frameStep - 1e-4f, 0.8f);
        // the drag reads the look of the frame before, so the second held frame without movement
        // brings it back inside
        h.host.Step(2);
        Assert.InRange(drawer.transform.localPosition.Z, 0.8f - 1e-4f, 1.2f);
        for (int i = 0; i < 40; i++) { h.input.MoveMouse(0f, 30f); h.host.Step(); }
        Assert.InRange(drawer.transform.localPosition.Z, 1.2f, 1.2f + frameStep + 1e-4f);
        h.input.Release(KeyCode.E);
        h.host.Step(2);

        // carrying a crate: the use key on the drawer drags nothing
        var crate = h.Box("Crate", 2f, "Grab");
        crate.transform.position = new Vector3(0f, 0.6f, 2f);
        h.host.Step(3);
        h.carry.enabled = false;            // stand in for a carry in progress
        h.carry.isObjectHeld = true;
        float z = drawer.transform.localPosition.Z;
        h.input.Hold(KeyCode.E);
        for (int i = 0; i < 10; i++) { h.input.MoveMouse(0f, -30f); h.host.Step(); }
        Assert.False(h.drag.isHeld);
        Assert.Equal(z, drawer.transform.localPosition.Z);
    }

    [Fact]
    public void A_valve_turns_while_held_until_its_slider_is_full_then_stops_and_fires_once()
    {
        var h = new HandsFixture();
        var valve = Plain("Valve", DynamicObject.dynamic.Valve, new Vector3(0f, 0f, 1.2f));
        valve.gameObject.layer = h.Interact;
        valve.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.1f);
        valve.interactType = DynamicObject.i_type.Mouse;
        valve.valveRotateSpeed = 4f;
        valve.valveRotateTime = 0.5f;
        var fired = new EventCounter(valve.InteractEvent);
        h.host.Step(3);

        h.input.Hold(KeyCode.E);
        h.host.Step(3);
        Assert.True(h.valveSlider.gameObject.activeSelf);
        Assert.InRange(valve.rotateValue, 0.01f, 0.99f);
        Assert.NotEqual(0f, valve.transform.localEulerAngles.Z);
        h.host.StepSeconds(0.6f);
        Assert.Equal(1f, valve.rotateValue);
        Assert.Equal(1, fired.count);
        var angle = valve.transform.localEulerAngles.Z;
        h.host.Step(10);
        Assert.Equal(angle, valve.transform.localEulerAngles.Z);

        h.input.Release(KeyCode.E);
        h.host.Step(2);
        Assert.False(h.valveSlider.gameObject.activeSelf);
        h.input.Hold(KeyCode.E);
        h.host.Step(10);
        Assert.Equal(1, fired.count);
        Assert.False(h.valveSlider.gameObject.activeSelf);   // a full valve starts no new slider
    }
}
