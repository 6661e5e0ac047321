
namespace Umbrix.Engine;

/// <summary>
/// The objects of one file by path ("Player", "Player/Camera"), as the file names them. A prefab
/// is its own scope, so its internal references keep working whatever the placing scene calls it.
/// Paths that start with "." are relative to the object that holds the field ("." itself, ".."
/// its parent, "./Hinge" a child).
/// </summary>
internal sealed class PathScope
{
    readonly Dictionary<string, GameObject> byPath = new(StringComparer.Ordinal);

    public void Register(string path, GameObject go) => byPath.TryAdd(path, go);

    /// <summary>Registers an object and its whole subtree under <paramref name="path"/>, by their current names.</summary>
    public void RegisterTree(string path, GameObject go)
    {
        Register(path, go);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject;
            RegisterTree(path + "/" + c.name, c);
        }
    }

    public GameObject? Resolve(string path, GameObject? self)
    {
        path = path.Trim();
        if (path.Length == 0) return null;
        if (path[0] != '.') return byPath.GetValueOrDefault(path.TrimStart('/'));
        if (self == null) return null;
        Transform? t = self.transform;
        foreach (var part in path.Split('/'))
        {
            if (t == null) return null;
            if (part is "." or "") continue;
            if (part == "..") { t = t.parent; continue; }
            Transform? next = null;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).gameObject.name == part) { next = t.GetChild(i); break; }
            t = next;
        }
        return t?.gameObject;
    }
}
