using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Colours every mesh of a figure (its own material copies), so one body serves several characters.</summary>
public class FigureTint : MonoBehaviour
{
    public Color color = Color.white;

    protected override void Awake()
    {
        var renderers = GetComponentsInChildren<MeshRenderer>(true);
        for (int i = 0; i < renderers.Length; i++)
        {
            var m = renderers[i].material;
            if (m != null && renderers[i].gameObject.name != "Eye") m.color = color;
        }
    }
}
