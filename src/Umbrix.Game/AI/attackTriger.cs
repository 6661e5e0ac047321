using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The hit trigger on the enemy's swinging hand: when the player has passed through it, the brain
/// strikes once. The strike lands only while the player is also inside the brain's attack trigger.
/// </summary>
public class attackTriger : MonoBehaviour
{
    public ZombieAI? zombieai;

    bool enter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) enter = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || !enter) return;
        if (zombieai != null) zombieai.AttackPlayer();
        enter = false;
    }
}
