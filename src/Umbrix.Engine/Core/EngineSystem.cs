namespace Umbrix.Engine;

/// <summary>
/// An engine subsystem (physics, animation, audio, input, UI, rendering) hooked into the frame.
/// Which systems run in which phase, and in what order, is the one table in <see cref="Runtime"/>;
/// a system overrides the hooks of the phases it is listed in.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Start of the frame, before any game code: poll input.</summary>
    protected internal virtual void FrameStart() { }
    /// <summary>After every FixedUpdate of one fixed step: simulate and deliver contact events.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>After Update and the routines: animation, agents, UI events.</summary>
    protected internal virtual void AfterUpdate() { }
    /// <summary>After LateUpdate: listeners, layout, anything that reads final transforms.</summary>
    protected internal virtual void AfterLateUpdate() { }
    /// <summary>Drawing: cameras, post effects, canvases, the GUI pass. Systems skip GPU work without a window.</summary>
    protected internal virtual void Render() { }
    /// <summary>After end-of-frame routines, before deferred destruction.</summary>
    protected internal virtual void EndOfFrame() { }
    /// <summary>A scene was unloaded (its objects are already destroyed).</summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }
    /// <summary>The runtime is being reset (a test starting, the program closing).</summary>
    protected internal virtual void Reset() { }
}

/// <summary>
/// Systems added from outside the engine's own table: a test that captures the screen, a
/// benchmark that saves a picture. Each runs in every phase after the engine's systems of that
/// phase, in the order they were added, and before the window shows the frame.
/// </summary>
public static class EngineSystems
{
    static readonly List<EngineSystem> added = [];

    internal static List<EngineSystem> Added => added;

    /// <summary>Adds a system once (by type); returns the added instance.</summary>
    public static T Register<T>(T system) where T : EngineSystem
    {
        foreach (var s in added)
            if (s.GetType() == system.GetType()) return (T)s;
        added.Add(system);
        return system;
    }

    public static void Unregister(EngineSystem system) => added.Remove(system);
}

/// <summary>
/// What surrounds the drawing phase in a window: opening the frame's drawing before the first
/// system draws, and showing it after the last. Headless runs have none.
/// </summary>
public interface IFrameSurface
{
    void BeginDrawing();
    void EndDrawing();
}
