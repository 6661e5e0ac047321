/*
 * Keeps a scene's root objects in an ordered list, which Transform edits through the internal
 * methods as objects gain a parent, lose one or change their place. The shared None scene stands
 * for no scene at all: it takes no roots and fails IsValid.
 */
namespace Umbrix.Engine;

/// <summary>A loaded scene: a name, its build index, and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = [];

    public string name { get; }
    public string path { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => roots.Count;

    /// <summary>The scene that holds nothing: what a detached object reports.</summary>
    public static readonly Scene None = new("", "", -1) { isLoaded = false };

    public Scene(string name, string path = "", int buildIndex = -1)
    {
        this.name = name;
        this.path = path;
        this.buildIndex = buildIndex;
    }

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(roots);
    }

    public bool IsValid() => this != None;

    internal void AddRoot(GameObject go)
    {
        if (this == None) return;
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        // The index counts after the removal, so moving A to 2 in [A, B, C] gives [B, C, A]; an
        // index past the end lands last.
        if (!roots.Remove(go)) return;
        roots.Insert(System.Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => name;
}
