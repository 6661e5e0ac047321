/*
 * Checks the order in which level 1's power works by messaging the scene's objects directly, with
 * no player walking or aiming. One test tries a switch without power, throws the shed's lever,
 * then uses the hall and corridor switches and reads the lamps' enabled flags.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The house's power: dark until the shed's fuse lever; then its switches light the hall and the back corridor.</summary>
public sealed class HousePowerTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    [Fact]
    public void The_switches_do_nothing_until_the_shed_lever_then_light_the_hall_and_the_corridor()
    {
        var game = GameHarness.FromScene("Level1");
        game.Step(5);
        var power = game.Get<Electricity>("GAMEMANAGER");
        var hall = game.Get<Light>("Lights/HallLamp1/Shade/Light");
        var corridor = game.Get<Light>("Lights/CorridorLamp3/Shade/Light");
        Assert.False(power.isPoweredOn);
        // The same message is sent again after the lever, so the power is the difference between
        // the two outcomes.
        game.Find("Lights/HallSwitch")!.SendMessage("UseObject");
        game.Step(2);
        Assert.False(hall.enabled);

        game.Find("Shed/FuseBox/Lever/Hinge/Handle")!.SendMessage("UseObject");
        // Waits out the lever's clip plus 0.3 seconds before the power is read.
        game.StepSeconds(FixtureBuilders.ClipSeconds("LeverDown") + 0.3f);
        Assert.True(power.isPoweredOn);
        Assert.True(game.Get<Light>("Shed/FuseBox/PowerLamp/Light").enabled);

        game.Find("Lights/HallSwitch")!.SendMessage("UseObject");
        game.Find("Lights/CorridorSwitch")!.SendMessage("UseObject");
        game.Step(2);
        Assert.True(hall.enabled);
        Assert.True(game.Get<Light>("Lights/HallLamp2/Shade/Light").enabled);
        Assert.True(corridor.enabled);
    }
}
