using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Carrying and throwing what the gallery gives the player: only the carry's bar while carrying, and a throw flies several metres, not a drop.</summary>
public sealed class GalleryThrowTests : IDisposable
{
    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData("Crate1")]
    [InlineData("Crate3")]
    [InlineData("DragCrate")]
    [InlineData("Bucket")]
    public void A_thrown_crate_flies_several_metres(string name)
    {
        var game = GameHarness.FromScene("Gallery");
        var input = ScriptedInput.Install();
        game.Step(10);
        var drive = new GalleryDriver(game, input);
        var carry = game.FindObjectOfType<DragRigidbody>()!;
        var crate = game.Find("Crates/" + name)!;
        var body = crate.GetComponent<Umbrix.Engine.Rigidbody>()!;

        // carried from the crates' corner, thrown level, west across the hall
        drive.WalkTo(5.2f, -7.4f);
        drive.LookAt(crate.transform.position);
        input.Press("Q");
        game.Step(30);
        Assert.True(carry.isObjectHeld, "carried");
        // while carrying, only the carry's bar: not the ray's use and grab prompts for the crate itself
        var gm = game.FindObjectOfType<Umbrix_GameManager>()!;
        Assert.True(gm.DownGrabUI!.activeSelf, "the carry's bar shows");
        Assert.False(gm.InteractSprite!.activeSelf || gm.InteractSprite1!.activeSelf, "a use or grab prompt shows beside the carry's bar");
        drive.LookAt(Camera.main!.transform.position + new Vector3(-30f, 0f, 0f));
        game.Step(20);
        var from = crate.transform.position;
        input.Press("G");
        game.Step(2);
        Assert.False(carry.isObjectHeld);
        // where it first comes down on the floor (its lowest face at the floor, it being a cube)
        float half = crate.transform.lossyScale.Y * 0.5f;
        Assert.True(game.StepUntil(() => crate.transform.position.Y < half + 0.05f, 300), "it came down");
        float flown = new Vector2(crate.transform.position.X - from.X, crate.transform.position.Z - from.Z).Length();
        Assert.True(flown > 3f, $"{name} ({body.mass} kg) came down {flown:F1} m from where it was thrown");
    }
}
