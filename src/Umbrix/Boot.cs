using Umbrix.Engine.Core;
using Umbrix.Engine.Hosting;
using Umbrix.Engine.Storage;

namespace Umbrix;

/// <summary>Start-up: logging, the data folder, the first scene, and the host that runs it.</summary>
public static class Boot
{
    public static int Run(CommandLine options)
    {
        DataPath.SetOverride(options.DataDir);
        Debug.AddSink(new ConsoleSink { MinimumLevel = LogLevel.Warning });
        using var fileLog = new FileSink(Path.Combine(DataPath.Resolve(), "Logs", "umbrix.log"));
        Debug.AddSink(fileLog);

        if (options.Headless)
        {
            var host = new HeadlessHost();
            LoadFirstScene(options);
            host.Step(options.Frames > 0 ? options.Frames : 60);
            return 0;
        }

        if (!Display.IsAvailable())
        {
            Console.Error.WriteLine("Umbrix: no display: set DISPLAY (or run under xvfb-run) to open the game window");
            return 3;
        }
        var window = new WindowHost(new WindowOptions
        {
            Width = options.Width ?? 1280,
            Height = options.Height ?? 720,
            Fullscreen = options.Fullscreen ?? false,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
        });
        try
        {
            window.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Umbrix: {e.Message}");
            return 3;
        }
        LoadFirstScene(options);
        window.Run();
        window.Dispose();
        return 0;
    }

    static void LoadFirstScene(CommandLine options)
    {
        // Replaced by the scene manager: load --scene or the main menu from the content folder.
        _ = options;
    }
}
