namespace Umbrix.Engine;

/// <summary>The scene manager's place in the frame: background loading at the start, scene switches at the end.</summary>
internal sealed class SceneManagerSystem : EngineSystem
{
    public static SceneManagerSystem Instance { get; } = new();

    SceneManagerSystem() { }

    protected internal override void FrameStart() => SceneManager.AdvanceLoads();
    protected internal override void EndOfFrame() => SceneManager.EndOfFrame();
    protected internal override void Reset() => SceneManager.ResetState();
}
