namespace Umbrix.Engine;

/// <summary>Where the runtime is in the frame (<see cref="Runtime.Stage"/>), in the order the stages run.</summary>
public enum FrameStage : byte
{
    /// <summary>Between frames: loading, tests setting up, the host.</summary>
    Idle,
    /// <summary>Input is polled, the UI delivers pointer events, background loads advance.</summary>
    Input,
    /// <summary>One fixed step: FixedUpdate, the physics step and its contact calls, fixed-update routines.</summary>
    FixedStep,
    /// <summary>Update, the routines, then agents, animation and UI tweens.</summary>
    Update,
    /// <summary>LateUpdate, then sound placement and UI layout.</summary>
    LateUpdate,
    /// <summary>Cameras, post effects and canvases are drawn: the object tree must not change.</summary>
    Drawing,
    /// <summary>The immediate-mode GUI pass (OnGUI), which may act on clicks.</summary>
    Gui,
    /// <summary>End-of-frame routines, scene switches, deferred destruction.</summary>
    EndOfFrame,
}
