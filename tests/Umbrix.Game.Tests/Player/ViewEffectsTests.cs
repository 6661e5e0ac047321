/*
 * Checks what the player sees and how its animations follow input: zoom, heartbeat, breathing, and
 * the walk, run and idle clips. Tests that need a player call Standing, then attach the component
 * or clips under test to the rig or to a separate object, step frames and ask the Animation or
 * Camera for the result. Clips are loaded by asset name but played by the name stored inside them,
 * and one test pins that mapping for the names used here.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public class ViewEffectsTests : IDisposable
{
    readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    PlayerRig Standing()
    {
        PlayerRig.Floor();
        return rig.Build(Vector3.Zero).Settle();
    }

    [Fact]
    public void The_standalone_zoom_waits_for_its_binding_then_zooms_on_it()
    {
        Standing();
        // PlayerFunctions has a zoom of its own, to 30. Switching it off, and choosing 20 for
        // ZoomEffect, makes the result attributable to the component under test.
        rig.functions.enabled = false;
        var zoom = rig.cameraObject.AddComponent<ZoomEffect>();
        zoom.inputManager = rig.inputManager;
        zoom.NormalFOV = 60f;
        zoom.ZoomFOV = 20f;
        rig.input.Hold(KeyCode.Mouse1);          // "Zoom" is bound to Mouse1 in the fixture's file
        rig.Step(120);
        // Precision 0 rounds to whole degrees, so a zoom that has eased to 20.3 passes.
        Assert.Equal(20f, rig.mainCamera.fieldOfView, 0);
    }

    /// <summary>
    /// Builds an Animation from asset names. Automatic play is off so that a playing clip proves
    /// the tested component started it. The asset name is not the play name: "PlayerHeartBeat" is
    /// played as "HeartBeat".
    /// </summary>
    static Animation PlayerWith(GameObject go, params string[] clipAssets)
    {
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        foreach (var name in clipAssets) anim.clips.Add(Assets.Get<AnimationClip>(name)!);
        return anim;
    }

    [Fact]
    public void The_heartbeat_plays_when_switched_on_at_its_beat_speed()
    {
        Standing();
        var heart = new GameObject("Heart");
        // Kept inactive until the fields are filled in, so HeartBeat is first enabled with its
        // clip name and speed in place.
        heart.SetActive(false);
        var anim = PlayerWith(heart, "PlayerHeartBeat");
        var beat = heart.AddComponent<HeartBeat>();
        beat.m_animation = heart;
        beat.heartAnimation = "HeartBeat";
        beat.beatSpeed = 1.5f;
        heart.SetActive(true);
        rig.Step(2);
        Assert.True(anim.IsPlaying("HeartBeat"));
        Assert.Equal(1.5f, anim["HeartBeat"]!.speed);

        heart.SetActive(false);
        // Without this stop, a clip left playing from the first activation could satisfy the last
        // assertion.
        anim.Stop();
        heart.SetActive(true);                     // every re-activation starts it again
        rig.Step();
        Assert.True(anim.IsPlaying("HeartBeat"));
    }

    [Fact]
    public void Aiming_holds_the_breathing_clip_still()
    {
        Standing();
        var arms = new GameObject("Arms");
        // Both clips loop, so IsPlaying cannot turn false merely because a one-second clip ran out
        // during the 40 frames.
        var breath = ClipBuilder.Create("Breath").Loop().Position("", 0f, Vector3.Zero).Position("", 1f, Vector3.UnitY).Build();
        var still = ClipBuilder.Create("BreathIdle").Loop().Position("", 0f, Vector3.Zero).Position("", 1f, Vector3.Zero).Build();
        var anim = arms.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.clips.Add(breath);
        anim.clips.Add(still);
        arms.AddComponent<BreathAnim>().anim = anim;
        rig.Step(2);
        Assert.True(anim.IsPlaying("Breath"));
        rig.input.Hold(KeyCode.Mouse1);            // "Fire2"
        rig.Step(40);
        Assert.True(anim.IsPlaying("BreathIdle"));
        Assert.False(anim.IsPlaying("Breath"));
    }

    [Fact]
    public void The_player_clip_files_carry_the_names_the_controller_plays()
    {
        Assert.Equal("Walk", Assets.Get<AnimationClip>("PlayerWalk")!.name);
        Assert.Equal("Run", Assets.Get<AnimationClip>("PlayerRun")!.name);
        Assert.Equal("CameraRun", Assets.Get<AnimationClip>("PlayerCameraRun")!.name);
        Assert.Equal("IdleAnimation", Assets.Get<AnimationClip>("PlayerArmsIdle")!.name);
        // Arms and camera share the name "IdleAnimation" without clashing because they are played
        // on separate Animation components.
        Assert.Equal("IdleAnimation", Assets.Get<AnimationClip>("PlayerCameraIdle")!.name);
    }

    [Fact]
    public void Running_plays_the_run_clips_and_standing_the_idle_ones()
    {
        Standing();
        var bob = new GameObject("CameraBob");
        bob.transform.SetParent(rig.fallEffect, false);
        var cameraAnim = PlayerWith(bob, "PlayerCameraRun", "PlayerCameraIdle");
        var arms = new GameObject("ArmsBob");
        arms.transform.SetParent(rig.fallEffectWeap, false);
        var armsAnim = PlayerWith(arms, "PlayerWalk", "PlayerRun", "PlayerArmsIdle");
        rig.controller.walkRunAnim = armsAnim;
        rig.controller.cameraAnimations = cameraAnim;

        rig.input.Hold("W").Hold("LeftShift");
        rig.Step(60);
        Assert.True(armsAnim.IsPlaying("Run"));
        Assert.True(cameraAnim.IsPlaying("CameraRun"));

        // W stays held, so the player drops from running to walking. The camera object was given
        // no walk clip and is expected to return to its idle one.
        rig.input.Release("LeftShift");
        rig.Step(60);
        Assert.True(armsAnim.IsPlaying("Walk"));
        // The walk clip is slowed with the ground speed: 6 / 7 ≈ 0.857, which rounds to 0.9 at one
        // decimal.
        Assert.Equal(6f / 7f, armsAnim["Walk"]!.speed, 1);
        Assert.True(cameraAnim.IsPlaying("IdleAnimation"));
    }
}
