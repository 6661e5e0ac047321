using System.Reflection;

namespace Umbrix.Engine;

/// <summary>
/// Component types by the name a data file gives: the simple name (or the full name) of a
/// component class in any loaded assembly. Looked up once per name; an assembly loaded later
/// clears the cache. Two classes with the same simple name are an error unless the file uses
/// the full name.
/// </summary>
public static class ComponentTypes
{
    static readonly object gate = new();
    static Dictionary<string, List<Type>>? byName;
    static readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    // Assemblies loaded since start, and how many there were when the index was built. The load
    // event only counts: it runs inside the runtime's assembly loading, and waiting there for the
    // lock would deadlock against a thread that holds it while listing types (which loads
    // assemblies too). What the building thread itself loads is in the index it builds.
    static int assemblyLoads, indexedAtLoads;
    static int buildingThread;

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
        {
            if (Volatile.Read(ref buildingThread) != Environment.CurrentManagedThreadId) Interlocked.Increment(ref assemblyLoads);
        };
    }

    /// <summary>Finds the component type; on failure <paramref name="error"/> says why (unknown or ambiguous).</summary>
    public static bool TryFind(string name, out Type type, out string error)
    {
        lock (gate)
        {
            if (indexedAtLoads != Volatile.Read(ref assemblyLoads)) byName = null;
            if (byName == null)
            {
                Volatile.Write(ref buildingThread, Environment.CurrentManagedThreadId);
                try { byName = BuildIndex(); }
                finally { Volatile.Write(ref buildingThread, 0); }
            }
            var index = byName;
            error = "";
            if (byFullName.TryGetValue(name, out type!)) return true;
            if (index.TryGetValue(name, out var list))
            {
                if (list.Count == 1) { type = list[0]; return true; }
                error = $"component type {name} is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}; use the full name";
                type = null!;
                return false;
            }
            error = $"unknown component type {name}";
            type = null!;
            return false;
        }
    }

    static bool probed;

    /// <summary>The game's assemblies load lazily; make sure those beside the program are loaded before the index is built.</summary>
    static void LoadProgramAssemblies()
    {
        if (probed) return;
        probed = true;
        try
        {
            var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
            foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "Umbrix*.dll"))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                if (loaded.Contains(name)) continue;
                try { Assembly.Load(AssemblyName.GetAssemblyName(file)); }
                catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException) { }
            }
        }
        catch (IOException) { }
    }

    static Dictionary<string, List<Type>> BuildIndex()
    {
        indexedAtLoads = Volatile.Read(ref assemblyLoads);
        LoadProgramAssemblies();
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        byFullName.Clear();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || IsFramework(asm)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.Where(t => t != null)!]; }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (!index.TryGetValue(t.Name, out var list)) index[t.Name] = list = [];
                if (!list.Contains(t)) list.Add(t);
                if (t.FullName != null) byFullName[t.FullName] = t;
            }
        }
        return index;
    }

    static bool IsFramework(Assembly asm)
    {
        string n = asm.GetName().Name ?? "";
        return n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
            || n == "mscorlib" || n == "netstandard" || n.StartsWith("xunit", StringComparison.Ordinal)
            || n == "YamlDotNet" || n == "Raylib-cs" || n == "Jitter2";
    }
}
