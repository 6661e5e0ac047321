using YamlDotNet.RepresentationModel;

namespace Umbrix.Engine;

/// <summary>
/// Reads a scene ahead of its load on a worker thread: the file parsed, the prefabs it places (and
/// theirs) parsed into the prefab cache, and the component names looked up once so the type index
/// is built. The program starts it while the window opens, so the load on the main thread finds
/// the text work done. It touches no game state: parsing is pure, and the prefab cache and the
/// type index take their own locks. A load that finds no read ahead for its file reads it itself.
/// </summary>
internal static class ScenePrefetch
{
    sealed record Ahead(string ContentRoot, string File, Task<(YamlNode? Root, List<SceneError> Errors)> Reading);

    static Ahead? ahead;

    /// <summary>Starts reading <paramref name="file"/> (relative to <paramref name="contentRoot"/>) on a worker thread.</summary>
    public static void Start(string contentRoot, string file, Func<List<SceneError>, YamlNode?> read)
    {
        ahead = new Ahead(contentRoot, file, Task.Run(() =>
        {
            var errors = new List<SceneError>();
            var root = read(errors);
            if (root != null) WarmUp(contentRoot, root, new HashSet<string>(StringComparer.Ordinal));
            return (root, errors);
        }));
    }

    /// <summary>
    /// The parsed scene when it was read ahead (waiting for the reader if it is not done), with its
    /// faults added to <paramref name="errors"/>; false when this file was not the one read ahead.
    /// </summary>
    public static bool TryTake(string contentRoot, string file, List<SceneError> errors, out YamlNode? root)
    {
        root = null;
        var a = ahead;
        // Whatever load comes first ends the read ahead: a file read long before its load could
        // have changed since.
        ahead = null;
        if (a == null || a.ContentRoot != contentRoot || a.File != file) return false;
        try
        {
            var (parsed, found) = a.Reading.GetAwaiter().GetResult();
            errors.AddRange(found);
            root = parsed;
            return true;
        }
        catch (Exception e)
        {
            // The reader itself failed: the load reads the file again and reports what it finds.
            Debug.Log($"Reading {file} ahead failed ({e.Message}); reading it now.");
            return false;
        }
    }

    /// <summary>Parses the prefabs placed under <paramref name="node"/> and looks up its component types.</summary>
    static void WarmUp(string contentRoot, YamlNode node, HashSet<string> seen)
    {
        var stack = new Stack<YamlNode>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            switch (stack.Pop())
            {
                case YamlMappingNode map:
                    foreach (var kv in map.Children)
                    {
                        string key = kv.Key is YamlScalarNode k ? k.Value ?? "" : "";
                        if (key == "prefab" && kv.Value is YamlScalarNode p && p.Value is { Length: > 0 } name && seen.Add(name))
                        {
                            if (Prefabs.Find(contentRoot, name)?.Root is { } prefabRoot) stack.Push(prefabRoot);
                        }
                        else if (key == "components" && kv.Value is YamlMappingNode components)
                        {
                            foreach (var c in components.Children)
                                if (c.Key is YamlScalarNode { Value: { Length: > 0 } type } && seen.Add("component:" + type))
                                    ComponentTypes.TryFind(type, out _, out _);
                        }
                        stack.Push(kv.Value);
                    }
                    break;
                case YamlSequenceNode seq:
                    foreach (var item in seq.Children) stack.Push(item);
                    break;
            }
        }
    }

    internal static void Forget() => ahead = null;
}
