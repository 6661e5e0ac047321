/*
 * Plays the pistol and the shotgun in a loaded level, driving them with scripted keys and mouse
 * buttons and reading back magazine counts, logged sounds and the bullet marks parented to
 * whatever was hit. The shooting tests start with Draw or DrawPistol, which puts the weapon in
 * hand and clears the sound log, so Shots counts from that moment. Time passes only when the level
 * or the game is stepped, so input, step and assertion have to stay in that order. xUnit creates a
 * new WeaponTests for each test, which gives each one its own level and its own unset pistol
 * field.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Takes "ApplyDamage" as an enemy's health would, and writes down every hit.</summary>
public sealed class DamageTarget : MonoBehaviour
{
    /// <summary>
    /// Kept in order of arrival and compared as a whole list, so a doubled hit fails a test just as
    /// a wrong amount does.
    /// </summary>
    public readonly List<int> hits = [];
    public void ApplyDamage(int damage) => hits.Add(damage);
}

/// <summary>The pistol and the shotgun in the player's hand, shooting at the wall ahead (and a target).</summary>
public sealed class WeaponTests : IDisposable
{
    // A target stands in front of the wall to the left: its body (tag "Enemy") is a child of the
    // object that answers "ApplyDamage".
    const string Target = """
          - name: Target
            position: [-1.5, 1.9, 3]
            components: {DamageTarget: {}}
            children:
              - {name: Body, tag: Enemy, layer: Enemy, components: {BoxCollider: {size: [0.6, 0.6, 0.2]}}}
          - {prefab: Items/Ammo, name: AmmoBox, position: [0.5, 1.6, 1]}
          - {name: Shelf, position: [0.5, 1.5, 1], components: {BoxCollider: {size: [0.4, 0.1, 0.4]}}}
        """;

    readonly HeldItemsLevel level = new(extraObjects: Target);
    /// <summary>
    /// Null until DrawPistol runs, so a test has to call that before it touches this field.
    /// </summary>
    WeaponController pistol = null!;

    public void Dispose() => level.Dispose();

    /// <summary>
    /// The two numbers are separate: heldItem indexes the switcher's ItemList, while weaponRecord
    /// is an inventory ID. The record is carried before the item is selected. The wait ends when
    /// the weapon reports itself selected, and the log is cleared last so that sounds made while
    /// drawing are not counted as shots.
    /// </summary>
    WeaponController Draw(int heldItem, int weaponRecord)
    {
        level.Carry(weaponRecord);
        level.switcher.selectItem(heldItem);
        var w = level.switcher.ItemList[heldItem].GetComponent<WeaponController>()!;
        Assert.True(level.game.StepUntil(() => w.selected, 120), "drawn");
        AudioLog.Clear();
        return w;
    }

    WeaponController DrawPistol() => pistol = Draw(3, HeldItemsLevel.PistolID);

    /// <summary>
    /// The extra step after the release gives the game a frame with the button up before the caller
    /// asserts or presses again.
    /// </summary>
    void HoldTrigger(float seconds)
    {
        level.input.Hold(KeyCode.Mouse0);
        level.game.StepSeconds(seconds);
        level.input.Release(KeyCode.Mouse0);
        level.Step();
    }

    /// <summary>
    /// Walks the runtime's objects and compares only the name of a mark's direct parent. Marks
    /// without a parent are skipped, and two objects sharing a name would be counted together.
    /// </summary>
    List<GameObject> MarksOn(string objectName)
    {
        var found = new List<GameObject>();
        foreach (var go in Runtime.AllObjects())
            if (go.GetComponent<BulletHole>() != null && go.transform.parent != null && go.transform.parent.name == objectName) found.Add(go);
        return found;
    }

    /// <summary>
    /// The shotgun's report is logged under this clip name too, so the count serves both weapons.
    /// </summary>
    int Shots => AudioLog.Count("PistolShot");

    [Fact]
    public void Holding_the_trigger_fires_at_the_weapons_rate_and_the_slot_shows_the_magazine()
    {
        DrawPistol();
        pistol.fireRate = 0.1f;
        // Forty rounds are far more than one second can use at this rate, so the magazine cannot
        // run dry and cut the count short.
        pistol.bulletsPerMag = pistol.bulletsRemaining = 40;
        HoldTrigger(1f);
        int fired = 40 - pistol.bulletsRemaining;
        // One second at 0.1 s per shot gives 10 shots, or 11 with the one at time 0; the range
        // leaves room for frame rounding.
        Assert.InRange(fired, 9, 11);
        Assert.Equal(fired, Shots);
        Assert.Equal(fired, MarksOn("Wall").Count);
        level.Step();
        Assert.Equal(pistol.bulletsRemaining, level.inv.GetItemAmount(HeldItemsLevel.PistolID));
    }

    [Fact]
    public void A_burst_is_three_shots_007_apart_then_the_fire_rate()
    {
        DrawPistol();
        pistol.currentMode = fireMode.Burst;
        pistol.fireRate = 0.45f;
        level.input.Hold(KeyCode.Mouse0);
        level.game.StepSeconds(0.1f);
        Assert.Equal(2, Shots);          // at 0 and 0.07
        level.game.StepSeconds(0.3f);
        Assert.Equal(3, Shots);          // the third at 0.14, then a pause
        // One second has now passed. The second burst fires at about 0.66, 0.73 and 0.80, and a
        // third is not due before about 1.32, so the count stops at six.
        level.game.StepSeconds(0.6f);
        Assert.Equal(6, Shots);          // the next burst after 0.21 + 0.45
        level.input.Release(KeyCode.Mouse0);
    }

    [Fact]
    public void A_shotgun_volley_is_one_shell_one_report_and_ten_marks_on_one_spot()
    {
        level.Carry(HeldItemsLevel.ShellsID, 6);
        var shotgun = Draw(4, HeldItemsLevel.ShotgunID);
        int shells = shotgun.bulletsRemaining;
        level.input.Press(KeyCode.Mouse0);
        level.Step(3);
        Assert.Equal(shells - 1, shotgun.bulletsRemaining);
        Assert.Equal(1, Shots);
        var marks = MarksOn("Wall");
        Assert.Equal(10, marks.Count);
        // Distances are taken from the first mark, so a volley with any visible spread would fail.
        Assert.All(marks, m => Assert.InRange(Vector3.Distance(m.transform.position, marks[0].transform.position), 0f, 1e-4f));
    }

    [Fact]
    public void A_surface_of_an_unlisted_tag_gets_one_mark_and_flesh_gets_damage_sent_up_its_parents()
    {
        DrawPistol();
        level.input.Press(KeyCode.Mouse0);
        level.Step(2);
        var wallMarks = MarksOn("Wall");
        Assert.Single(wallMarks);
        var mark = wallMarks[0].transform;
        // Turning the unit Y axis by the mark's rotation gives the direction the mark faces, here
        // -Z, back toward the shooter.
        Assert.Equal(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitY, mark.rotation), new Vec3Near(1e-3f));   // up is the wall's normal
        Assert.InRange(mark.position.Z, 4f - 0.021f, 4f - 0.019f);   // 2 cm off the wall's face

        // The target steps into the line of fire.
        var target = level.game.Get<DamageTarget>("Target");
        target.transform.position = new Vector3(0f, 1.9f, 3f);
        // Hands the moved transform to the physics world, so that the next shot meets the collider
        // in its new place. Moving the parent carries the Body collider along.
        Physics.SyncTransforms();
        level.Step(20);
        level.input.Press(KeyCode.Mouse0);
        level.Step(2);
        Assert.Equal([20], target.hits);
        // Still the one mark from the first shot: the body at z = 3 stopped the second before the
        // wall at z = 4.
        Assert.Single(MarksOn("Wall"));
        Assert.Single(MarksOn("Body"));   // the splash goes with the body
    }

    [Fact]
    public void A_reload_takes_what_the_magazine_lacks_from_the_inventory_and_keeps_both_in_step()
    {
        DrawPistol();
        pistol.bulletsPerMag = 20;
        pistol.bulletsRemaining = 5;
        level.Carry(HeldItemsLevel.AmmoID, 8);
        // The weapon's spare count follows the carried ammunition, and reads -1 once none is
        // carried.
        Assert.Equal(8, pistol.bullets);
        level.input.Press(KeyCode.R);
        // The start is awaited first, because "not reloading" is already true before the key is
        // handled and the second wait would end at once.
        Assert.True(level.game.StepUntil(() => pistol.reloading, 5));
        Assert.True(level.game.StepUntil(() => !pistol.reloading, 120));
        // The magazine lacks 20 - 5 = 15 but only 8 rounds are carried, so it ends at 5 + 8 = 13.
        Assert.Equal(13, pistol.bulletsRemaining);
        Assert.False(level.inv.CheckItemIDInventory(HeldItemsLevel.AmmoID), "15 asked of 8: the ammunition is gone");
        Assert.Equal(-1, pistol.bullets);
        level.Step();
        Assert.Equal(13, level.inv.GetItemAmount(HeldItemsLevel.PistolID));

        // Nothing spare: a reload ends at once.
        level.input.Press(KeyCode.R);
        level.Step(3);
        Assert.False(pistol.reloading);
        Assert.Equal(13, pistol.bulletsRemaining);
    }

    [Fact]
    public void Rounds_picked_up_count_at_once_and_a_full_magazine_does_not_reload()
    {
        DrawPistol();
        HoldTrigger(0.05f);
        Assert.Equal(11, pistol.bulletsRemaining);
        level.Step();
        Assert.Equal(11, level.inv.GetItemAmount(HeldItemsLevel.PistolID));

        // Take the box on the shelf with the use key.
        var camera = level.game.Find("Player/CameraPivot/PlayerCamera")!;
        var box = level.game.Find("AmmoBox")!;
        level.Step(30);
        var look = level.game.FindObjectOfType<MouseLook>()!;
        // Mouse look is switched off so that it cannot turn the camera away from the box again.
        look.enabled = false;
        camera.transform.LookAt(box.transform.position);
        level.Step();
        level.input.Press("E", 3);
        level.Step(4);
        Assert.Equal(12, level.inv.GetItemAmount(HeldItemsLevel.AmmoID));
        Assert.Equal(12, pistol.bullets);

        level.input.Press(KeyCode.R);
        // The magazine count is part of the condition because the pistol is also not reloading
        // before the reload begins. One round is missing, so the 12 carried become 11.
        Assert.True(level.game.StepUntil(() => !pistol.reloading && pistol.bulletsRemaining == 12, 120));
        Assert.Equal(11, level.inv.GetItemAmount(HeldItemsLevel.AmmoID));
        level.input.Press(KeyCode.R);
        level.Step(3);
        Assert.False(pistol.reloading);
        Assert.Equal(11, level.inv.GetItemAmount(HeldItemsLevel.AmmoID));
    }

    [Fact]
    public void No_shot_no_aim_while_a_menu_has_the_cursor_or_the_hands_are_busy()
    {
        DrawPistol();
        // Read before the aim button goes down, as the value that the blocked aim must leave
        // untouched.
        float fov = Camera.main!.fieldOfView;
        level.OpenInventory();
        level.input.Hold(KeyCode.Mouse1);
        HoldTrigger(0.3f);
        Assert.Equal(12, pistol.bulletsRemaining);
        Assert.False(pistol.IsAiming);
        Assert.Equal(fov, Camera.main!.fieldOfView);
        level.input.Release(KeyCode.Mouse1);
        level.Press("Tab", 2);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        var scripts = level.game.FindObjectOfType<ScriptManager>()!;
        scripts.SetScriptEnabledGlobal = false;   // what carrying or examining does
        HoldTrigger(0.3f);
        Assert.Equal(12, pistol.bulletsRemaining);
        scripts.SetScriptEnabledGlobal = true;
        // A shot after the flag is restored shows that the flag alone held the trigger back, not
        // an empty or broken weapon.
        HoldTrigger(0.05f);
        Assert.Equal(11, pistol.bulletsRemaining);
    }

    [Fact]
    public void Shooting_at_the_floor_through_the_players_own_body_marks_the_floor_never_the_player()
    {
        DrawPistol();
        level.game.FindObjectOfType<MouseLook>()!.enabled = false;
        level.game.Find("Player/CameraPivot/PlayerCamera")!.transform.localRotation = Quaternion.Euler(85f, 0f, 0f);
        level.Step();
        HoldTrigger(0.6f);
        // Without this check the test would pass with no shot fired, as zero marks would equal
        // zero rounds used.
        Assert.True(pistol.bulletsRemaining < 12);
        int marks = 0;
        foreach (var go in Runtime.AllObjects())
        {
            if (go.GetComponent<BulletHole>() == null || go.transform.parent == null) continue;
            marks++;
            Assert.Equal("Floor", go.transform.parent.name);
        }
        Assert.Equal(12 - pistol.bulletsRemaining, marks);
    }

    [Fact]
    public void The_scope_comes_after_aiming_in_and_hides_the_pistol_until_the_aim_is_let_go()
    {
        DrawPistol();
        var model = level.switcher.ItemList[3].GetComponent<ActiveState>()!.ItemGO!;
        var slide = model.transform.Find("Pose/Slide")!.GetComponent<MeshRenderer>()!;
        level.input.Hold(KeyCode.Mouse1);
        level.game.StepSeconds(0.1f);
        Assert.True(pistol.IsAiming);
        Assert.False(pistol.IsScoped);
        // About 0.4 s into the aim. At 0.1 s the pistol was aiming but not yet scoped, so the two
        // states must stay separate.
        level.game.StepSeconds(0.3f);
        Assert.True(pistol.IsScoped);
        Assert.Equal(pistol.aimPosition, model.transform.localPosition);
        Assert.False(slide.enabled);
        level.game.StepSeconds(1f);
        Assert.True(Camera.main!.fieldOfView < 40f, "zoomed toward 30");

        level.input.Release(KeyCode.Mouse1);
        level.Step(2);
        Assert.False(pistol.IsScoped);
        Assert.True(slide.enabled);
        // Leaving the scope brings back the slide but must not switch on the muzzle flash, which
        // would happen if every renderer were simply enabled.
        Assert.False(model.transform.Find("Pose/muzzle_flash")!.GetComponent<MeshRenderer>()!.enabled);
        level.game.StepSeconds(2f);
        // The last argument is a tolerance: after two seconds the view must be back within 0.5 of
        // 65.
        Assert.Equal(65f, Camera.main!.fieldOfView, 0.5f);
    }

    [Fact]
    public void Barrel_and_stock_combined_become_the_shotgun_in_hand()
    {
        level.Carry(HeldItemsLevel.BarrelID);
        level.Carry(HeldItemsLevel.StockID);
        level.Combine(HeldItemsLevel.BarrelID, HeldItemsLevel.StockID);
        level.Step(3);
        Assert.True(level.inv.CheckItemIDInventory(HeldItemsLevel.ShotgunID));
        Assert.False(level.inv.CheckItemIDInventory(HeldItemsLevel.BarrelID));
        Assert.False(level.inv.CheckItemIDInventory(HeldItemsLevel.StockID));
        level.Press("Tab", 2);
        level.Settle();
        Assert.Equal("Shotgun", level.Out);
        Assert.Equal(4, level.switcher.currentItem);
    }

    [Fact]
    public void A_weapon_still_being_drawn_is_put_away_when_the_player_switches()
    {
        level.Carry(HeldItemsLevel.PistolID);
        level.Carry(HeldItemsLevel.FlashlightID);
        level.switcher.selectItem(3);
        // Five frames are meant to leave the pistol half drawn, so unlike Draw this does not wait
        // for it to be selected.
        level.Step(5);
        level.switcher.selectItem(0);
        level.Settle();
        Assert.Equal("Flashlight", level.Out);
        Assert.Equal(0, level.switcher.currentItem);
    }

    [Fact]
    public void The_weapon_keeps_only_its_newest_marks()
    {
        DrawPistol();
        pistol.fireRate = 0.05f;
        pistol.bulletsPerMag = pistol.bulletsRemaining = 60;
        pistol.Marks.Limit = 5;
        HoldTrigger(1f);
        level.Step(2);
        // About 20 shots fit into the second; more than 10 proves that the limit of 5 was really
        // passed.
        Assert.True(60 - pistol.bulletsRemaining > 10);
        Assert.Equal(5, MarksOn("Wall").Count);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance bounds the length of the difference, not each component by itself.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal, and equal values must share a hash code. A
    /// constant guarantees that and leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
