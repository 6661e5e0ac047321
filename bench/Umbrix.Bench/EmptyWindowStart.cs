using Raylib_cs;

namespace Umbrix.Bench;

/// <summary>
/// The yardstick for the game's start-up: raylib alone opening a 1280×720 window, drawing one
/// cleared frame and closing. Time it beside the game's own first frame of the main menu, the two
/// whole processes in turn (see "Start-up" in src/Umbrix.Engine/Rendering/README.md):
///   /usr/bin/time -f %e dotnet Umbrix.Bench.dll --empty-window; /usr/bin/time -f %e dotnet Umbrix.dll --frames 1
/// </summary>
public static class EmptyWindowStart
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "empty");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
