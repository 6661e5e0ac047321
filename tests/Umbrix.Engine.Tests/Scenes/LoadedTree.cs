namespace Umbrix.Engine.Tests;

/// <summary>The last load's objects as an indented list of names, one per line, for comparing two loads.</summary>
static class LoadedTree
{
    public static string Describe()
    {
        var lines = new List<string>();
        void Walk(Transform t, string indent)
        {
            lines.Add(indent + t.name);
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), indent + "  ");
        }
        foreach (var root in SceneManager.lastLoad!.Roots) Walk(root.transform, "");
        return string.Join("\n", lines);
    }
}
