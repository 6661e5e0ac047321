using System.Collections;

namespace Umbrix.Engine;

/// <summary>The base of game scripts: a behaviour that can run timed routines and delayed calls.</summary>
public abstract class MonoBehaviour : Behaviour
{
    /// <summary>Starts a routine; it runs to its first yield at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Coroutines.Stop(routine);

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls the named method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string method, float delay) => Coroutines.Start(this, InvokeLater(method, delay), isInvoke: true);

    public void CancelInvoke() => Coroutines.StopInvokes(this);

    IEnumerator InvokeLater(string method, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        Messages.Invoke(this, method, null, false);
    }

    public static void print(object? message) => Debug.Log(message);
}
