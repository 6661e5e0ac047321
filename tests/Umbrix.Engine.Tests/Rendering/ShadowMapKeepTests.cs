using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>
/// The shadow map is kept from the frame before while its light and everything it sees stand
/// still: the picture must be the one a freshly drawn map gives, and any change the map would show
/// (a caster moved, added, hidden or reshaped, the light turned) must draw it again.
/// Run under xvfb-run; the PNGs land in /tmp/umbrix-render.
/// </summary>
public sealed class ShadowMapKeepTests
{
    const string Out = "/tmp/umbrix-render";

    public ShadowMapKeepTests()
    {
        Runtime.Reset();
        GpuWindow.EnsureOpen();
    }

    /// <summary>The same frame with the map drawn afresh, whatever was kept.</summary>
    static Picture Fresh(string file)
    {
        RenderSystem.KeepShadowMaps = false;
        try { return GpuWindow.Capture(Out + "/" + file); }
        finally { RenderSystem.KeepShadowMaps = true; }
    }

    [WindowFact]
    public void A_kept_map_gives_the_fresh_maps_picture_and_any_change_it_would_show_draws_it_again()
    {
        var room = TestRoom.Build();
        GpuWindow.Capture();
        var kept = GpuWindow.Capture(Out + "/shadow-kept.png");
        Assert.True(RenderSystem.LastFrame.shadowMap && RenderSystem.LastFrame.shadowMapKept, "nothing moved: the map is kept");
        Assert.True(RenderSystem.LastFrame.shadowCasters > 0);
        var fresh = Fresh("shadow-fresh.png");
        Assert.False(RenderSystem.LastFrame.shadowMapKept);
        Assert.Equal(0, kept.PixelsDifferingFrom(fresh, 2));

        var crate = room.crate;
        Mesh? ownMesh = null;
        var changes = new (string what, Action change)[]
        {
            ("the crate moved aside", () => crate.transform.position += new Vector3(0.7f, 0f, 0f)),
            ("the flashlight turned", () => room.spot.transform.localRotation = Quaternion.Euler(4f, 2f, 0f)),
            ("a second crate in the beam", () => TestRoom.Box(null, "Crate2", new Vector3(-1.2f, 0.4f, 2.4f), new Vector3(0.8f), room.floor)),
            ("the crate given a taller mesh of its own", () =>
            {
                ownMesh = MeshPrimitives.Box(new Vector3(1f, 1.5f, 1f));
                crate.GetComponent<MeshFilter>()!.sharedMesh = ownMesh;
            }),
            ("that mesh made taller again in place", () =>
            {
                var v = ownMesh!.vertices;
                for (int i = 0; i < v.Length; i++) v[i].Y *= 1.8f;
                ownMesh.vertices = v;
            }),
            ("the crate hidden", () => crate.GetComponent<MeshRenderer>()!.enabled = false),
        };
        var before = kept;
        foreach (var (what, change) in changes)
        {
            change();
            var after = GpuWindow.Capture(Out + "/shadow-after-change.png");
            Assert.False(RenderSystem.LastFrame.shadowMapKept, what + ": the map is drawn again");
            var truth = Fresh("shadow-after-change-fresh.png");
            Assert.True(before.PixelsDifferingFrom(truth, 2) > 200, what + ": the change shows in the picture");
            Assert.True(after.PixelsDifferingFrom(truth, 2) == 0, what + $": {after.PixelsDifferingFrom(truth, 2)} pixels differ from a freshly drawn map");
            // and the frame after the change keeps the new map again
            var still = GpuWindow.Capture();
            Assert.True(RenderSystem.LastFrame.shadowMapKept, what + ": the map is kept again once nothing moves");
            Assert.Equal(0, still.PixelsDifferingFrom(truth, 2));
            before = truth;
        }
    }
}
