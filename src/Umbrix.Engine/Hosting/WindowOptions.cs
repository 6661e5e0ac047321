namespace Umbrix.Engine;

public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool Hidden { get; set; }
    public string Title { get; set; } = "Umbrix";
    /// <summary>Quit after this many frames (0 runs until the window closes).</summary>
    public int Frames { get; set; }
    /// <summary>Write the last frame as a PNG here.</summary>
    public string? ScreenshotPath { get; set; }
    public int TargetFps { get; set; } = 60;
    public int Msaa { get; set; }
}
