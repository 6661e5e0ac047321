using System.Reflection;

namespace Umbrix.Engine;

/// <summary>
/// The members a data file may set on a type: its data fields (public, or private with
/// [SerializeField], never [NonSerialized]), and, where no field has the name, public properties
/// with a public setter (so `enabled` or a wrapped field can be written). Cached per type.
/// </summary>
internal sealed class MemberTable
{
    public readonly struct Slot(string name, Type type, FieldInfo? fieldInfo, PropertyInfo? property)
    {
        public string Name { get; } = name;
        public Type Type { get; } = type;
        public bool CanRead => fieldInfo != null || property?.GetMethod is { IsPublic: true };

        public object? Get(object target) => fieldInfo != null ? fieldInfo.GetValue(target) : property!.GetMethod is { IsPublic: true } ? property.GetValue(target) : null;

        public void Set(object target, object? value)
        {
            if (fieldInfo != null) fieldInfo.SetValue(target, value);
            else property!.SetValue(target, value);
        }
    }

    static readonly Dictionary<Type, MemberTable> cache = [];
    static readonly object gate = new();

    readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);

    public static MemberTable Of(Type type)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(type, out var table)) cache[type] = table = new MemberTable(type);
            return table;
        }
    }

    MemberTable(Type type)
    {
        foreach (var f in Cloner.DataFields(type))
            slots.TryAdd(f.Name, new Slot(f.Name, f.FieldType, f, null));
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
            var decl = p.DeclaringType;
            // Identity lives on the object, not on each component; keep it out of component data.
            if (decl == typeof(EngineObject) || decl == typeof(Component)) continue;
            slots.TryAdd(p.Name, new Slot(p.Name, p.PropertyType, null, p));
        }
    }

    public bool TryGet(string name, out Slot slot) => slots.TryGetValue(name, out slot);
}
