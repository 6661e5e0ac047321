namespace Umbrix.Engine;

/// <summary>
/// An engine subsystem (physics, animation, audio, input, UI, rendering) hooked into the frame.
/// Each hook runs on the main thread at its place in the frame order; systems run in ascending
/// <see cref="Order"/> within a hook.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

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

/// <summary>The registry of engine systems.</summary>
public static class EngineSystems
{
    static readonly List<EngineSystem> systems = [];

    internal static List<EngineSystem> All => systems;

    /// <summary>Adds a system once (by type); returns the registered instance.</summary>
    public static T Register<T>(T system) where T : EngineSystem
    {
        foreach (var s in systems)
            if (s.GetType() == system.GetType()) return (T)s;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public static T? Get<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public static void Unregister(EngineSystem system) => systems.Remove(system);
}
