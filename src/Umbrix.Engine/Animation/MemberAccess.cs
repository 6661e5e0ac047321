/*
 * Turns a type and a member name into delegates that read and write that member on an object
 * passed as plain object. Float and ColorMember resolve the name through Find, compile a get/set
 * pair from expression trees and keep it; Material does the same for a renderer's material and the
 * material type's SetColor, GetColor, SetFloat and GetFloat. Each of the three works under the
 * lock of its own dictionary, so a missing entry is built once even when threads ask together.
 * Failures are stored as null, so callers must handle null and a failed lookup is not repeated.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Umbrix.Engine;

/// <summary>How to reach a renderer's material and its named values, found by reflection once per type.</summary>
internal sealed class MaterialAccess
{
    /// <summary>
    /// Takes the renderer and returns its current material, which may be null. The four delegates
    /// below take that returned material as their first argument, not the renderer.
    /// </summary>
    public Func<object, object?> material = null!;
    /// <summary>
    /// Null when the material's declared type has no matching public method; the same holds for the
    /// three below.
    /// </summary>
    public Action<object, string, Color>? setColor;
    public Func<object, string, Color>? getColor;
    public Action<object, string, float>? setFloat;
    public Func<object, string, float>? getFloat;
}

/// <summary>
/// Compiled getters and setters of component members by name, so animating a light's intensity
/// costs a delegate call a frame and no reflection. Built once per type and member.
/// </summary>
internal static class MemberAccess
{
    const BindingFlags Exact = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// A null value records that the type has no usable member of that name. Names are keyed as
    /// given, so "m_Intensity" and "intensity" get separate entries even when both reach the same
    /// member.
    /// </summary>
    static readonly Dictionary<(Type, string), (Func<object, float>, Action<object, float>)?> floats = [];
    static readonly Dictionary<(Type, string), (Func<object, Color>, Action<object, Color>)?> colors = [];
    static readonly Dictionary<Type, MaterialAccess?> materials = [];

    /// <summary>
    /// The exact spelling goes first so that a type with both "color" and "Color" resolves to the
    /// one asked for; ignoring case comes next, and stripping the prefix last.
    /// </summary>
    static MemberInfo? Find(Type type, string name)
        => FindWith(type, name, Exact) ?? FindWith(type, name, Exact | BindingFlags.IgnoreCase) ?? FindPrefixed(type, name);

    static MemberInfo? FindWith(Type type, string name, BindingFlags flags)
    {
        try
        {
            // A property wins over a field of the same name, but one that lacks a getter or
            // setter, or takes an index, is passed over for the field.
            var p = type.GetProperty(name, flags);
            if (p != null && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0) return p;
            var f = type.GetField(name, flags);
            if (f != null && !f.IsInitOnly) return f;
        }
        catch (AmbiguousMatchException) { }
        // Ambiguity counts as not found, so Find moves on to its next attempt instead of throwing.
        return null;
    }

    /// <summary>
    /// Goes back through the whole search without the prefix: "m_Enabled" becomes "Enabled", which
    /// the pass ignoring case can match to "enabled". Each round drops two characters, so the
    /// recursion ends.
    /// </summary>
    static MemberInfo? FindPrefixed(Type type, string name)
    {
        // Data-file names such as "m_Enabled" or "m_Intensity".
        if (name.StartsWith("m_", StringComparison.Ordinal) && name.Length > 2) return Find(type, name[2..]);
        return null;
    }

    static Type TypeOf(MemberInfo m) => m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;

    public static (Func<object, float> get, Action<object, float> set)? Float(Type type, string name)
    {
        lock (floats)
        {
            if (floats.TryGetValue((type, name), out var cached)) return cached;
            var r = BuildFloat(type, name);
            floats[(type, name)] = r;
            return r;
        }
    }

    /// <summary>
    /// The first member found by name decides: if its type is not float, double, int or bool, the
    /// result is null and no other spelling is tried. Enum members are refused too.
    /// </summary>
    static (Func<object, float>, Action<object, float>)? BuildFloat(Type type, string name)
    {
        var m = Find(type, name);
        if (m == null) return null;
        var mt = TypeOf(m);
        if (mt != typeof(float) && mt != typeof(double) && mt != typeof(int) && mt != typeof(bool)) return null;
        var obj = Expression.Parameter(typeof(object), "o");
        var val = Expression.Parameter(typeof(float), "v");
        var access = Expression.MakeMemberAccess(Expression.Convert(obj, type), m);
        Expression read = mt == typeof(bool)
            ? Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f))
            : Expression.Convert(access, typeof(float));
        // A bool turns true only above 0.5, so 0.5 itself gives false. An int is rounded before
        // the cast, which alone would truncate 2.9 to 2; halves go to the even number, so 2.5
        // gives 2 and 3.5 gives 4.
        Expression write = mt == typeof(bool) ? Expression.GreaterThan(val, Expression.Constant(0.5f))
            : mt == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, val), typeof(int))
            : Expression.Convert(val, mt);
        var get = Expression.Lambda<Func<object, float>>(read, obj).Compile();
        // The assignment yields a value, which the void delegate discards.
        var set = Expression.Lambda<Action<object, float>>(Expression.Assign(access, write), obj, val).Compile();
        return (get, set);
    }

    public static (Func<object, Color> get, Action<object, Color> set)? ColorMember(Type type, string name)
    {
        lock (colors)
        {
            if (colors.TryGetValue((type, name), out var cached)) return cached;
            (Func<object, Color>, Action<object, Color>)? r = null;
            var m = Find(type, name);
            // Only a member of exactly type Color qualifies; anything else leaves r null, and that
            // is cached as well.
            if (m != null && TypeOf(m) == typeof(Color))
            {
                var obj = Expression.Parameter(typeof(object), "o");
                var val = Expression.Parameter(typeof(Color), "v");
                var access = Expression.MakeMemberAccess(Expression.Convert(obj, type), m);
                r = (Expression.Lambda<Func<object, Color>>(access, obj).Compile(),
                     Expression.Lambda<Action<object, Color>>(Expression.Assign(access, val), obj, val).Compile());
            }
            colors[(type, name)] = r;
            return r;
        }
    }

    /// <summary>The "material" member of a renderer type and its material type's named-value methods.</summary>
    public static MaterialAccess? Material(Type rendererType)
    {
        lock (materials)
        {
            if (materials.TryGetValue(rendererType, out var cached)) return cached;
            MaterialAccess? r = null;
            var m = FindReadable(rendererType, "material") ?? FindReadable(rendererType, "sharedMaterial");
            if (m != null)
            {
                // The methods are looked up on the member's declared type, not on the type of the
                // material found at run time.
                var matType = TypeOf(m);
                var obj = Expression.Parameter(typeof(object), "o");
                var getMat = Expression.Lambda<Func<object, object?>>(
                    Expression.Convert(Expression.MakeMemberAccess(Expression.Convert(obj, rendererType), m), typeof(object)), obj).Compile();
                r = new MaterialAccess
                {
                    material = getMat,
                    setColor = Method<Action<object, string, Color>>(matType, "SetColor", typeof(Color), isGetter: false),
                    getColor = Method<Func<object, string, Color>>(matType, "GetColor", typeof(Color), isGetter: true),
                    setFloat = Method<Action<object, string, float>>(matType, "SetFloat", typeof(float), isGetter: false),
                    getFloat = Method<Func<object, string, float>>(matType, "GetFloat", typeof(float), isGetter: true),
                };
            }
            materials[rendererType] = r;
            return r;
        }
    }

    /// <summary>
    /// Unlike Find, this accepts read-only members, since the material is only fetched and never
    /// assigned, and it wants a public member with the exact name.
    /// </summary>
    static MemberInfo? FindReadable(Type type, string name)
    {
        var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (p != null && p.CanRead && p.GetIndexParameters().Length == 0) return p;
        return type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
    }

    /// <summary>
    /// T must agree with the other arguments: Func&lt;object, string, valueType&gt; for a getter,
    /// Action&lt;object, string, valueType&gt; for a setter. Otherwise building the lambda throws.
    /// </summary>
    static T? Method<T>(Type matType, string name, Type valueType, bool isGetter) where T : Delegate
    {
        var mi = isGetter
            ? matType.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, [typeof(string)])
            : matType.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, [typeof(string), valueType]);
        if (mi == null || isGetter && mi.ReturnType != valueType) return null;
        var obj = Expression.Parameter(typeof(object), "m");
        var key = Expression.Parameter(typeof(string), "name");
        var target = Expression.Convert(obj, matType);
        if (isGetter) return Expression.Lambda<T>(Expression.Call(target, mi, key), obj, key).Compile();
        var val = Expression.Parameter(valueType, "v");
        return Expression.Lambda<T>(Expression.Call(target, mi, key, val), obj, key, val).Compile();
    }
}
