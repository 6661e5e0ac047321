using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Holds the breathing clip still (its idle clip) while the player aims with "Fire2".</summary>
public class BreathAnim : MonoBehaviour
{
    public Animation? anim;
    public string breathAnim = "Breath";
    public string idleAnim = "BreathIdle";

    protected override void Update()
    {
        if (anim == null) return;
        if (Input.GetButton("Fire2")) anim.CrossFade(idleAnim);
        else anim.Play(breathAnim);
    }
}
