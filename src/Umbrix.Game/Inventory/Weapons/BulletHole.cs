using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>On a bullet-mark template: each mark takes one of the looks at random when it first appears.</summary>
public sealed class BulletHole : MonoBehaviour
{
    public List<Material> BulletHoles = [];

    protected override void Start()
    {
        if (BulletHoles.Count == 0) return;
        var renderer = GetComponentInChildren<MeshRenderer>();
        if (renderer != null) renderer.sharedMaterial = BulletHoles[Umbrix.Engine.Random.Range(0, BulletHoles.Count)];
    }
}
