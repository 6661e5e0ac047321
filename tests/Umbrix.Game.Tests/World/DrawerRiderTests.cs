using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>A loose key lying in the gallery's top drawer, the drawer pulled out and pushed back by hand.</summary>
public sealed class DrawerRiderTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    [Theory]
    // the look dragged by this many pixels a frame (a slow pull, a yank), out and in this many times
    [InlineData(12f, 2)]
    [InlineData(60f, 2)]
    public void The_key_rides_where_it_lies_and_is_picked_up_from_the_open_drawer(float pixelsPerFrame, int pulls)
    {
        var game = GameHarness.FromScene("Gallery");
        var input = ScriptedInput.Install();
        game.Step(10);
        var drive = new GalleryDriver(game, input);
        var drawer = game.Get<DynamicObject>("Chest/DrawerTop");
        var key = game.Find("VaultKey")!;
        drive.WalkTo(-3f, -4.9f);
        drive.LookAt(drawer.transform.position + new Vector3(0f, 0f, -0.235f));
        Assert.Same(drawer.transform, key.transform.parent);
        var lying = key.transform.localPosition;

        // Holding the use key on the drawer, the look swept over the key may take it: that is the
        // game's own pick-up, and the key counts as in reach. Until then it lies where it lay.
        float worst = 0f;
        bool InDrawer() => key && key.activeInHierarchy && key.transform.parent == drawer.transform;
        void Drag(float dy, Func<bool> until)
        {
            input.Hold("E");
            for (int i = 0; i < 120 && !until(); i++)
            {
                input.MoveMouse(0f, dy);
                game.Step();
                if (InDrawer()) worst = MathF.Max(worst, Vector3.Distance(lying, key.transform.localPosition));
            }
            input.Release("E");
            game.Step(30);
            if (InDrawer()) worst = MathF.Max(worst, Vector3.Distance(lying, key.transform.localPosition));
        }
        for (int pull = 0; pull < pulls && InDrawer(); pull++)
        {
            Drag(-pixelsPerFrame, () => drawer.transform.localPosition.Z < -0.3f);
            Assert.True(drawer.transform.localPosition.Z < -0.3f, "the drawer came out");
            if (!key || !key.activeInHierarchy) break;
            Assert.Same(drawer.transform, key.transform.parent);
            Assert.False(key.GetComponent<Rigidbody>()!.isKinematic, "at rest it is loose again");
            if (pull == pulls - 1) break;
            Drag(pixelsPerFrame, () => drawer.transform.localPosition.Z > -0.01f);
            drive.LookAt(drawer.transform.position + new Vector3(0f, 0f, -0.235f));
        }
        Assert.True(worst < 0.01f, $"the key slid {worst:F3} in the drawer");

        if (InDrawer())
        {
            // Out in the open drawer it is in sight and in reach: looked at, it is picked up with E.
            drive.LookAt(key.transform.position);
            input.Press("E");
            game.Step(3);
        }
        Assert.True(game.FindObjectOfType<Inventory>()!.CheckItemIDInventory(0), "the key was picked up");
    }
}
