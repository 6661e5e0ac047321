
namespace Umbrix.Engine;

/// <summary>
/// A scene loading in the background. <see cref="progress"/> runs from 0 to 0.9 while the file
/// is read and its objects are built and bound; with <see cref="allowSceneActivation"/> false it
/// stays at exactly 0.9 until that is set; the switch to the new scene happens at the end of a
/// frame, after which <see cref="isDone"/> is true and progress is 1. A routine may yield it.
/// A load that fails is reported in the log and ends with isDone true and <see cref="Result"/> failed.
/// </summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    Action<AsyncOperation>? completedHandlers;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    /// <summary>Among several pending loads, the higher priority goes first.</summary>
    public int priority { get; set; }
    /// <summary>The load's outcome: the scene, its roots and its faults (filled in as it goes).</summary>
    public SceneLoadResult Result { get; } = new();

    public override bool keepWaiting => !isDone;

    /// <summary>Raised once when the load is done; a handler added afterwards is called at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) { value(this); return; }
            completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    internal void Finish()
    {
        if (isDone) return;
        isDone = true;
        if (!Result.Failed) progress = 1f;
        var handlers = completedHandlers;
        completedHandlers = null;
        try { handlers?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
