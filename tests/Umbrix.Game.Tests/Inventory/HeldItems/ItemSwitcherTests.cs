/*
 * Tests ItemSwitcher apart from the real level, on three RecordingHeldItem objects whose logs show
 * which messages arrive and in what order. The constructor builds the camera, the wall and the
 * switcher with its items, then runs two frames; the field initialisers run before it, so the host
 * and the scripted input already exist when the first object is made. Tests call the switcher or
 * press a key, step the host and compare Messages. The step counts matter, because a recording
 * item takes 10 frames to hide.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The switcher on three recording held items, a camera looking along +Z and a wall that can be moved in front of it.</summary>
public sealed class ItemSwitcherTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly HeadlessHost host = new();
    readonly ScriptedInput input = ScriptedInput.Install();
    readonly ItemSwitcher switcher;
    readonly RecordingHeldItem[] items = new RecordingHeldItem[3];
    readonly GameObject wall;
    readonly Animation lowerClips;

    public ItemSwitcherTests()
    {
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 1.6f, 0f);

        wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.2f);
        // Far outside the wallHitRange of 1 set below, so no test starts with its item lowered.
        wall.transform.position = new Vector3(0f, 1.6f, 20f);

        var root = new GameObject("HeldItems");
        // Kept inactive until the item list, mask, range and clips are all set; activating it
        // earlier would let the switcher run on a half-built setup.
        root.SetActive(false);
        lowerClips = root.AddComponent<Animation>();
        lowerClips.playAutomatically = false;
        lowerClips.AddClip(new AnimationClip("Lower"), "Lower");
        lowerClips.AddClip(new AnimationClip("Raise"), "Raise");
        switcher = root.AddComponent<ItemSwitcher>();
        for (int i = 0; i < 3; i++)
        {
            var item = new GameObject("Item" + i);
            item.transform.SetParent(root.transform, false);
            var model = new GameObject("Model");
            model.transform.SetParent(item.transform, false);
            model.SetActive(false);
            // ActiveState and the recording item share one model: Select switches it on and the
            // end of Hide switches it off.
            item.AddComponent<ActiveState>().ItemGO = model;
            items[i] = item.AddComponent<RecordingHeldItem>();
            items[i].model = model;
            switcher.ItemList.Add(item);
        }
        // -1 stands for an empty hand.
        switcher.currentItem = -1;
        switcher.detectWall = true;
        switcher.HitMask = LayerMask.GetMask("Default");
        switcher.wallHitRange = 1f;
        switcher.WallDetectAnim = lowerClips;
        switcher.HideAnim = "Lower";
        switcher.ShowAnim = "Raise";
        root.SetActive(true);
        host.Step(2);
    }

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Moves the wall, syncs the physics so the collider is found at its new place, and gives the
    /// switcher two frames to notice. The wall is 0.2 deep, so z = 0.6 puts its near face 0.5 from
    /// the camera, inside the range of 1, while z = 5 leaves it 4.9 away.
    /// </summary>
    void WallAt(float z)
    {
        wall.transform.position = new Vector3(0f, 1.6f, z);
        Physics.SyncTransforms();
        host.Step(2);
    }

    [Fact]
    public void Drawing_with_nothing_out_is_at_once_and_a_switch_waits_for_the_old_items_hide_clip()
    {
        switcher.selectItem(2);
        Assert.Equal("Select", items[2].Messages);
        Assert.Equal(2, switcher.currentItem);
        Assert.True(switcher.CheckActiveItem());

        switcher.selectItem(0);
        // One frame is too short for the 10-frame hide, so the switch is caught half way: the old
        // item has its Deselect, the new one has heard nothing, and currentItem still names the
        // old one.
        host.Step(1);
        Assert.Equal("Select, Deselect", items[2].Messages);
        Assert.Equal("", items[0].Messages);
        Assert.True(switcher.switchItem);
        Assert.Equal(2, switcher.currentItem);

        // Covers the 10 hide frames with a few to spare for the switcher to see the model inactive
        // and send Select.
        host.Step(15);
        Assert.Equal("Select, Deselect, Hidden", items[2].Messages);
        Assert.Equal("Select", items[0].Messages);
        Assert.True(items[0].FrameOf("Select") >= items[2].FrameOf("Hidden"), "Select only after the old model went inactive");
        Assert.Equal(0, switcher.currentItem);
        Assert.False(switcher.switchItem);
    }

    [Fact]
    public void Selecting_the_current_item_puts_it_away_and_draws_it_again()
    {
        switcher.selectItem(1);
        // Choosing the index already held is not ignored; it goes through the same hide, wait and
        // select as a change of item.
        switcher.selectItem(1);
        host.Step(15);
        Assert.Equal("Select, Deselect, Hidden, Select", items[1].Messages);
        Assert.True(switcher.IsOut(1));
    }

    [Fact]
    public void The_digit_1_key_puts_the_item_away_at_once_and_does_nothing_with_nothing_held()
    {
        input.Press(KeyCode.Alpha1);
        host.Step(2);
        Assert.Equal(-1, switcher.currentItem);
        Assert.All(items, i => Assert.Empty(i.log));

        switcher.selectItem(1);
        input.Press(KeyCode.Alpha1);
        host.Step(1);
        Assert.Equal("Select, Deselect", items[1].Messages);
        // Unlike a switch, which keeps the old index until the hide ends, putting away clears
        // currentItem at once. The model is still active because its hide has run for a frame at
        // most.
        Assert.Equal(-1, switcher.currentItem);
        Assert.True(switcher.IsOut(1), "still hiding when the switcher already holds nothing");
    }

    [Fact]
    public void An_item_that_hides_itself_leaves_the_hand_empty_at_the_next_physics_step()
    {
        switcher.selectItem(0);
        // The model is switched off without a Deselect, as when an item hides by itself. The
        // switcher has to find that out on its own, so currentItem is unchanged until the host
        // steps.
        items[0].model!.SetActive(false);
        Assert.Equal(0, switcher.currentItem);
        host.Step(2);
        Assert.Equal(-1, switcher.currentItem);
    }

    [Fact]
    public void A_ladder_entered_twice_lowers_once_and_leaving_unentered_sends_nothing()
    {
        switcher.Ladder(true);
        Assert.Empty(items[0].log);   // nothing held: nothing to lower

        switcher.selectItem(0);
        // The earlier Ladder(true) came with an empty hand and did not count as entering, so
        // leaving now must send no "WallHit false".
        switcher.Ladder(false);
        switcher.Ladder(true);
        switcher.Ladder(true);
        Assert.Equal("Select, WallHit true", items[0].Messages);
        Assert.True(lowerClips.IsPlaying("Lower"));

        // On the ladder the wall test rests: a wall right ahead sends nothing more.
        WallAt(0.6f);
        Assert.Equal("Select, WallHit true", items[0].Messages);

        // No frame runs between leaving and the checks, so the wall still standing at 0.6 cannot
        // lower the item again and add a message.
        switcher.Ladder(false);
        switcher.Ladder(false);
        Assert.Equal("Select, WallHit true, WallHit false", items[0].Messages);
        Assert.True(lowerClips.IsPlaying("Raise"));
        // Ladder was called three times with true and three times with false, yet each log line
        // appears once: calls that change nothing are not logged either.
        Assert.Single(Debug.Memory.Entries, e => e.Message == ItemSwitcher.OnLadderLog);
        Assert.Single(Debug.Memory.Entries, e => e.Message == ItemSwitcher.OffLadderLog);
    }

    [Fact]
    public void A_wall_ahead_lowers_the_item_in_hand_once_and_raises_it_when_gone()
    {
        switcher.selectItem(1);
        WallAt(0.6f);
        // Still within range, so the second hit must not repeat the message; WallHit is sent on a
        // change, not on each frame of contact.
        WallAt(0.7f);
        Assert.Equal("Select, WallHit true", items[1].Messages);
        Assert.True(switcher.hit);
        WallAt(5f);
        Assert.Equal("Select, WallHit true, WallHit false", items[1].Messages);
        Assert.False(switcher.hit);
    }
}
