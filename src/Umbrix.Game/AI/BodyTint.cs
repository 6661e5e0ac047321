using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Paints an enemy's part: the renderer on this object gets a lit material of <see cref="color"/>
/// (and <see cref="glow"/> as emission, for eyes that show in the dark). Parts of one colour share
/// one material, so the four enemies stay a handful of materials.
/// </summary>
public class BodyTint : MonoBehaviour
{
    public Color color = Color.white;
    public Color glow = Color.black;

    static readonly Dictionary<(Color, Color), Material> shared = [];

    protected override void Awake()
    {
        var r = GetComponent<Renderer>();
        if (r == null) return;
        if (!shared.TryGetValue((color, glow), out var m) || m == null)
        {
            m = new Material(Shader.Find("Standard")) { name = "Enemy", color = color };
            if (glow != Color.black) m.SetColor(Material.EmissionName, glow);
            shared[(color, glow)] = m;
        }
        r.sharedMaterial = m;
    }
}
