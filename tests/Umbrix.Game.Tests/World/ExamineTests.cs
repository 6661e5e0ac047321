/*
 * Checks lifting, turning and putting back items, reading papers, and the floating icons, on a
 * HandsFixture that supplies the player's hands, camera and HUD. The examine tests place an object
 * in front of the camera, press keys through the fixture, and compare the object, the camera mask
 * and the lock flags with their state before the lift. What is saved before lifting is therefore
 * the reference for the checks at the end. The icon test adds UIFloatingItem itself and follows
 * its cache frame by frame.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Lifting things up to look at them, reading papers, and the floating item icons.</summary>
public class ExamineTests
{
    /// <summary>
    /// Puts a small box in front of the camera and makes it examinable. The 30 degree yaw gives it
    /// a rotation other than the default, so a put-back that merely reset the rotation would be
    /// noticed. The tag decides between an ordinary item and a paper, and the returned component
    /// lets a test change its settings before the first step.
    /// </summary>
    static ExamineItem Examinable(HandsFixture h, string name, float distance, string tag = "Examine")
    {
        var go = h.Box(name, distance, tag, size: 0.2f);
        go.transform.rotation = Quaternion.Euler(0f, 30f, 0f);
        var item = go.AddComponent<ExamineItem>();
        item.examineDistance = 0.6f;
        item.examineObjectName = "A music box";
        return item;
    }

    [Fact]
    public void An_examined_object_is_turned_named_and_put_back_exactly_where_it_was()
    {
        var h = new HandsFixture();
        var box = Examinable(h, "MusicBox", 1.5f);
        var go = box.gameObject;
        h.host.StepSeconds(1f);   // settled on the floor
        // Read only after the box has settled. Taken earlier, the drop to the floor would make the
        // exact comparison after the put-back fail.
        var restPos = go.transform.position;
        var restRot = go.transform.rotation;
        int mainMask = Camera.main!.cullingMask;

        h.Press("Q", after: 10);
        h.Press("Q", after: 2);   // within half a second of the lift: ignored
        // Lifting changes shared state in several places: the object's layer and collider, the
        // main camera's mask, the overlap flag, the interaction lock and the scripts switch. Each
        // is checked again after the put-back, so any further change made on lifting needs its
        // undo and a check there too.
        Assert.True(h.examine.isObjectHeld);
        Assert.Equal(Layers.NameToLayer("Examine"), go.layer);
        Assert.True(go.GetComponent<Collider>()!.isTrigger);
        Assert.Equal(LayerMask.GetMask("Default"), Camera.main.cullingMask);
        Assert.True(h.gm.isOverlapping);
        Assert.True(h.x.ray.inUse);
        Assert.False(h.scripts.SetScriptEnabledGlobal);
        // Gives the object time to reach its examine distance, and also lets the half second pass
        // in which another press of Q would be ignored.
        h.host.StepSeconds(0.5f);
        Assert.Equal(0.6f, go.transform.position.Z, 1);

        // turning: only while the left button is held, and not below the dead zone
        var before = go.transform.rotation;
        h.input.MoveMouse(20f, 0f);
        h.host.Step(1);
        Assert.Equal(0f, Quaternion.Angle(before, go.transform.rotation), 1);
        h.input.Hold(KeyCode.Mouse0).MoveMouse(0.5f, 0f);   // axis 0.05: in the dead zone
        h.host.Step(1);
        Assert.Equal(0f, Quaternion.Angle(before, go.transform.rotation), 1);
        // An input of 0.5 makes an axis of 0.05, so 20 makes an axis of 2, which turns the object
        // by about 20 degrees in this single frame. The button is still held from the step before.
        h.input.MoveMouse(20f, 0f);
        h.host.Step(1);
        Assert.Equal(20f, Quaternion.Angle(before, go.transform.rotation), 0);
        h.input.Release(KeyCode.Mouse0);

        // the examine key held shows the name every frame
        h.input.Hold(KeyCode.X);
        h.host.Step(3);
        h.input.Release(KeyCode.X);
        Assert.True(h.hud.hints.Count(t => t == "A music box") >= 3);

        // Only one frame follows the press, so that the exact comparisons see the pose as it was
        // restored, before physics has had time to shift it. The second stepped at the end then
        // allows for 0.01 of movement.
        h.Press("Q", after: 1);
        Assert.False(h.examine.isObjectHeld);
        Assert.Equal(restPos, go.transform.position);
        Assert.Equal(restRot, go.transform.rotation);
        Assert.Equal(h.Interact, go.layer);
        Assert.False(go.GetComponent<Collider>()!.isTrigger);
        var body = go.GetComponent<Rigidbody>()!;
        Assert.True(body.useGravity && !body.isKinematic);
        Assert.Equal(mainMask, Camera.main.cullingMask);
        Assert.False(h.gm.isOverlapping);
        Assert.False(h.x.ray.inUse);
        Assert.True(h.scripts.SetScriptEnabledGlobal);
        h.host.StepSeconds(1f);
        Assert.True(Vector3.Distance(restPos, go.transform.position) < 0.01f, $"stayed put: {go.transform.position}");
    }

    [Fact]
    public void A_paper_turns_to_the_player_and_shows_and_hides_its_text_on_each_examine_press()
    {
        var h = new HandsFixture();
        var paper = Examinable(h, "Note", 1.4f, tag: "Paper");
        paper.examineDistance = 0.45f;
        paper.paperRotation = new Vector3(-90f, 0f, 0f);
        paper.PaperReadTexts = "The key is in the top drawer.";
        var go = paper.gameObject;
        h.host.StepSeconds(1f);
        var restPos = go.transform.position;
        var restRot = go.transform.rotation;

        h.Press("Q", after: 1);   // lifted, then turned on its first held frame
        var cam = Camera.main!.transform;
        var hold = cam.position + cam.forward * 0.45f;
        // The paper looks along the line from where it lay to where it is held. Its own
        // paperRotation is multiplied on the right, so it applies within that turned frame and not
        // along the world axes.
        var expected = Quaternion.LookRotation(hold - restPos) * Quaternion.Euler(-90f, 0f, 0f);
        // within a degree: the physics step after the turn may nudge it a little
        Assert.InRange(Quaternion.Angle(expected, go.transform.rotation), 0f, 1f);
        Assert.False(h.paperPanel.activeSelf);

        h.Press("X");
        Assert.True(h.paperPanel.activeSelf);
        Assert.Equal("The key is in the top drawer.", h.paperText.text);
        h.Press("X");
        Assert.False(h.paperPanel.activeSelf);
        // The third press leaves the text open on purpose, so that putting the paper back has to
        // close the panel.
        h.Press("X");
        Assert.True(h.paperPanel.activeSelf);
        Assert.Empty(h.hud.hints);   // papers show no name hint

        h.host.StepSeconds(0.6f);
        h.Press("Q");
        Assert.False(h.paperPanel.activeSelf);
        Assert.Equal(restPos, go.transform.position);
        Assert.Equal(restRot, go.transform.rotation);
        // A paper goes back as a fixed body without gravity, whereas the music box above goes back
        // as a falling one.
        Assert.True(go.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(go.GetComponent<Rigidbody>()!.useGravity);
        Assert.False(go.GetComponent<Collider>()!.isTrigger);   // solid again, as it was before it was lifted
        h.host.StepSeconds(0.6f);
        Assert.Same(go, h.examine.objectRaycast);   // still there to be read again
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]    // the inventory (or a menu) holds the interaction lock
    [InlineData(false, false, false)]   // no rigid body
    public void Nothing_is_lifted_while_carrying_paused_or_in_a_menu_nor_without_a_rigid_body(bool carrying, bool paused, bool menu)
    {
        var h = new HandsFixture(carryEnabled: !carrying);
        var box = Examinable(h, "MusicBox", 1.5f);
        // The row with all three flags false stands for the missing body, so an ordinary lift
        // cannot be added to this theory as another all-false row.
        bool noBody = !carrying && !paused && !menu;
        h.x.ray.inUse = menu;
        // Destroyed at once, because a normal Destroy takes effect only later and the body would
        // still be there when the next step begins.
        if (noBody) EngineObject.DestroyImmediate(box.GetComponent<Rigidbody>()!);
        h.host.Step(3);
        if (carrying) h.carry.isObjectHeld = true;   // the carry component, switched off, stands in for a carry in progress
        h.gm.isPaused = paused;

        h.Press("Q", after: 5);
        Assert.False(h.examine.isObjectHeld);
        Assert.False(h.examine.isExaminig);
        Assert.Equal(h.Interact, box.gameObject.layer);
        // Only the missing body is reported, and once per press although five frames follow; the
        // other refusals are silent.
        Assert.Equal(noBody ? 1 : 0, h.x.f.harness.Log.Count("MusicBox need Rigidbody Component to pickup"));
    }

    [Fact]
    public void Icons_float_over_near_listed_items_and_are_rebuilt_after_a_pick_up()
    {
        var h = new HandsFixture();
        h.gm.Player = h.x.camera;
        var icons = h.x.f.manager.AddComponent<UIFloatingItem>();
        var template = new GameObject("Icon");
        template.AddComponent<Image>();
        template.AddComponent<FloatingItemInfo>();
        template.SetActive(false);
        icons.FloatingIconTemplate = template;
        icons.Layer = LayerMask.GetMask("Default", "Interact");
        var key = h.x.Pickup("Key", InventoryFixture.Key);
        key.transform.position = new Vector3(-0.5f, 0f, 2f);
        var medkit = h.x.Pickup("Medkit", InventoryFixture.Medkit);
        medkit.transform.position = new Vector3(0.6f, 0f, 2.5f);
        var far = h.x.Thing("Far", 0f);
        // 2 squared plus 12 makes 16, so the item lies right on the limit. It must get no icon,
        // which means the range excludes its boundary.
        far.transform.position = new Vector3(2f, 0f, MathF.Sqrt(16f - 4f));   // exactly 4 away
        icons.CustomItemsList = [key.gameObject, medkit.gameObject, far];
        h.host.Step(3);

        Assert.Equal(2, icons.ItemsFloatingCache.Count);
        Assert.DoesNotContain(far, icons.ItemsInDistance);
        Assert.All(icons.ItemsFloatingCache, i => Assert.True(i.GetComponent<FloatingItemInfo>()!.isVisible));

        EngineObject.Destroy(key.gameObject);   // picked up
        h.host.Step(1);
        h.host.Step(1);
        // Losing one item empties the whole cache, the medkit's icon included, and the icons are
        // built anew in the next frames. A reference to an icon from before the pick-up is
        // therefore stale, which is why the medkit's icon is fetched only afterwards.
        Assert.Empty(icons.ItemsFloatingCache);
        h.host.Step(2);
        var left = Assert.Single(icons.ItemsFloatingCache);
        Assert.Same(medkit.gameObject, left.GetComponent<FloatingItemInfo>()!.ObjectToFollow);

        // lifting an item hides every icon until it is put back
        icons.SetItemVisible(medkit.gameObject, false);
        h.host.Step(2);
        Assert.False(left.GetComponent<Image>()!.enabled);
        icons.SetItemVisible(medkit.gameObject, true);
        h.host.Step(2);
        Assert.True(left.GetComponent<FloatingItemInfo>()!.isVisible);
    }
}
