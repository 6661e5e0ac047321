/*
 * Brings up the house ad in three ways: by taking the flashlight, by calling Present directly, and
 * by dying. The tests note the state once the ad is up, let frames pass, and require exactly the
 * same values afterwards. They then close the ad and require things to move again, which shows
 * that the ad was what held them. Hammer supplies the unwanted input for the first two tests, and
 * LevelStarts supplies the running level with its input and playthrough driver.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The house ads over Level 1: while one is up the house stands still (the enemy, the clock, the
/// flashlight's battery) and the keys and the mouse do nothing to the player; after it play goes
/// on from where it was.
/// </summary>
public sealed class HouseAdHoldTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    static HouseAdPanel Panel(GameHarness game) => game.FindObjectOfType<HouseAdPanel>()!;

    /// <summary>The player's keys and mouse all at once, held over a few seconds of the ad.</summary>
    static void Hammer(GameHarness game, ScriptedInput input)
    {
        // These three stay down through all the key presses and the two seconds after them, so
        // both held and tapped input are tried. Seven keys at 20 frames each make 140 frames.
        input.Hold("W").Hold(KeyCode.LeftShift).Hold(KeyCode.Mouse0);
        foreach (var key in new[] { "F", "Escape", "Tab", "C", "E", "Q", "2" })
        {
            input.Press(key, 2).MoveMouse(60f, -20f);
            game.Step(20);
        }
        game.StepSeconds(2f);
        // Released while the ad is still up, so that no held key moves the player once play
        // resumes.
        input.Release("W").Release(KeyCode.LeftShift).Release(KeyCode.Mouse0);
        game.Step(2);
    }

    [Fact]
    public void The_pick_up_ad_holds_the_house_and_the_player_and_play_goes_on_after_it()
    {
        var (game, input, play) = LevelStarts.HouseAfterTheIntro();
        play.Walk((0f, 0.6f), (-1.5f, 2.6f));
        play.Aim(game.Find("Hall/Flashlight")!.transform.position);
        input.Press("E");
        game.Step(3);
        var panel = Panel(game);
        Assert.True(panel.IsShowing, "taking the flashlight brings up the interstitial");

        var player = play.Drive.Player.transform;
        var cam = play.Drive.Cam.transform;
        var manager = game.Get<Umbrix_GameManager>("GAMEMANAGER");
        // Time.time is part of the snapshot, so the comparison after the hammering fails if the
        // game clock advances at all, even with nobody moving.
        var before = (enemy: play.Enemy, player.position, cam.forward, Time.time);
        Hammer(game, input);
        Assert.Equal(before, (play.Enemy, player.position, cam.forward, Time.time));
        Assert.False(manager.isPaused || manager.PauseGamePanel!.activeSelf || manager.TabButtonPanel!.activeSelf,
            "the pause menu and the inventory stay shut under the ad");

        play.CloseAd();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(manager.isPaused, "the Enter that closed the ad is not taken by the level");
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        // No input is given here, so the enemy must move by itself; the player is tested
        // separately with W below.
        game.StepSeconds(1.5f);
        Assert.NotEqual(before.enemy, play.Enemy);
        input.Hold("W");
        game.StepSeconds(0.5f);
        input.Release("W");
        Assert.NotEqual(before.position, player.position);
    }

    [Fact]
    public void The_flashlights_battery_does_not_drain_under_an_ad()
    {
        var (game, input, play) = LevelStarts.HouseAfterTheIntro();
        play.TakeFlashlight();                    // closes the pick-up's ad and lights it
        var light = game.FindObjectOfType<FlashlightScript>()!;
        game.StepSeconds(2f);
        float charge = light.batteryPercentage;
        // Without this check, an unchanged charge under the ad could just mean that the light
        // never drains.
        Assert.True(charge < 100f, "the lit flashlight drains");

        // Shown directly, with a callback that ignores the result, because the pick-up's own ad
        // has already been closed.
        Panel(game).Present(HouseAdKind.Interstitial, _ => { });
        Hammer(game, input);
        game.StepSeconds(10f);
        // Compared without tolerance: about fourteen seconds of steps must cost no charge at all.
        Assert.Equal(charge, light.batteryPercentage);
        Assert.True(light.Flashlight!.enabled, "F under the ad did not put the light out");
        play.CloseAd();
        game.StepSeconds(2f);
        Assert.True(light.batteryPercentage < charge);
    }

    [Fact]
    public void The_level_restarted_after_a_death_waits_under_the_rewarded_video()
    {
        var (game, input, _) = LevelStarts.HouseAfterTheIntro();
        game.FindObjectOfType<HealthManager>()!.ApplyDamage(1000f);
        game.Step(3);
        // Looked up only after the death, since the restart builds the level anew; the director
        // below is fetched afterwards for the same reason.
        var panel = Panel(game);
        Assert.Equal((true, HouseAdKind.Rewarded), (panel.IsShowing, panel.ShowingKind));

        // the fresh level's start unpauses and locks the cursor: that waits for the video
        var intro = game.FindObjectOfType<PlayableDirector>()!;
        var (clock, introAt) = (Time.time, intro.time);
        game.StepSeconds(5f);
        // Five seconds of steps leave both the game clock and the intro where they were, with the
        // time scale at 0 and the cursor free.
        Assert.Equal((0f, clock, introAt, CursorLockMode.None), (Time.timeScale, Time.time, intro.time, Cursor.lockState));

        input.Press(KeyCode.Return);
        game.Step(3);
        Assert.False(panel.IsShowing);
        Assert.Equal((1f, CursorLockMode.Locked), (Time.timeScale, Cursor.lockState));
        game.StepSeconds(1f);
        Assert.True(intro.time > introAt, "the intro plays on after the video");
    }
}
