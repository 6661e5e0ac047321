/*
 * Checks the player's health: healing up to a maximum of 200, death, the pain image and the number
 * on screen. Standing builds a player at rest and connects a text and a WarningRecorder to the
 * game manager, so tests can read what the player would be shown. Much of HealthManager's state is
 * renewed only when a step runs, such as the cut to the maximum, isMaximum and death, so the place
 * of each step between the calls is part of what is tested.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Answers the game manager's warning notification, so the tests can read what was warned.</summary>
public sealed class WarningRecorder : MonoBehaviour
{
    public readonly List<string> warnings = [];
    public void WarningMessage(string text) => warnings.Add(text);
}

/// <summary>Stands in for the rewarded-video facade: counts the videos asked for.</summary>
public sealed class VideoRequests : MonoBehaviour
{
    public int asked;
    public void ShowRewardedAd() => asked++;
}

public class HealthTests : IDisposable
{
    readonly PlayerRig rig = new();
    Text healthNumber = null!;
    WarningRecorder warnings = null!;

    public void Dispose() => rig.Dispose();

    HealthManager Standing()
    {
        PlayerRig.Floor();
        rig.Build(Vector3.Zero);
        var textObject = new GameObject("HealthText");
        healthNumber = textObject.AddComponent<Text>();
        rig.gameManager.HealthText = healthNumber;
        // The recorder sits on the game manager's own object, where a message sent to that object
        // reaches it.
        warnings = rig.gameManagerObject.AddComponent<WarningRecorder>();
        rig.Settle();
        return rig.health;
    }

    [Fact]
    public void Heal_surplus_counts_as_used_and_is_cut_at_the_next_step()
    {
        var health = Standing();
        health.Health = 180f;
        // This step refreshes isMaximum for 180 before the heal reads it.
        rig.Step();
        // 180 + 50 gives 230, above the maximum, and stays so until a step cuts it to 200.
        health.ApplyHeal(50f);
        Assert.Equal(230f, health.Health);
        Assert.False(health.isMaximum);          // the caller reads this: the heal was used
        rig.Step();
        Assert.Equal(200f, health.Health);
        Assert.True(health.isMaximum);

        health.ApplyHeal(10f);                    // at the maximum: a warning and no change
        Assert.Equal(200f, health.Health);
        Assert.Equal(["You have maximum health"], warnings.warnings);
    }

    [Fact]
    public void A_heal_object_stays_at_maximum_health_and_heals_and_goes_once_health_has_dropped()
    {
        var health = Standing();
        var kit = new GameObject("Medkit");
        var heal = kit.AddComponent<Heal>();
        heal.HealAmout = 30f;
        health.Health = 200f;
        rig.Step(2);
        Assert.True(health.isMaximum);

        kit.SendMessage("UseObject");
        rig.Step();
        Assert.True(kit);                         // stays in the world
        Assert.Single(warnings.warnings);

        health.ApplyDamage(50f);
        Assert.Equal(150f, health.Health);
        kit.SendMessage("UseObject");             // isMaximum still describes the last step: 200 ≥ 200
        // Health is already 150 here, yet the kit is refused and kept.
        Assert.True(kit);
        rig.Step();                               // a step has run with health below the maximum
        kit.SendMessage("UseObject");
        rig.Step();
        // 150 + 30: the one accepted use is the only one that healed.
        Assert.Equal(180f, health.Health);
        Assert.False(kit);
    }

    [Theory]
    [InlineData(1f, false, "1")]
    [InlineData(0.95f, false, "1")]
    [InlineData(0.9f, true, null)]
    [InlineData(0.5f, true, null)]
    public void Death_comes_at_point_nine_not_at_one(float left, bool dies, string? shown)
    {
        var health = Standing();
        health.Health = left + 10f;
        health.ApplyDamage(10f);
        health.Health = left;                     // exactly, without the rounding of the subtraction
        rig.Step();
        Assert.Equal(dies, health.Health == 0f);
        if (shown != null) Assert.Equal(shown, healthNumber.text);
    }

    [Fact]
    public void Death_asks_the_rewarded_video_facade_once_and_records_the_death()
    {
        var health = Standing();
        var videos = new GameObject("Ads").AddComponent<VideoRequests>();
        health.rewardedVideoAds = videos;
        // Clearing the log first means the entry found below belongs to this death.
        Debug.Memory.Clear();
        // Read before the death: the restart that follows may replace the scene.
        string scene = Umbrix.Engine.SceneManager.GetActiveScene().name;
        health.ApplyDamage(99.5f);
        rig.Step();
        Assert.Equal(1, videos.asked);
        Assert.True(Debug.Memory.Contains("death" + scene));
    }

    [Fact]
    public void Damage_to_a_dead_player_is_ignored_and_a_hit_restarts_the_pain_image()
    {
        var health = Standing();
        health.ApplyDamage(10f);
        Assert.Equal(2f, health.painFade);
        rig.StepSeconds(1f);
        health.ApplyDamage(10f);
        rig.StepSeconds(0.95f);
        // A hit sets the fade to 2 and it drops by 1 a second, so about 1.05 is left here. Without
        // the restart it would be about 0.05.
        Assert.True(health.painFade > 1f, "fully opaque until a second after the second hit");
        rig.StepSeconds(0.1f);
        Assert.True(health.painFade < 1f);

        health.Health = 0f;
        // No step runs after health is set to zero, so ApplyDamage itself must turn the hit away;
        // otherwise −5 would remain.
        health.ApplyDamage(5f);
        Assert.Equal(0f, health.Health);
    }

    [Fact]
    public void After_low_health_the_number_stays_red_even_when_healed()
    {
        var health = Standing();
        // With white as the normal colour, a red number can only come from the low-health display.
        health.HealtColor = Color.white;
        health.Health = 10f;
        rig.StepSeconds(1f);
        health.ApplyHeal(100f);
        rig.Step(10);
        Assert.Equal("110", healthNumber.text);
        var c = healthNumber.color;
        Assert.True(c.g < 0.2f && c.b < 0.2f && c.r > 0.8f, $"still red: {c}");
    }

    [Fact]
    public void The_health_number_rounds_halves_to_even()
    {
        var n = new HealthNumber();
        // 2.5 and 3.5 are exact in binary, so these are true halves: one goes down to 2, the other
        // up to 4.
        Assert.Equal("2", n.Format(2.5f));
        Assert.Equal("4", n.Format(3.5f));
        Assert.Equal("1", n.Format(0.95f));
        Assert.Equal("100", n.Format(100.4f));
    }
}
