using Umbrix.Engine;

using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>The test room in a real window: the blood pass over the camera and the pain image after a hit.</summary>
public class PlayerWindowTests : IDisposable
{
    const string Out = "TestResults/Player";
    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    [WindowFact]
    public void Blood_reddens_the_edges_of_the_picture_and_a_hit_flashes_the_pain_image()
    {
        GpuWindow.EnsureOpen();
        var game = GameHarness.FromScene("TestLevel");
        Runtime.HasGraphics = true;   // the harness's headless host switched drawing off; the shared window draws
        for (int i = 0; i < 5; i++) GpuWindow.Capture();
        var clean = GpuWindow.Capture(Out + "/room.png");

        var blood = game.FindObjectOfType<CameraBloodEffect>()!;
        blood.bloodAmount = 1f;
        var bloody = GpuWindow.Capture(Out + "/blood.png");
        blood.bloodAmount = 0f;

        // Blood spreads in from the edges: the left edge turns redder than it was, relative to green.
        double Redness(Picture p) => p.Channel(0, 0, 0, 120, 720) - p.Channel(1, 0, 0, 120, 720);
        Assert.True(Redness(bloody) > Redness(clean) + 8, $"redness {Redness(clean):0.0} → {Redness(bloody):0.0}");

        game.FindObjectOfType<HealthManager>()!.ApplyDamage(10f);
        var pain = GpuWindow.Capture(Out + "/pain.png");
        Assert.True(System.Math.Abs(pain.Brightness(0, 0, 1280, 720) - clean.Brightness(0, 0, 1280, 720)) > 3
                    || Redness(pain) > Redness(clean) + 8, "the pain image shows over the whole screen");
    }
}
