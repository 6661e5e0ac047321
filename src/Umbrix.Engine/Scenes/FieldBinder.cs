/*
 * Walks a YAML mapping and stores its values in the fields of a live object, choosing the
 * conversion from each field's declared type. BindFields looks each key up in the type's
 * MemberTable, hands the node to TryConvert, and stores the result only if that succeeds.
 * TryConvert picks one converter by type, and those for records and collections call back into
 * BindFields or TryConvert, so nested data takes the same path. Faults go to the ErrorSink in the
 * BindContext that is passed all the way down, and binding then carries on with the next field.
 * References resolve through that context's scope and scene build, so the objects they name must
 * be reachable there when binding runs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Umbrix.Engine;

/// <summary>What binding needs besides the value: where faults go and how paths and prefabs resolve.</summary>
internal sealed class BindContext(ErrorSink errors, PathScope scope, GameObject? self, SceneBuild? build)
{
    public ErrorSink Errors { get; } = errors;
    public PathScope Scope { get; } = scope;
    /// <summary>
    /// The object handed to the scope together with each path when a reference is resolved; it may
    /// be null.
    /// </summary>
    public GameObject? Self { get; } = self;
    /// <summary>
    /// Where prefab templates come from. When it is null, a {prefab: name} value is reported as not
    /// allowed instead of being looked up.
    /// </summary>
    public SceneBuild? Build { get; } = build;
}

/// <summary>
/// Turns YAML nodes into field values by the field's type: numbers, booleans, text, enums,
/// vectors, colours, rectangles, layer masks, lists, arrays, maps, [Serializable] records,
/// references to objects and components by path, prefabs, assets by name, and event lists.
/// A value that does not fit is reported with its line and column and the field keeps its default.
/// </summary>
internal static class FieldBinder
{
    /// <summary>
    /// Numbers are read with a point as the decimal sign whatever the machine's language, so 1.5 in
    /// a file means the same everywhere.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Sets every field named in <paramref name="fields"/> on <paramref name="target"/>.</summary>
    public static void BindFields(object target, YamlMappingNode fields, BindContext ctx)
    {
        var table = MemberTable.Of(target.GetType());
        foreach (var kv in fields.Children)
        {
            string name = YamlText.KeyText(kv.Key);
            if (!table.TryGet(name, out var slot))
            {
                ctx.Errors.Add(kv.Key, $"unknown field {name} on {target.GetType().Name}");
                continue;
            }
            // The current value is needed only by records and event lists, which fill the object
            // already in the field; the other converters ignore it. A slot that cannot be read
            // passes null, and those converters then create a new object.
            object? existing = slot.CanRead ? SafeGet(slot, target) : null;
            // A failed conversion has already reported its fault, so skipping the store is enough
            // to leave the field as it was.
            if (!TryConvert(kv.Value, slot.Type, existing, ctx, $"{target.GetType().Name}.{name}", out var value)) continue;
            // Reflection wraps an exception thrown by a setter in TargetInvocationException and
            // throws ArgumentException for a value of the wrong type. Both become a fault on this
            // one field; any other exception leaves BindFields.
            try { slot.Set(target, value); }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException)
            {
                // The inner exception holds the setter's own message. The outer one would only say
                // that an invocation failed.
                var fault = e.InnerException ?? e;
                string message = $"{target.GetType().Name}.{name} refused the value: {fault.Message}";
                if (fault is FieldValueException at) ReportAt(kv.Value, at, message, ctx);
                else ctx.Errors.Add(kv.Value, message);
            }
        }
    }

    /// <summary>Reports a refused value at the list entry or mapping key it names, and at the character within it.</summary>
    static void ReportAt(YamlNode value, FieldValueException at, string message, BindContext ctx)
    {
        // A negative Item means the whole value is at fault. Otherwise it is a position among the
        // list's entries or the mapping's pairs, and for a mapping the key is marked, not its
        // value. An index past the end falls back to the whole value.
        YamlNode? entry = at.Item < 0 ? null
            : value is YamlSequenceNode seq && at.Item < seq.Children.Count ? seq.Children[at.Item]
            : value is YamlMappingNode map && at.Item < map.Children.Count ? map.Children[at.Item].Key
            : null;
        if (entry == null)
        {
            ctx.Errors.Add(value, message);
            return;
        }
        // A single-line scalar's characters sit one column each after its start (and its opening quote).
        long column = entry.Start.Column;
        // With an entry starting at column 10 and an Offset of 3, a plain scalar is reported at
        // column 13 and a quoted one at 14. A scalar over several lines keeps its start column,
        // because an offset into it no longer maps to one line.
        if (entry is YamlScalarNode s && entry.Start.Line == entry.End.Line)
            column += at.Offset + (s.Style is YamlDotNet.Core.ScalarStyle.SingleQuoted or YamlDotNet.Core.ScalarStyle.DoubleQuoted ? 1 : 0);
        ctx.Errors.Add(entry.Start.Line, column, message);
    }

    /// <summary>
    /// A getter may run game code that throws. That counts as having no current value, so binding
    /// can still go on to set the field.
    /// </summary>
    static object? SafeGet(MemberTable.Slot slot, object target)
    {
        try { return slot.Get(target); }
        catch (Exception) { return null; }
    }

    /// <summary>Converts a node to <paramref name="type"/>; <paramref name="existing"/> is the field's current value (records merge into it).</summary>
    public static bool TryConvert(YamlNode node, Type type, object? existing, BindContext ctx, string what, out object? value)
    {
        value = null;
        var nullable = Nullable.GetUnderlyingType(type);
        if (YamlText.IsNull(node))
        {
            // An empty value is accepted wherever the type can hold null, but lists and arrays get
            // an empty collection, so code that loops over the field needs no null check. Other
            // reference types and nullable values become null.
            if (!type.IsValueType || nullable != null)
            {
                value = IsList(type) ? Activator.CreateInstance(type) : type.IsArray ? Array.CreateInstance(type.GetElementType()!, 0) : null;
                return true;
            }
            // Writing color: #FF0000 without quotes gives an empty value, since YAML drops
            // everything from the # on. The hint explains that, because the error would otherwise
            // only say the value is null.
            return Wrong(node, type, ctx, what, type == typeof(Color) ? "a bare # starts a comment: quote it, \"#RRGGBB\"" : null);
        }
        // From here on int? is handled as int. A boxed int can be stored in an int? field, so the
        // result needs no wrapping.
        if (nullable != null) type = nullable;

        // The order of these tests matters. bool is itself a primitive, so it must be caught
        // before the number branch, and the engine's own types and collections come before the
        // record test and the refusal of other value types and enumerables. A new special type
        // belongs above those general tests.
        if (type == typeof(string))
        {
            if (node is not YamlScalarNode s) return Wrong(node, type, ctx, what);
            value = s.Value ?? "";
            return true;
        }
        if (type == typeof(bool)) return ConvertBool(node, ctx, what, out value);
        if (type.IsEnum) return ConvertEnum(node, type, ctx, what, out value);
        if (type.IsPrimitive || type == typeof(decimal)) return ConvertNumber(node, type, ctx, what, out value);
        if (type == typeof(Vector2)) return ConvertFloats(node, ["x", "y"], 2, 2, ctx, what, type, out value, f => new Vector2(f[0], f[1]));
        // Two numbers are enough for a Vector3: [4, 5] gives (4, 5, 0).
        if (type == typeof(Vector3)) return ConvertFloats(node, ["x", "y", "z"], 2, 3, ctx, what, type, out value, f => new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f));
        if (type == typeof(Vector4)) return ConvertFloats(node, ["x", "y", "z", "w"], 4, 4, ctx, what, type, out value, f => new Vector4(f[0], f[1], f[2], f[3]));
        // Three numbers are Euler angles and four are raw quaternion components, which are
        // normalised so that a hand-typed rotation has unit length. The mapping form knows only x,
        // y and z, so it is read as angles.
        if (type == typeof(Quaternion))
            return ConvertFloats(node, ["x", "y", "z"], 3, 4, ctx, what, type, out value,
                f => f.Length == 4 ? Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3])) : Quaternion.Euler(f[0], f[1], f[2]));
        if (type == typeof(Color)) return ConvertColor(node, ctx, what, out value);
        if (type == typeof(Rect)) return ConvertFloats(node, ["x", "y", "width", "height"], 4, 4, ctx, what, type, out value, f => new Rect(f[0], f[1], f[2], f[3]));
        if (type == typeof(LayerMask)) return ConvertLayerMask(node, ctx, what, out value);
        if (type == typeof(EventList) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(EventList<>)))
            return ConvertEventList(node, type, existing, ctx, what, out value);
        if (type == typeof(EventCall)) return ConvertEventCall(node, ctx, what, out value);
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
            return ConvertSceneObject(node, type, ctx, what, out value);
        if (type.IsArray) return ConvertArray(node, type.GetElementType()!, ctx, what, out value);
        if (IsList(type)) return ConvertList(node, type, ctx, what, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            return ConvertDictionary(node, type, ctx, what, out value);
        // Records must be tested before the next line, which refuses the value types left over; a
        // [Serializable] struct would otherwise be turned away.
        if (IsRecord(type)) return ConvertRecord(node, type, existing, ctx, what, out value);
        // These types have no file form: nothing tells which class to create for an object or
        // interface field, or how to fill an unknown struct or collection. The message names the
        // field's type instead of blaming the value.
        if (type == typeof(object) || typeof(IEnumerable).IsAssignableFrom(type) || type.IsInterface || type.IsValueType)
        {
            ctx.Errors.Add(node, $"{what}: a field of type {TypeName(type)} cannot be set from a file");
            return false;
        }
        // A class that reaches this point is taken as an asset type, and the node must name an
        // asset of it.
        return ConvertAsset(node, type, ctx, what, out value);
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>A plain data record of the game: [Serializable], not a framework type, constructible without arguments.</summary>
#pragma warning disable SYSLIB0050 // [Serializable] marks the game's data records; it is not used for formatters here
    internal static bool IsRecord(Type t)
        => t.IsSerializable && !t.IsPrimitive && !t.IsEnum
           && !(t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)
           && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null);
#pragma warning restore SYSLIB0050

    /// <summary>
    /// Gives types the names used in error messages: C# keywords for common ones, and generics
    /// without the arity mark, so List`1 of Int32 prints as List&lt;int&gt;. It calls itself for
    /// element and argument types.
    /// </summary>
    internal static string TypeName(Type t)
    {
        if (t == typeof(float)) return "float";
        if (t == typeof(int)) return "int";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t == typeof(double)) return "double";
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            string n = t.Name[..t.Name.IndexOf('`')];
            return $"{n}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
        }
        return t.Name;
    }

    /// <summary>
    /// Reports the mismatch and returns false, so that a converter can report and fail in one
    /// return statement. The hint, when given, follows in brackets and says what would have been
    /// accepted.
    /// </summary>
    static bool Wrong(YamlNode node, Type type, BindContext ctx, string what, string? hint = null)
    {
        ctx.Errors.Add(node, $"wrong value type for {what}: expected {TypeName(type)}, got {YamlText.KindName(node)}{(hint == null ? "" : " (" + hint + ")")}");
        return false;
    }

    // ---- scalars ----

    static bool ConvertBool(YamlNode node, BindContext ctx, string what, out object? value)
    {
        value = null;
        string? s = YamlText.Scalar(node);
        // Case is ignored, so True, YES and Off are accepted. A node without scalar text gives
        // null here, matches no case and ends in the error below.
        switch (s?.ToLowerInvariant())
        {
            case "true" or "yes" or "on": value = true; return true;
            case "false" or "no" or "off": value = false; return true;
        }
        return Wrong(node, typeof(bool), ctx, what);
    }

    /// <summary>
    /// Handles YAML's spellings of infinity and NaN, which double.TryParse does not know, then
    /// falls back to the usual float syntax. It accepts values that are not finite; TryFiniteNumber
    /// is what turns them away.
    /// </summary>
    internal static bool TryParseDouble(string s, out double d)
    {
        switch (s)
        {
            case ".inf" or ".Inf" or "+.inf": d = double.PositiveInfinity; return true;
            case "-.inf" or "-.Inf": d = double.NegativeInfinity; return true;
            case ".nan" or ".NaN": d = double.NaN; return true;
        }
        return double.TryParse(s, NumberStyles.Float, Inv, out d);
    }

    /// <summary>
    /// A number a field can hold: finite, and within a float's range when it goes into floats.
    /// NaN or an infinity would flow into transforms and physics and break them every frame, so it
    /// is a fault here and the field keeps its default.
    /// </summary>
    internal static bool TryFiniteNumber(YamlNode node, bool intoFloat, BindContext ctx, string what, out double d)
    {
        string? s = YamlText.Scalar(node);
        if (s == null || !TryParseDouble(s, out d)) { d = 0; return Wrong(node, intoFloat ? typeof(float) : typeof(double), ctx, what); }
        // This catches the written .inf and .nan as well as a literal such as 1e999, which .NET
        // parses to infinity instead of failing.
        if (!double.IsFinite(d)) { ctx.Errors.Add(node, $"{what}: {s} is not a finite number"); return false; }
        // 1e39 is a valid double but above float's limit of about 3.4e38, so the later cast would
        // turn it into infinity. Testing before the cast keeps that out of the field.
        if (intoFloat && System.Math.Abs(d) > float.MaxValue) { ctx.Errors.Add(node, $"{what}: {s} is out of range for float"); return false; }
        return true;
    }

    /// <summary>
    /// Covers char, the floating types and decimal, and the integer types, in that order. Text that
    /// is not a number is a type error, while a number too large for the field gets its own range
    /// message.
    /// </summary>
    static bool ConvertNumber(YamlNode node, Type type, BindContext ctx, string what, out object? value)
    {
        value = null;
        string? s = YamlText.Scalar(node);
        if (s == null) return Wrong(node, type, ctx, what);
        if (type == typeof(char))
        {
            if (s.Length != 1) return Wrong(node, type, ctx, what, "one character");
            value = s[0];
            return true;
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            // Parsing first lets the error name the field's real type. TryFiniteNumber parses
            // again but knows only float and double, so a decimal field would be reported as
            // float.
            if (!TryParseDouble(s, out _)) return Wrong(node, type, ctx, what);
            if (!TryFiniteNumber(node, type != typeof(double), ctx, what, out double d)) return false;
            // decimal ends near 7.9e28, well inside float's range, so it needs its own limit; a
            // cast beyond it throws.
            if (type == typeof(decimal) && System.Math.Abs(d) > (double)decimal.MaxValue) { ctx.Errors.Add(node, $"{what}: {s} is out of range for decimal"); return false; }
            value = type == typeof(float) ? (float)d : type == typeof(double) ? d : (object)(decimal)d;
            return true;
        }
        // Integers of each size are read as long first and narrowed below. 0xFF gives 255; the
        // prefix is cut off because HexNumber parsing does not accept it.
        bool ok = s.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            ? long.TryParse(s.AsSpan(2), NumberStyles.HexNumber, Inv, out long l)
            : long.TryParse(s, NumberStyles.Integer, Inv, out l);
        if (!ok)
        {
            // Only chooses the hint: 1.5 in an int field is told that a whole number is expected,
            // while abc gets the plain type error.
            bool fractional = double.TryParse(s, NumberStyles.Float, Inv, out _);
            return Wrong(node, type, ctx, what, fractional ? "a whole number" : null);
        }
        try
        {
            // ChangeType checks the range, so 300 for a byte throws OverflowException and is
            // reported instead of wrapping round to 44.
            value = Convert.ChangeType(l, type, Inv);
            return true;
        }
        catch (OverflowException)
        {
            ctx.Errors.Add(node, $"{what}: {s} is out of range for {TypeName(type)}");
            return false;
        }
    }

    static bool ConvertEnum(YamlNode node, Type type, BindContext ctx, string what, out object? value)
    {
        value = null;
        // A list is allowed only for a [Flags] enum, and its entries are combined with OR: entries
        // worth 1 and 4 give 5. An empty list gives 0, and one bad entry fails the whole value.
        if (node is YamlSequenceNode seq && type.IsDefined(typeof(FlagsAttribute), false))
        {
            long bits = 0;
            foreach (var item in seq.Children)
            {
                if (!ConvertEnum(item, type, ctx, what, out var part)) return false;
                bits |= Convert.ToInt64(part, Inv);
            }
            value = Enum.ToObject(type, bits);
            return true;
        }
        string? s = YamlText.Scalar(node);
        if (s == null) return Wrong(node, type, ctx, what);
        if (long.TryParse(s, NumberStyles.Integer, Inv, out long n))
        {
            // ToObject accepts any number, so an undefined one has to be refused here. Flags enums
            // are exempt, because a combination such as 5 is usually not a named member.
            value = Enum.ToObject(type, n);
            if (!Enum.IsDefined(type, value) && !type.IsDefined(typeof(FlagsAttribute), false))
            {
                ctx.Errors.Add(node, $"{what}: {s} is not a value of {type.Name}");
                return false;
            }
            return true;
        }
        // The exact spelling is tried first, so that names differing only in case keep their own
        // values; ignoring case is the fallback.
        if (Enum.TryParse(type, s, ignoreCase: false, out value) || Enum.TryParse(type, s, ignoreCase: true, out value)) return true;
        ctx.Errors.Add(node, $"{what}: {s} is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        return false;
    }

    /// <summary>
    /// Shared by the vector, rotation, colour and rectangle types. A list is read by position and
    /// must hold min to max numbers; a mapping is read by key in any order. The floats then go to
    /// make, which has to cope with each allowed length. One bad number fails the whole value.
    /// </summary>
    static bool ConvertFloats(YamlNode node, string[] keys, int min, int max, BindContext ctx, string what, Type type, out object? value, Func<float[], object> make)
    {
        value = null;
        float[] f;
        if (node is YamlSequenceNode seq)
        {
            if (seq.Children.Count < min || seq.Children.Count > max)
                return Wrong(node, type, ctx, what, min == max ? $"{min} numbers" : $"{min} to {max} numbers");
            f = new float[seq.Children.Count];
            for (int i = 0; i < f.Length; i++)
            {
                if (!TryFiniteNumber(seq.Children[i], intoFloat: true, ctx, what, out double d)) return false;
                f[i] = (float)d;
            }
        }
        else if (node is YamlMappingNode map)
        {
            // Every key has a place that starts at 0, so keys left out stay zero: {y: 5} for a
            // Vector3 becomes [0, 5, 0].
            f = new float[System.Math.Max(keys.Length, min)];
            foreach (var kv in map.Children)
            {
                int i = Array.IndexOf(keys, YamlText.KeyText(kv.Key));
                if (i < 0) { ctx.Errors.Add(kv.Key, $"{what}: unknown key {YamlText.KeyText(kv.Key)} (expected {string.Join(", ", keys)})"); return false; }
                if (!TryFiniteNumber(kv.Value, intoFloat: true, ctx, what, out double d)) return false;
                f[i] = (float)d;
            }
        }
        else
        {
            return Wrong(node, type, ctx, what, $"a list like [{string.Join(", ", keys.Select((_, i) => i + 1))}]");
        }
        value = make(f);
        return true;
    }

    static bool ConvertColor(YamlNode node, BindContext ctx, string what, out object? value)
    {
        value = null;
        if (node is YamlScalarNode s)
        {
            if (Color.TryParseHtml(s.Value ?? "", out var c)) { value = c; return true; }
            return Wrong(node, typeof(Color), ctx, what, "\"#RRGGBB\", \"#RRGGBBAA\", a colour name or [r, g, b, a]");
        }
        // An omitted a would come out as 0, fully transparent, so FixAlpha sets it to 1. The list
        // form has no such step because its length shows whether alpha was given.
        if (node is YamlMappingNode)
            return ConvertFloats(node, ["r", "g", "b", "a"], 4, 4, ctx, what, typeof(Color), out value, f => new Color(f[0], f[1], f[2], f[3]))
                   && FixAlpha(node, ref value);
        return ConvertFloats(node, ["r", "g", "b", "a"], 3, 4, ctx, what, typeof(Color), out value, f => new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f));
    }

    // {r, g, b} without an a is opaque.
    static bool FixAlpha(YamlNode node, ref object? value)
    {
        // Looks at the node and not at the colour's alpha, so an explicit a: 0 stays transparent.
        if (YamlText.Get((YamlMappingNode)node, "a") == null && value is Color c) value = new Color(c.r, c.g, c.b, 1f);
        return true;
    }

    static bool ConvertLayerMask(YamlNode node, BindContext ctx, string what, out object? value)
    {
        value = null;
        if (node is YamlScalarNode s)
        {
            // A bare number is the mask's bits, not a layer index: 5 selects layers 0 and 2. The
            // unchecked cast lets 4294967295 become -1, which has all 32 bits set.
            if (long.TryParse(s.Value, NumberStyles.Integer, Inv, out long n)) { value = new LayerMask(unchecked((int)n)); return true; }
            if (s.Value == "Everything") { value = new LayerMask(LayerMask.Everything); return true; }
            if (s.Value == "Nothing") { value = new LayerMask(0); return true; }
        }
        // A single name is treated as a list of one. Everything and Nothing have a meaning only
        // when they stand alone; inside a list they are looked up like any other layer name.
        var items = node is YamlSequenceNode seq ? seq.Children : (IList<YamlNode>)[node];
        int mask = 0;
        foreach (var item in items)
        {
            string? name = YamlText.Scalar(item);
            int layer = name == null ? -1 : Layers.NameToLayer(name);
            if (layer < 0)
            {
                ctx.Errors.Add(item, $"{what}: unknown layer {name ?? YamlText.KindName(item)}");
                return false;
            }
            // Layers 3 and 5 give 8 | 32 = 40. Naming a layer twice changes nothing, and an empty
            // list gives an empty mask.
            mask |= 1 << layer;
        }
        value = new LayerMask(mask);
        return true;
    }

    // ---- collections and records ----

    static bool ConvertArray(YamlNode node, Type element, BindContext ctx, string what, out object? value)
    {
        value = null;
        if (node is not YamlSequenceNode seq) return Wrong(node, element.MakeArrayType(), ctx, what);
        // Bad elements are reported and left at their default; the good ones are kept.
        var arr = Array.CreateInstance(element, seq.Children.Count);
        // Elements are converted with no existing value, so records in an array start from a new
        // instance. The path gains the index, as in Door.keys[2], so a fault points to its
        // element.
        for (int i = 0; i < seq.Children.Count; i++)
            if (TryConvert(seq.Children[i], element, null, ctx, $"{what}[{i}]", out var v)) arr.SetValue(v, i);
        value = arr;
        return true;
    }

    /// <summary>
    /// Builds a new list that replaces the field's old one. Unlike an array, it leaves bad elements
    /// out, so the entries after one move up: with the second of three bad, the third ends at index
    /// 1.
    /// </summary>
    static bool ConvertList(YamlNode node, Type type, BindContext ctx, string what, out object? value)
    {
        value = null;
        if (node is not YamlSequenceNode seq) return Wrong(node, type, ctx, what);
        var element = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type, seq.Children.Count)!;
        for (int i = 0; i < seq.Children.Count; i++)
            if (TryConvert(seq.Children[i], element, null, ctx, $"{what}[{i}]", out var v)) list.Add(v);
        value = list;
        return true;
    }

    /// <summary>
    /// Builds a new map, so default entries in the field do not survive. A value that fails is
    /// reported and its key left out, while the rest are kept.
    /// </summary>
    static bool ConvertDictionary(YamlNode node, Type type, BindContext ctx, string what, out object? value)
    {
        value = null;
        if (node is not YamlMappingNode map) return Wrong(node, type, ctx, what);
        var element = type.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var kv in map.Children)
        {
            string key = YamlText.KeyText(kv.Key);
            if (TryConvert(kv.Value, element, null, ctx, $"{what}.{key}", out var v)) dict[key] = v;
        }
        value = dict;
        return true;
    }

    /// <summary>
    /// Fills a record field by field through BindFields. It succeeds even if some of those fields
    /// were refused, since each has been reported and keeps its default.
    /// </summary>
    static bool ConvertRecord(YamlNode node, Type type, object? existing, BindContext ctx, string what, out object? value)
    {
        value = null;
        if (node is not YamlMappingNode map) return Wrong(node, type, ctx, what, "a mapping of its fields");
        // Reusing the current record keeps the values the file does not mention. The type must
        // match exactly, so an instance of a subclass is replaced by a new one of the declared
        // type. A struct is filled inside its box, and reaches the owner only when the caller
        // stores it.
        object record = existing != null && existing.GetType() == type ? existing : CreateRecord(type);
        BindFields(record, map, ctx);
        value = record;
        return true;
    }

    /// <summary>
    /// Accepts a private parameterless constructor, as IsRecord does, and running it gives the
    /// record its field initialisers' values.
    /// </summary>
    internal static object CreateRecord(Type type)
        => Activator.CreateInstance(type, nonPublic: true) ?? System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);

    // ---- scene objects, prefabs and assets ----

    static bool ConvertSceneObject(YamlNode node, Type type, BindContext ctx, string what, out object? value)
    {
        value = null;
        string? path = null, prefab = null, asset = null;
        // Faults are placed at the inner value once a {ref: ...}, {prefab: ...} or {asset: ...}
        // wrapper has been opened, not at the mapping's start.
        YamlNode at = node;
        if (node is YamlScalarNode s) path = s.Value;
        else if (node is YamlMappingNode map && map.Children.Count == 1)
        {
            var (k, v) = map.Children.First();
            at = v;
            switch (YamlText.KeyText(k))
            {
                case "ref": path = YamlText.Scalar(v); break;
                case "prefab": prefab = YamlText.Scalar(v); break;
                case "asset": asset = YamlText.Scalar(v); break;
            }
        }
        if (path == null && prefab == null && asset == null)
            return Wrong(node, type, ctx, what, "a path, {ref: path}, {prefab: name} or {asset: name}");

        if (asset != null) return ConvertAssetName(at, asset, type, ctx, what, out value);

        GameObject? go;
        string? componentName = null;
        if (prefab != null)
        {
            // Template receives the error sink itself, so when a build exists and returns nothing,
            // no second message is added here. Only a missing build is reported below.
            go = ctx.Build?.Template(prefab, at, ctx.Errors);
            if (go == null)
            {
                if (ctx.Build == null) ctx.Errors.Add(at, $"{what}: prefabs cannot be referenced here");
                return false;
            }
        }
        else
        {
            // The last colon separates a component name from the object path: Root/Door:Hinge
            // gives path Root/Door and component Hinge. Prefab names do not pass through here and
            // are not split.
            int colon = path!.LastIndexOf(':');
            if (colon >= 0)
            {
                componentName = path[(colon + 1)..];
                path = path[..colon];
            }
            go = ctx.Scope.Resolve(path, ctx.Self);
            if (go == null)
            {
                ctx.Errors.Add(at, $"{what}: reference {path} resolves to nothing");
                return false;
            }
        }

        if (type == typeof(GameObject))
        {
            // Refused instead of ignoring the component part, since the author of the file
            // evidently meant something other than the object.
            if (componentName != null)
            {
                ctx.Errors.Add(at, $"{what}: a GameObject field takes an object path, not a component ({componentName})");
                return false;
            }
            value = go;
            return true;
        }
        Component? c = null;
        if (componentName != null)
        {
            // A named component must exist on the object and also fit the field's type, and the
            // two failures have separate messages. Without a name, the field's type alone decides
            // which component is looked up.
            c = go.GetComponent(componentName);
            if (c == null)
            {
                ctx.Errors.Add(at, $"{what}: reference {path}:{componentName} resolves to nothing ({go.name} has no {componentName})");
                return false;
            }
            if (!type.IsInstanceOfType(c))
            {
                ctx.Errors.Add(at, $"{what}: {componentName} is not a {type.Name}");
                return false;
            }
        }
        else
        {
            c = go.GetComponent(type);
            if (c == null)
            {
                ctx.Errors.Add(at, $"{what}: reference {path ?? prefab} resolves to nothing ({go.name} has no {type.Name})");
                return false;
            }
        }
        value = c;
        return true;
    }

    /// <summary>
    /// Takes either a plain name or {asset: name}. A mapping with other keys, or more than one,
    /// gives no name and is reported as a wrong value.
    /// </summary>
    static bool ConvertAsset(YamlNode node, Type type, BindContext ctx, string what, out object? value)
    {
        value = null;
        string? name = node switch
        {
            YamlScalarNode s => s.Value,
            YamlMappingNode m when m.Children.Count == 1 && YamlText.KeyText(m.Children.First().Key) == "asset" => YamlText.Scalar(m.Children.First().Value),
            _ => null,
        };
        if (name == null) return Wrong(node, type, ctx, what, "an asset name");
        return ConvertAssetName(node, name, type, ctx, what, out value);
    }

    static bool ConvertAssetName(YamlNode node, string name, Type type, BindContext ctx, string what, out object? value)
    {
        value = null;
        // Looking up an asset may have to make it, and that can throw. Catching it turns one
        // broken asset into a fault on this field, and binding goes on.
        try
        {
            if (Assets.TryGet(type, name, out var asset)) { value = asset; return true; }
        }
        catch (Exception e)
        {
            ctx.Errors.Add(node, $"{what}: asset {name} ({TypeName(type)}) could not be made: {e.Message}");
            return false;
        }
        ctx.Errors.Add(node, $"{what}: unknown asset {name} ({TypeName(type)})");
        return false;
    }

    // ---- event lists ----

    static bool ConvertEventList(YamlNode node, Type type, object? existing, BindContext ctx, string what, out object? value)
    {
        value = null;
        // Accepts a list of calls directly or wrapped as {calls: [...]}. With any other shape seq
        // stays null, and the error is returned before the existing list is touched.
        YamlSequenceNode? seq = node as YamlSequenceNode;
        if (node is YamlMappingNode map && map.Children.Count == 1 && YamlText.KeyText(map.Children.First().Key) == "calls")
            seq = map.Children.First().Value as YamlSequenceNode;
        if (seq == null) return Wrong(node, type, ctx, what, "a list of calls");
        // The existing event list is kept and refilled, so code that already holds it sees the new
        // calls.
        var list = existing ?? Activator.CreateInstance(type)!;
        // The field is found by its name as text, because the generic event lists share no type
        // that is used here. Renaming calls, or making it non-public, would compile and then fail
        // at run time.
        var calls = (List<EventCall>)type.GetField("calls")!.GetValue(list)!;
        // The file's calls replace those set by default; they are not added to them. An empty list
        // therefore clears the event.
        calls.Clear();
        for (int i = 0; i < seq.Children.Count; i++)
            if (ConvertEventCall(seq.Children[i], ctx, $"{what}[{i}]", out var call)) calls.Add((EventCall)call!);
        value = list;
        return true;
    }

    /// <summary>
    /// The order is significant: a key's position plus one is cast to EventArgument, so string at
    /// index 2 becomes value 3. Keep it in step with that enum, where None takes no key.
    /// </summary>
    static readonly string[] argumentKeys = ["int", "float", "string", "bool", "object"];

    /// <summary>
    /// Gathers the nodes first, because the keys may come in any order, then resolves the target,
    /// converts the argument and checks the method. Any fault drops the whole call, so a call that
    /// is kept has a target, component and method that were found.
    /// </summary>
    static bool ConvertEventCall(YamlNode node, BindContext ctx, string what, out object? value)
    {
        value = null;
        if (node is not YamlMappingNode map) return Wrong(node, typeof(EventCall), ctx, what, "{target: path, component: Type, method: Name}");
        var call = new EventCall();
        YamlNode? targetNode = null, methodNode = null, componentNode = null, argNode = null;
        foreach (var kv in map.Children)
        {
            string key = YamlText.KeyText(kv.Key);
            switch (key)
            {
                case "target": targetNode = kv.Value; break;
                case "component": componentNode = kv.Value; break;
                case "method": methodNode = kv.Value; break;
                default:
                    int arg = Array.IndexOf(argumentKeys, key);
                    if (arg < 0) { ctx.Errors.Add(kv.Key, $"{what}: unknown key {key} in a call (target, component, method, int, float, string, bool, object)"); return false; }
                    if (argNode != null) { ctx.Errors.Add(kv.Key, $"{what}: a call takes one argument at most"); return false; }
                    argNode = kv.Value;
                    call.argument = (EventArgument)(arg + 1);
                    break;
            }
        }
        if (targetNode == null || methodNode == null || componentNode == null)
        {
            ctx.Errors.Add(node, $"{what}: a call needs target, component and method");
            return false;
        }
        // Calls the scene converter directly, since TryConvert would accept an empty value as a
        // null object, and the check of the component below needs a real target.
        if (!ConvertSceneObject(targetNode, typeof(GameObject), ctx, what + ".target", out var target)) return false;
        call.target = (GameObject)target!;
        call.component = YamlText.Scalar(componentNode) ?? "";
        call.method = YamlText.Scalar(methodNode) ?? "";
        // The argument key chose the kind, so argNode is set in every case but None. Each case
        // converts to the matching type and stores the result in the field for that kind.
        bool ok = call.argument switch
        {
            EventArgument.None => true,
            EventArgument.Int => Set(argNode!, typeof(int), v => call.intArgument = (int)v!),
            EventArgument.Float => Set(argNode!, typeof(float), v => call.floatArgument = (float)v!),
            EventArgument.String => Set(argNode!, typeof(string), v => call.stringArgument = (string)v!),
            EventArgument.Bool => Set(argNode!, typeof(bool), v => call.boolArgument = (bool)v!),
            EventArgument.Object => Set(argNode!, typeof(GameObject), v => call.objectArgument = (EngineObject?)v),
            _ => false,
        };
        if (!ok) return false;
        if (!CheckCallTarget(call, componentNode, methodNode, ctx, what)) return false;
        value = call;
        return true;

        bool Set(YamlNode n, Type t, Action<object?> assign)
        {
            // Without a colon the argument is read as a GameObject, whose converter refuses
            // component paths; asking for Component here lets Root/Door:Hinge through.
            if (call.argument == EventArgument.Object && n is YamlScalarNode os && os.Value?.Contains(':') == true)
            {
                // An object argument may name a component: "Path:Type".
                if (!ConvertSceneObject(n, typeof(Component), ctx, what, out var comp)) return false;
                assign(comp);
                return true;
            }
            if (!TryConvert(n, t, null, ctx, what, out var v)) return false;
            assign(v);
            return true;
        }
    }

    /// <summary>The bound component must be on the target and have a public method of that name taking the argument.</summary>
    static bool CheckCallTarget(EventCall call, YamlNode componentNode, YamlNode methodNode, BindContext ctx, string what)
    {
        Type type;
        // GameObject is not a component and GetComponent is not asked for it; the name stands for
        // the target object itself.
        if (call.component == "GameObject") type = typeof(GameObject);
        else
        {
            var c = call.target!.GetComponent(call.component);
            if (c == null)
            {
                ctx.Errors.Add(componentNode, $"{what}: {call.target.name} has no component {call.component}");
                return false;
            }
            type = c.GetType();
        }
        int wanted = call.argument == EventArgument.None ? 0 : 1;
        // A method matches by name and by having no parameter, or exactly one when an argument was
        // given. Checking at load time puts a misspelt name in the log with its line, before the
        // event is ever raised.
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == call.method && !m.IsGenericMethodDefinition && m.GetParameters().Length == wanted) return true;
        ctx.Errors.Add(methodNode, $"{what}: {type.Name} has no public method {call.method} taking {(wanted == 0 ? "no argument" : call.argument.ToString().ToLowerInvariant())}");
        return false;
    }
}
