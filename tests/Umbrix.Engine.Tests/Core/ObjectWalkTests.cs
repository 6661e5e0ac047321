namespace Umbrix.Engine.Tests;

/// <summary>The walk over every loaded object behind AllObjects and the finds: its order, walks inside walks, and no garbage.</summary>
public class ObjectWalkTests
{
    sealed class Marker : MonoBehaviour { }

    public ObjectWalkTests() => Runtime.Reset();

    static GameObject Make(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform);
        go.AddComponent<Marker>();
        return go;
    }

    static string Names(IEnumerable<GameObject> objects) => string.Join(" ", objects.Select(o => o.name));

    // Two scenes; the second is the active one, so its objects come first.
    static void TwoScenes()
    {
        var other = Runtime.CreateScene("Other");
        Runtime.SetActiveScene(other);
        var o = Make("o");
        Make("o1", o);
        var level = Runtime.CreateScene("Level");
        Runtime.SetActiveScene(level);
        var a = Make("a");
        var a1 = Make("a1", a);
        Make("a1x", a1);
        Make("a2", a);
        Make("b");
    }

    [Fact]
    public void Objects_come_parent_first_children_in_order_the_active_scene_first()
    {
        TwoScenes();
        const string order = "a a1 a1x a2 b o o1";
        Assert.Equal(order, Names(Runtime.AllObjects()));
        Assert.Equal(order, Names(Object.FindObjectsOfType<Marker>().Select(m => m.gameObject)));

        // A walk inside a walk sees everything too, and the outer one goes on where it was.
        var seen = new List<string>();
        foreach (var go in Runtime.AllObjects())
        {
            seen.Add(go.name);
            if (go.name == "a1") Assert.Equal(order, Names(Runtime.AllObjects()));
        }
        Assert.Equal(order, string.Join(" ", seen));

        // Children are counted as the walk reaches them: one added under an object the walk is
        // still inside is walked, one under an object it has left is not, nor a new root.
        seen.Clear();
        foreach (var go in Runtime.AllObjects())
        {
            seen.Add(go.name);
            if (go.name == "a1x") { Make("a3", GameObject.Find("a")); Make("a1y", GameObject.Find("a1")); }
            if (go.name == "b") { Make("a1xz", GameObject.Find("a1x")); Make("c"); }
        }
        Assert.Equal("a a1 a1x a1y a2 a3 b o o1", string.Join(" ", seen));
    }

    [Fact]
    public void Finding_an_object_leaves_nothing_behind()
    {
        TwoScenes();
        GameObject.Find("a")!.SetActive(false);
        _ = Object.FindObjectOfType<Camera>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var missing = Object.FindObjectOfType<Camera>(includeInactive: true);
        var first = Object.FindObjectOfType<Marker>();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(missing);
        Assert.Equal("b", first!.gameObject.name);   // "a" and its children are switched off
        Assert.Equal(0L, allocated);
    }
}
