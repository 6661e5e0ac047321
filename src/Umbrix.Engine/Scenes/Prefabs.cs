using YamlDotNet.RepresentationModel;

namespace Umbrix.Engine;

/// <summary>A prefab's file as read: its root object node (null when unreadable) and the faults of reading it.</summary>
internal sealed record PrefabSource(string Name, string File, YamlNode? Root, IReadOnlyList<SceneError> ParseErrors);

/// <summary>
/// Prefab files: <c>Prefabs/NAME.yaml</c> under the content folder (NAME may hold sub-folders,
/// "Doors/Wooden"; a plain name is also looked for in sub-folders), or texts registered from code
/// (tests, generated content), which win over files. Parsed files are cached until they change.
/// </summary>
public static class Prefabs
{
    static readonly object gate = new();
    static readonly Dictionary<string, string> registered = new(StringComparer.Ordinal);
    static readonly Dictionary<string, (DateTime stamp, PrefabSource source)> parsed = new(StringComparer.Ordinal);

    /// <summary>Makes a prefab available by name from YAML text (kept across runtime resets).</summary>
    public static void Register(string name, string yaml)
    {
        lock (gate)
        {
            registered[name] = yaml;
            parsed.Remove("text:" + name);
        }
    }

    public static void Unregister(string name)
    {
        lock (gate)
        {
            registered.Remove(name);
            parsed.Remove("text:" + name);
        }
    }

    public static void ClearRegistered()
    {
        lock (gate)
        {
            registered.Clear();
            parsed.Clear();
        }
    }

    /// <summary>The prefab's file path under the content folder, or null.</summary>
    public static string? FindFile(string contentRoot, string name)
    {
        string folder = Path.Combine(contentRoot, "Prefabs");
        string direct = Path.GetFullPath(Path.Combine(folder, name + ".yaml"));
        // A name never reaches outside the prefab folder.
        if (!direct.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (File.Exists(direct)) return direct;
        if (name.Contains('/') || !Directory.Exists(folder)) return null;
        var matches = Directory.GetFiles(folder, name + ".yaml", SearchOption.AllDirectories);
        Array.Sort(matches, StringComparer.Ordinal);
        return matches.Length > 0 ? matches[0] : null;
    }

    /// <summary>Every prefab file under the content folder, with the name that places it.</summary>
    public static IEnumerable<(string name, string file)> AllFiles(string contentRoot)
    {
        string folder = Path.Combine(contentRoot, "Prefabs");
        if (!Directory.Exists(folder)) yield break;
        var files = Directory.GetFiles(folder, "*.yaml", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            string rel = Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/');
            yield return (rel[..^".yaml".Length], f);
        }
    }

    internal static PrefabSource? Find(string contentRoot, string name)
    {
        lock (gate)
        {
            if (registered.TryGetValue(name, out var text))
            {
                string key = "text:" + name;
                if (parsed.TryGetValue(key, out var hit)) return hit.source;
                var src = Parse(name, $"<prefab {name}>", text);
                parsed[key] = (DateTime.MinValue, src);
                return src;
            }
        }
        string? file = FindFile(contentRoot, name);
        if (file == null) return null;
        DateTime stamp = File.GetLastWriteTimeUtc(file);
        lock (gate)
        {
            if (parsed.TryGetValue(file, out var hit) && hit.stamp == stamp) return hit.source;
        }
        string body;
        try { body = File.ReadAllText(file); }
        catch (IOException e) { return new PrefabSource(name, file, null, [new SceneError(file, 0, 0, $"cannot read the prefab: {e.Message}")]); }
        catch (UnauthorizedAccessException e) { return new PrefabSource(name, file, null, [new SceneError(file, 0, 0, $"cannot read the prefab: {e.Message}")]); }
        var source = Parse(name, Relative(contentRoot, file), body);
        lock (gate) parsed[file] = (stamp, source);
        return source;
    }

    static PrefabSource Parse(string name, string file, string text)
    {
        var errors = new List<SceneError>();
        var root = YamlText.Parse(text, new ErrorSink(file, errors));
        if (root == null && errors.Count == 0) errors.Add(new SceneError(file, 0, 0, "the prefab file is empty"));
        return new PrefabSource(name, file, root, errors);
    }

    internal static string Relative(string contentRoot, string file)
    {
        try
        {
            string rel = Path.GetRelativePath(contentRoot, file);
            return rel.StartsWith("..", StringComparison.Ordinal) ? file : rel.Replace(Path.DirectorySeparatorChar, '/');
        }
        catch (ArgumentException) { return file; }
    }

    /// <summary>
    /// A prefab as a template object, for <c>Resources.Load&lt;GameObject&gt;(name)</c> and fields
    /// bound with <c>{prefab: name}</c>: built and bound, outside every scene, never woken, so
    /// <see cref="EngineObject.Instantiate{T}(T)"/> makes live copies of it. Faults are logged.
    /// </summary>
    public static GameObject? LoadTemplate(string name)
    {
        var errors = new List<SceneError>();
        Runtime.Suspend();
        GameObject? go;
        try
        {
            var build = new SceneBuild(Application.contentPath, errors, dryRun: false);
            go = build.Template(name, null, new ErrorSink($"<prefab {name}>", errors));
            build.BindAll();
        }
        finally
        {
            Runtime.Resume([]);
        }
        foreach (var e in errors) Debug.LogError(e.ToString());
        return go;
    }

    static bool providerAdded;

    /// <summary>Lets <c>Resources.Load&lt;GameObject&gt;</c> find prefabs by name.</summary>
    internal static void EnsureAssetProvider()
    {
        lock (gate)
        {
            if (providerAdded) return;
            providerAdded = true;
        }
        Assets.AddProvider(static (type, name) => type == typeof(GameObject) && Find(Application.contentPath, name) != null ? LoadTemplate(name) : null);
    }
}
