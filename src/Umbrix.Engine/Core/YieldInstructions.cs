namespace Umbrix.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits for seconds of game time; stalls while the time scale is 0. Safe to cache and reuse.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds = seconds;
}

/// <summary>Waits for seconds of real time, whatever the time scale. Safe to cache and reuse.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float seconds = seconds;
}

/// <summary>Resumes after the cameras and the UI have drawn this frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A wait decided by its own <see cref="keepWaiting"/>, checked once a frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits until the condition is true (checked once a frame, after Update).</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

/// <summary>Waits while the condition is true (checked once a frame, after Update).</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour owner;
    internal readonly List<System.Collections.IEnumerator> stack = new(2);
    internal bool finished;
    internal bool isInvoke;

    // What the routine waits on now.
    internal Wait wait;
    internal float resumeAt;
    internal CustomYieldInstruction? custom;
    internal Coroutine? other;
    internal int lastStepFrame = -1;

    internal enum Wait : byte { NextFrame, GameTime, RealTime, Custom, Other, EndOfFrame, FixedUpdate }

    internal Coroutine(MonoBehaviour owner) => this.owner = owner;

    public bool isDone => finished;
}
