
namespace Umbrix.Engine.Tests;

/// <summary>A test that opens a window: skipped, with the reason the window cannot open, where it cannot.</summary>
public sealed class WindowFactAttribute : FactAttribute { public WindowFactAttribute() { if (Display.Problem() is { } why) Skip = why; } }
