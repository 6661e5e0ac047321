
namespace Umbrix.Engine;

/// <summary>
/// The enabled cameras, renderers and lights, kept by the components themselves as they are
/// enabled and disabled, so drawing walks short lists and never searches the scene.
/// </summary>
internal static class RenderWorld
{
    public static readonly List<Camera> cameras = [];
    public static readonly List<Renderer> renderers = [];
    public static readonly List<Light> lights = [];
    static bool camerasDirty;

    public static void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); camerasDirty = true; }
    public static void Remove(Camera c) => cameras.Remove(c);
    public static void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
        if (r.gameObject.isStatic && r.batch == null) StaticBatching.pending.Add(r);
    }
    public static void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].registryIndex = i;
        renderers.RemoveAt(last);
        r.registryIndex = -1;
    }
    public static void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    public static void Remove(Light l) => lights.Remove(l);

    /// <summary>Cameras in drawing order: ascending depth, then the order they were enabled.</summary>
    public static void SortCameras()
    {
        // Insertion sort is stable and the list is tiny.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].depth > c.depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
        camerasDirty = false;
    }

    public static void Clear()
    {
        cameras.Clear();
        foreach (var r in renderers) r.registryIndex = -1;
        renderers.Clear();
        lights.Clear();
    }
}
