/*
 * Runs method calls that are described as data, by component and method name, through reflection.
 * EventCall.Invoke finds the receiver, has Resolve pick a method that fits the argument kind, and
 * passes the matching constant from ArgumentValue. Both list types run their bound calls first and
 * their code listeners after them. An exception thrown inside a bound method or a listener is
 * logged, and the rest still run.
 */
using System.Globalization;
using System.Reflection;

namespace Umbrix.Engine;

/// <summary>The kind of the constant argument of a bound call.</summary>
public enum EventArgument { None, Int, Float, String, Bool, Object }

/// <summary>
/// One designer-bound call: a public method of a component (by type name) on a target object,
/// with no argument or one constant argument. A target type of "GameObject" binds the object
/// itself (SetActive and the like).
/// </summary>
[Serializable]
public sealed class EventCall
{
    public GameObject? target;
    public string component = "";
    public string method = "";
    /// <summary>
    /// Selects which one of the constants below is passed; the others are ignored.
    /// </summary>
    public EventArgument argument;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;
    public EngineObject? objectArgument;

    /// <summary>
    /// Cached for the receiver type in resolvedFor. Being [NonSerialized], these three fields are
    /// skipped by Cloner, so a copied call resolves and warns afresh.
    /// </summary>
    [NonSerialized] MethodInfo? resolved;
    [NonSerialized] Type? resolvedFor;
    /// <summary>
    /// Shared by all three warnings, so a call that is invoked every frame warns just once.
    /// </summary>
    [NonSerialized] bool warned;

    public void Invoke()
    {
        // The overloaded operator also catches a target that has been destroyed.
        if (target == null)
        {
            if (!warned) Debug.LogWarning($"Event call {component}.{method} has no target.");
            warned = true;
            return;
        }
        // Looked up on each call, so a component added later is found.
        object? receiver = component == "GameObject" ? target : target.GetComponent(component);
        if (receiver == null)
        {
            if (!warned) Debug.LogWarning($"Event call: {target.name} has no component {component} for {method}.");
            warned = true;
            return;
        }
        var type = receiver.GetType();
        // A failed search is cached too: resolved stays null and the methods are not scanned again
        // for this type.
        if (resolvedFor != type)
        {
            resolved = Resolve(type);
            resolvedFor = type;
        }
        if (resolved == null)
        {
            if (!warned) Debug.LogWarning($"Event call: {component} on {target.name} has no public method {method} that takes {argument}.");
            warned = true;
            return;
        }
        try
        {
            // Index 0 exists because Resolve accepts only one-parameter methods when there is an
            // argument.
            object?[]? args = argument == EventArgument.None ? null : [ArgumentValue(resolved.GetParameters()[0].ParameterType)];
            resolved.Invoke(receiver, args);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw, so the inner exception is the one worth
            // logging.
            Debug.LogException(e.InnerException ?? e);
        }
    }

    /// <summary>
    /// The first fitting overload wins. Accessors are methods too, so a public property can be set
    /// through "set_" plus its name.
    /// </summary>
    MethodInfo? Resolve(Type type)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (argument == EventArgument.None && ps.Length == 0) return m;
            if (argument != EventArgument.None && ps.Length == 1 && Accepts(ps[0].ParameterType)) return m;
        }
        return null;
    }

    /// <summary>
    /// Each conversion allowed here needs its counterpart in ArgumentValue, so change both
    /// together.
    /// </summary>
    bool Accepts(Type p) => argument switch
    {
        EventArgument.Int => p == typeof(int) || p == typeof(float),
        EventArgument.Float => p == typeof(float) || p == typeof(double),
        EventArgument.String => p == typeof(string),
        EventArgument.Bool => p == typeof(bool),
        EventArgument.Object => !p.IsValueType,
        _ => false,
    };

    /// <summary>
    /// An intArgument of 3 reaches a float parameter as 3f. The casts to object matter: without
    /// them both branches would become float (or double), and an int parameter would be given a
    /// boxed float, which reflection rejects.
    /// </summary>
    object? ArgumentValue(Type p) => argument switch
    {
        EventArgument.Int => p == typeof(float) ? (object)(float)intArgument : intArgument,
        EventArgument.Float => p == typeof(double) ? (object)(double)floatArgument : floatArgument,
        EventArgument.String => stringArgument,
        EventArgument.Bool => boolArgument,
        EventArgument.Object => objectArgument,
        _ => null,
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{target?.name}.{component}.{method}");
}

/// <summary>
/// A designer-bound list of calls, invoked in order, plus listeners added from code.
/// </summary>
[Serializable]
public sealed class EventList
{
    public List<EventCall> calls = [];
    /// <summary>
    /// Created by the first AddListener, and not copied by Cloner, so a clone starts without code
    /// listeners.
    /// </summary>
    [NonSerialized] List<Action>? listeners;

    public int Count => calls.Count + (listeners?.Count ?? 0);

    public void AddListener(Action a) => (listeners ??= []).Add(a);
    public void RemoveListener(Action a) => listeners?.Remove(a);
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke();
        if (listeners == null) return;
        // Indexing with a fresh Count lets a listener add another during the loop, which a foreach
        // would refuse; the new one runs in the same pass.
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>An event with one value passed to code listeners (slider values, toggles, drop-downs).</summary>
[Serializable]
public sealed class EventList<T>
{
    public List<EventCall> calls = [];
    [NonSerialized] List<Action<T>>? listeners;

    public void AddListener(Action<T> a) => (listeners ??= []).Add(a);
    public void RemoveListener(Action<T> a) => listeners?.Remove(a);
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke(T value)
    {
        // Bound calls do not receive the value; they pass their own constants.
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke();
        if (listeners == null) return;
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
