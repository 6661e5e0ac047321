using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Names the objects of a level the same way in every run: the path of names from the level's
/// root ("WestWingThings/StoreDoor/Hinge/Door"). Two objects of one kind with the same path (two
/// prefab copies nobody renamed) get "#2", "#3" … in the level's own order, which a fresh load
/// of the same level repeats.
/// </summary>
public static class LevelObjectIds
{
    /// <summary>Every component of type T in the loaded scenes, active or not, by its id.</summary>
    public static Dictionary<string, T> Of<T>() where T : Component
    {
        var found = EngineObject.FindObjectsOfType<T>(includeInactive: true);
        var byId = new Dictionary<string, T>(found.Length, StringComparer.Ordinal);
        foreach (var c in found)
        {
            if (!c) continue;
            string path = PathOf(c.transform);
            string id = path;
            for (int n = 2; byId.ContainsKey(id); n++) id = path + "#" + n;
            byId[id] = c;
        }
        return byId;
    }

    /// <summary>The id of one component (the same as <see cref="Of{T}"/> gives it).</summary>
    public static string IdOf<T>(T component) where T : Component
    {
        foreach (var (id, c) in Of<T>()) if (ReferenceEquals(c, component)) return id;
        return PathOf(component.transform);
    }

    public static string PathOf(Transform t)
    {
        // The names from the root down, joined once (a save asks for every fixture's path).
        int depth = 0;
        for (var p = t; p != null; p = p.parent) depth++;
        if (depth == 1) return t.gameObject.name;
        var names = new string[depth];
        for (var p = t; p != null; p = p.parent) names[--depth] = p.gameObject.name;
        return string.Join('/', names);
    }
}
