using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The lamps' halos: lit exactly while their light shines, through switching and flicker.</summary>
public sealed class LampHaloTests
{
    const string Scene = """
        objects:
          - {prefab: World/Lamp, name: Hanging, position: [0, 3, 0]}
          - {prefab: World/Lamp, name: Dead, position: [3, 3, 0], components: {Light: {enabled: false}}, overrides: {Bulb: {components: {MeshRenderer: {sharedMaterial: Default}}}}}
          - {prefab: World/WallLamp, name: Flickering, position: [-2, 2, 3], overrides: {Shade/Light: {components: {WallLamp: {isFilckering: true}}}}}
          - {prefab: World/FreeLamp, name: Standing, position: [4, 0, 3]}
        """;

    readonly GameHarness h = GameHarness.FromText(Scene);

    bool Halo(string lamp) => h.Get<Billboard>(lamp + "/Glow").enabled;

    [Fact]
    public void A_halo_shows_only_while_its_lamps_light_shines()
    {
        h.Step(2);
        Assert.True(Halo("Hanging"));
        Assert.False(Halo("Dead"));
        Assert.False(Halo("Flickering"));     // a wall lamp is dark until switched on
        Assert.True(Halo("Standing"));

        // the free lamp switched off by hand
        h.Find("Standing/Shade")!.SendMessage("UseObject", null, SendMessageOptions.RequireReceiver);
        h.Step(1);
        Assert.False(Halo("Standing"));

        // the flicker switches the light off and on: the halo follows it on the same frame
        var wall = h.Get<WallLamp>("Flickering/Shade/Light");
        wall.LightState(true);
        bool sawOn = false, sawOff = false;
        for (int i = 0; i < 300; i++)
        {
            h.Step(1);
            bool on = wall.lampLight!.enabled;
            sawOn |= on; sawOff |= !on;
            Assert.Equal(on, Halo("Flickering"));
        }
        Assert.True(sawOn && sawOff, "the flicker clip switched the light both ways");
    }
}
