/*
 * These tests drive the electrical fixtures of a small scene built from text: a fuse box, two wall
 * switches, two wall lamps and two free lamps. The constructor builds the scene, and xUnit
 * constructs the class anew for each test, so each starts with the power off and unlit lamps at
 * the switches. A test sends a use message or moves the supply directly, steps some frames, then
 * reads the light, the glow of the shade's material and the sound log. The steps matter because
 * the results are read from frame-updated state, such as hint text and playing clips.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The supply, wall switches, wall lamps, free lamps and the lightoff volume.</summary>
public sealed class PowerTests
{
    /// <summary>
    /// Switch refers to the supply and drives both wall lamps, while LooseSwitch names no supply
    /// and drives LampA alone. LampB is the flickering one of the pair, so a single use of Switch
    /// exercises a steady and a flickering lamp together. FlickerLamp is set to start off, unlike
    /// StaticLamp, whose first use turns it off.
    /// </summary>
    const string Scene = """
        objects:
          - prefab: GameManager
            overrides: {".": {components: {Electricity: {LampIndicator: {ref: Fuse/PowerLamp}}}}}
          - {prefab: World/FuseBox, name: Fuse, position: [0, 1.4, 3]}
          - {prefab: World/WallLamp, name: LampA, position: [-2, 2, 3]}
          - {prefab: World/WallLamp, name: LampB, position: [2, 2, 3], overrides: {Shade/Light: {components: {WallLamp: {isFilckering: true}}}}}
          - prefab: World/WallSwitch
            name: Switch
            position: [1, 1.3, 3]
            components: {LightSwitch: {electricity: {ref: GAMEMANAGER}, switchLight: [{ref: LampA/Shade/Light}, {ref: LampB/Shade/Light}]}}
          - prefab: World/WallSwitch
            name: LooseSwitch
            position: [1.5, 1.3, 3]
            components: {LightSwitch: {switchLight: [{ref: LampA/Shade/Light}]}}
          - {prefab: World/FreeLamp, name: StaticLamp, position: [4, 0, 3], overrides: {Shade: {components: {Umbrix.Game.Lamp: {LampType: Static}}}}}
          - {prefab: World/FreeLamp, name: FlickerLamp, position: [6, 0, 3], overrides: {Shade: {components: {Umbrix.Game.Lamp: {LampType: Flickering, isOn: false}}}}}
        """;

    readonly GameHarness h;
    readonly Electricity power;

    public PowerTests()
    {
        h = GameHarness.FromText(Scene);
        // Let the scene start up before the log is cleared, so that the exact sound counts in the
        // tests cover only what the tests do.
        h.Step(2);
        AudioLog.Clear();
        power = h.Get<Electricity>("GAMEMANAGER");
    }

    Light LampLight(string lamp) => h.Get<Light>(lamp + "/Shade/Light");
    Color GlowOf(string path) => h.Get<MeshRenderer>(path).material!.GetColor(Material.EmissionName);
    string Hint => h.Get<Umbrix_GameManager>("GAMEMANAGER").HintText!.text;
    /// <summary>
    /// Sends the message straight to the object, with no aiming or key press. The path must name
    /// the object that handles it: the root of a wall switch, but the Shade of a free lamp.
    /// </summary>
    void Use(string path) => h.Find(path)!.SendMessage("UseObject", null, SendMessageOptions.RequireReceiver);

    [Fact]
    public void Without_power_the_switch_only_shows_the_hint_and_the_lever_restores_it()
    {
        Use("Switch");
        h.Step(1);
        Assert.Equal(LightSwitch.DefaultHint, Hint);
        // Comparing with the literal as well as the constant pins the wording itself, so editing
        // DefaultHint fails here.
        Assert.Equal("It seems that the electricity is turned off, go outside and turn it on.", Hint);
        Assert.False(h.Get<LightSwitch>("Switch").isOn);
        Assert.False(LampLight("LampA").enabled);
        Assert.Equal(0, AudioLog.Count("SwitchOn"));
        Assert.Equal(Color.black, GlowOf("Fuse/PowerLamp"));

        // the fuse lever's event: repeating it every frame changes nothing more
        for (int i = 0; i < 3; i++) { power.SwitcherUp(); h.Step(1); }
        Assert.True(power.isPoweredOn);
        // the indicator reads as "on": it glows in its light's green, not a bulb's white
        var indicator = h.Get<Light>("Fuse/PowerLamp/Light");
        Assert.Equal(indicator.color, GlowOf("Fuse/PowerLamp"));
        Assert.True(indicator.color.g > 2f * indicator.color.r, $"the indicator's light is not green: {indicator.color}");
        Assert.True(indicator.enabled);

        Use("Switch");
        h.Step(1);
        Assert.True(h.Get<LightSwitch>("Switch").isOn);
        Assert.True(LampLight("LampA").enabled);
        Assert.Equal(Color.white, GlowOf("LampA/Shade"));
        // The count is one after two uses: the refused one before the lever made no sound.
        Assert.Equal(1, AudioLog.Count("SwitchOn"));
        Assert.Equal(0.6f, AudioLog.Last("SwitchOn")!.Value.Volume, 3);

        // power off: the lit lamps stay lit, only new switching is refused
        power.SwitcherDown();
        h.Step(1);
        // The switch is already on, so an accepted use would turn LampA off. Finding both still on
        // shows the use was refused.
        Use("Switch");
        h.Step(1);
        Assert.True(LampLight("LampA").enabled);
        Assert.True(h.Get<LightSwitch>("Switch").isOn);
        Assert.Equal(Color.black, GlowOf("Fuse/PowerLamp"));
    }

    [Fact]
    public void A_switch_without_a_supply_always_works_both_ways()
    {
        // The supply is never raised in this test, so the lamp can light only because a switch
        // with no supply assigned skips the power check.
        Use("LooseSwitch");
        h.Step(1);
        Assert.True(LampLight("LampA").enabled);
        Use("LooseSwitch");
        h.Step(1);
        Assert.False(LampLight("LampA").enabled);
        Assert.Equal(Color.black, GlowOf("LampA/Shade"));
        Assert.Equal(1, AudioLog.Count("SwitchOff"));
    }

    [Fact]
    public void A_flickering_wall_lamp_really_switches_its_light_and_its_glow_follows_frame_by_frame()
    {
        power.SwitcherUp();
        Use("Switch");
        var light = LampLight("LampB");
        bool sawOff = false, sawOn = false;
        for (int i = 0; i < 300; i++)
        {
            h.Step(1);
            bool on = light.enabled;
            sawOff |= !on; sawOn |= on;
            Assert.Equal(on ? Color.white : Color.black, GlowOf("LampB/Shade"));
        }
        // Both states must have been seen, or the glow check in the loop would also pass for a
        // light that never changed.
        Assert.True(sawOn && sawOff, "the flicker clip switches the light off and on");
        Assert.True(h.Get<Animation>("LampB/Shade/Light").isPlaying);

        Use("Switch");
        h.Step(30);
        Assert.False(light.enabled);
        Assert.False(h.Get<Animation>("LampB/Shade/Light").isPlaying);
        Assert.Equal(Color.black, GlowOf("LampB/Shade"));
        // the steady lamp never flickered
        Assert.False(h.Get<Animation>("LampA/Shade/Light").isPlaying);
    }

    [Fact]
    public void A_static_lamp_keeps_its_glow_and_a_flickering_lamp_loops_only_while_lit()
    {
        // Read while the lamp is lit, to be compared after it is switched off: a Static lamp loses
        // its light but not its glow, whereas the Flickering one below goes black.
        var staticGlow = GlowOf("StaticLamp/Shade");
        Use("StaticLamp/Shade");
        h.Step(2);
        Assert.False(LampLight("StaticLamp").enabled);
        Assert.Equal(staticGlow, GlowOf("StaticLamp/Shade"));
        Assert.Equal(0.75f, AudioLog.Last("SwitchOff")!.Value.Volume, 3);

        var flicker = h.Get<Lamp>("FlickerLamp/Shade");
        Assert.False(LampLight("FlickerLamp").enabled);
        Assert.False(flicker.animationObject!.isPlaying);
        Use("FlickerLamp/Shade");
        h.Step(2);
        Assert.True(flicker.isOn);
        Assert.True(flicker.animationObject.isPlaying);
        Use("FlickerLamp/Shade");
        h.Step(2);
        Assert.False(flicker.animationObject.isPlaying);
        Assert.False(LampLight("FlickerLamp").enabled);
        Assert.Equal(Color.black, GlowOf("FlickerLamp/Shade"));
    }
}
