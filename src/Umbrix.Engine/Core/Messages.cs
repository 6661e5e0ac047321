using System.Linq.Expressions;
using System.Reflection;

namespace Umbrix.Engine;

/// <summary>
/// Named messages: a method called by name on components. The look-up of a name on a type is
/// done once and kept as a compiled delegate, so sending a message costs a dictionary probe
/// per component (plus boxing of a value-type argument).
/// </summary>
internal static class Messages
{
    sealed class Receiver
    {
        public Action<object>? noArg;
        public Action<object, object?>? oneArg;
        public Type? argType;
    }

    static readonly Dictionary<(Type, string), Receiver?> cache = [];

    static Receiver? Find(Type type, string name)
    {
        var key = (type, name);
        if (cache.TryGetValue(key, out var r)) return r;
        r = Build(type, name);
        cache[key] = r;
        return r;
    }

    static Receiver? Build(Type type, string name)
    {
        MethodInfo? m0 = null, m1 = null;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) m0 ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) m1 ??= m;
            }
        }
        if (m0 == null && m1 == null) return null;
        var r = new Receiver();
        var target = Expression.Parameter(typeof(object), "target");
        if (m0 != null)
        {
            var call = Expression.Call(Expression.Convert(target, m0.DeclaringType!), m0);
            r.noArg = Expression.Lambda<Action<object>>(call, target).Compile();
        }
        if (m1 != null)
        {
            var arg = Expression.Parameter(typeof(object), "arg");
            var pt = m1.GetParameters()[0].ParameterType;
            var call = Expression.Call(Expression.Convert(target, m1.DeclaringType!), m1, Expression.Convert(arg, pt));
            r.oneArg = Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
            r.argType = pt;
        }
        return r;
    }

    /// <summary>Calls the method on one component; returns whether it has one that fits.</summary>
    public static bool Invoke(Component c, string method, object? value, bool hasValue)
    {
        var r = Find(c.GetType(), method);
        if (r == null) return false;
        try
        {
            if (hasValue && r.oneArg != null && Fits(r.argType!, value)) r.oneArg(c, Convert(r.argType!, value));
            else if (r.noArg != null) r.noArg(c);
            else if (r.oneArg != null && Fits(r.argType!, value)) r.oneArg(c, Convert(r.argType!, value));
            else return false;
        }
        catch (Exception e)
        {
            Debug.LogException(e is TargetInvocationException { InnerException: { } inner } ? inner : e);
        }
        return true;
    }

    static bool Fits(Type t, object? value)
    {
        if (value == null) return !t.IsValueType || Nullable.GetUnderlyingType(t) != null;
        if (t.IsInstanceOfType(value)) return true;
        return IsNumeric(t) && IsNumeric(value.GetType());
    }

    static bool IsNumeric(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte);

    static object? Convert(Type t, object? value)
    {
        if (value == null || t.IsInstanceOfType(value)) return value;
        return System.Convert.ChangeType(value, t, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Sends to every live component of the object (disabled ones too); true when any answered.</summary>
    public static bool SendToObject(GameObject go, string method, object? value)
    {
        bool answered = false;
        var list = go.components;
        // A receiver may add components; walk only those present when the message was sent.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.isDestroyed || c is Transform) continue;
            answered |= Invoke(c, method, value, value != null);
        }
        return answered;
    }
}
