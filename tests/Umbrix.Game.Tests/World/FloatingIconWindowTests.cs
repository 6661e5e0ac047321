using System.Numerics;
using Umbrix.Engine;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>
/// The gallery's floating item icons in a real window (run under xvfb-run): an icon shows only
/// where its item is seen, none is left behind when the item goes out of view, and none is drawn
/// over the examine view.
/// </summary>
public sealed class FloatingIconWindowTests : IDisposable
{
    readonly TempDataFolder data = new();

    public void Dispose()
    {
        Time.timeScale = 1f;
        data.Dispose();
    }

    static List<Image> Shown(GameHarness game)
    {
        var shown = new List<Image>();
        foreach (var icon in game.Find("GAMEMANAGER/HUD/FloatingIcons")!.GetComponentsInChildren<FloatingItemInfo>())
        {
            var image = icon.GetComponent<Image>();
            if (image != null && image.enabled && icon.gameObject.activeInHierarchy) shown.Add(image);
        }
        return shown;
    }

    /// <summary>Every icon on the screen sits on an item the camera sees (last frame), where that item is.</summary>
    static void AllWhereTheirItemsAre(GameHarness game)
    {
        var cam = Camera.main!;
        foreach (var image in Shown(game))
        {
            var item = image.GetComponent<FloatingItemInfo>()!.ObjectToFollow!;
            var renderer = item.GetComponentInChildren<Renderer>()!;
            Assert.True(renderer.isVisible, $"an icon stays on the screen for {item.name}, which no camera sees");
            var at = cam.WorldToScreenPoint(item.transform.position);
            var icon = image.transform.position;
            Assert.True(MathF.Abs(at.X - icon.X) < 40f && MathF.Abs(at.Y - icon.Y) < 40f, $"{item.name}'s icon at {icon}, the item at {at}");
        }
    }

    // How nearly the view faces west, seen from above.
    static float West()
    {
        var f = Camera.main!.transform.forward;
        return -f.X / MathF.Max(1e-4f, new Vector2(f.X, f.Z).Length());
    }

    static void Frames(int n) { for (int i = 0; i < n; i++) GpuWindow.Capture(); }

    [WindowFact]
    public void Icons_follow_only_items_in_view_and_none_shows_over_the_examine_view()
    {
        var (game, input) = WindowScene.Load("Gallery");
        Runtime.HasGraphics = false;
        game.Step(10);
        var drive = new GalleryDriver(game, input);

        // by the crates: their icons show
        drive.WalkTo(5.2f, -7.4f);
        drive.LookAt(game.Find("Crates/Crate1")!.transform.position);
        Runtime.HasGraphics = true;
        Frames(5);
        Assert.NotEmpty(Shown(game));

        // a crate no camera sees (as one thrown out of view), though near and in a clear line: held
        // still just over the player's head, it has no icon, and it gets it back when seen again
        var crate = game.Find("Crates/Crate1")!;
        var body = crate.GetComponent<Umbrix.Engine.Rigidbody>()!;
        bool HasIcon() => Shown(game).Exists(i => i.GetComponent<FloatingItemInfo>()!.ObjectToFollow == crate);
        Assert.True(HasIcon(), "the crate's icon shows");
        var rest = crate.transform.position;
        body.isKinematic = true;
        body.position = Camera.main!.transform.position + new Vector3(0f, 1.1f, 0f);
        Frames(4);
        Assert.False(crate.GetComponent<MeshRenderer>()!.isVisible, "out of view");
        Assert.False(HasIcon(), "no icon is left where the crate was");
        body.position = rest;
        Frames(4);
        Assert.True(HasIcon(), "seen again, it has its icon back");
        body.isKinematic = false;

        // turned away west: the crates stay in reach and in a clear line while they leave the view,
        // and no icon may stay behind where its crate was
        // (turned in the window, a little each frame, as a player turns)
        for (int i = 0; i < 120 && West() < 0.9f; i++)
        {
            input.MoveMouse(8f, 0f);
            GpuWindow.Capture();
            AllWhereTheirItemsAre(game);
        }
        Frames(5);
        Assert.True(West() > 0.8f, $"facing west: {Camera.main!.transform.forward}");
        AllWhereTheirItemsAre(game);

        // back to them, and lift the music box (an item without an icon of its own) to examine it
        Runtime.HasGraphics = false;
        drive.WalkTo(3.2f, -5.9f);
        var box = game.Find("Items/MusicBox")!;
        drive.LookAt(box.transform.position);
        Runtime.HasGraphics = true;
        Frames(5);
        Assert.NotEmpty(Shown(game));                 // the note, the key… on the table
        input.Press(KeyCode.Q);
        Frames(20);
        Assert.True(game.FindObjectOfType<ExamineManager>()!.isObjectHeld, "examining");
        GpuWindow.Capture("/tmp/umbrix-gallery/examine-no-icons.png");
        Assert.Empty(Shown(game));
        Frames(30);
        input.Press(KeyCode.Q);
        Frames(30);
        Assert.False(game.FindObjectOfType<ExamineManager>()!.isObjectHeld, "put back");
        Assert.NotEmpty(Shown(game));                 // put back: they come back
    }
}
