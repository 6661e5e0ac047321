using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Makes the ripples on a water sheet's material sway to and fro, slowly, as still water moves
/// under a draught. The sway follows the game clock, so several sheets sharing the material move
/// together and it stands still while the game is paused.
/// </summary>
public sealed class WaterSheen : MonoBehaviour
{
    /// <summary>How far the ripples sway, in repeats of the picture.</summary>
    public float reach = 0.06f;
    /// <summary>Seconds for one sway there and back.</summary>
    public float period = 7f;

    Material? material;

    protected override void Start() => material = GetComponent<Renderer>()?.sharedMaterial;

    protected override void Update()
    {
        if (material == null || !(period > 0f)) return;
        float a = Time.time * MathF.Tau / period;
        material.mainTextureOffset = new Vector2(MathF.Sin(a) * reach, MathF.Sin(a * 0.7f + 1.3f) * reach * 0.6f);
    }
}
