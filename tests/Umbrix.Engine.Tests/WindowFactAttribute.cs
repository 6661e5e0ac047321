
namespace Umbrix.Engine.Tests;

public sealed class WindowFactAttribute : FactAttribute { public WindowFactAttribute() { if (!Display.IsAvailable()) Skip = "needs a display (run under xvfb-run)"; } }
