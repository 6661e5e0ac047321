using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Gives a model part its own colour (wax, brass, glass, a glowing flame) on top of one of the
/// generated materials. Parts with the same paint share one material, so copies still draw together.
/// </summary>
public sealed class PaintedSurface : MonoBehaviour
{
    public Color color = Color.white;
    /// <summary>Added light of its own (flames, lenses); black for none.</summary>
    public Color emission = Color.black;
    public MaterialMode renderMode = MaterialMode.Opaque;

    static readonly Dictionary<(Material?, Color, Color, MaterialMode), Material> shared = [];

    protected override void Awake()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer == null) return;
        var source = renderer.sharedMaterial;
        var key = (source, color, emission, renderMode);
        if (!shared.TryGetValue(key, out var m) || m == null)
        {
            m = source != null ? new Material(source) : new Material();
            m.name = (source != null ? source.name : "Default") + " (painted)";
            m.color = color;
            m.SetColor(Material.EmissionName, emission);
            m.renderMode = renderMode;
            shared[key] = m;
        }
        renderer.sharedMaterial = m;
    }
}
