using System.Collections;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A stretch of game time after settings were applied in which readers pick them up again.
/// Opening it while it is open starts it over. It runs as a routine of its owner, so it stalls at
/// time scale 0 and stops with the owner.
/// </summary>
public sealed class RefreshWindow(MonoBehaviour owner, float seconds, Action? closed = null)
{
    readonly WaitForSeconds delay = new(seconds);
    Coroutine? wait;

    public bool IsOpen { get; private set; }

    public void Open()
    {
        if (wait != null) owner.StopCoroutine(wait);
        IsOpen = true;
        wait = owner.StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        yield return delay;
        IsOpen = false;
        wait = null;
        closed?.Invoke();
    }
}
