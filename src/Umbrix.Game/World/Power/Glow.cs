using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>The lamps' shared rule: a glowing mesh shines white while its light is on, black while off.</summary>
internal static class Glow
{
    public static void Set(MeshRenderer? mesh, bool on) => Set(mesh, on, Color.white);

    /// <summary>As <see cref="Set(MeshRenderer?, bool)"/>, shining in <paramref name="colour"/> while on (an indicator lamp).</summary>
    public static void Set(MeshRenderer? mesh, bool on, Color colour)
    {
        if (mesh == null) return;
        var m = mesh.material;
        if (m == null) return;
        var want = on ? colour : Color.black;
        // The renderer's material only changes (and is re-uploaded) when the glow does.
        if (m.GetColor(Material.EmissionName) != want) m.SetColor(Material.EmissionName, want);
    }

    /// <summary>The mesh on the light's parent, where the lamp's bulb or shade is.</summary>
    public static MeshRenderer? ParentMesh(Light? light) =>
        light != null && light.transform.parent != null ? light.transform.parent.GetComponent<MeshRenderer>() : null;

    /// <summary>Whether a light shines: its component switched on and its object active.</summary>
    public static bool Shines(Light? light) => light != null && light.enabled && light.gameObject.activeInHierarchy;
}
