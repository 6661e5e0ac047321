using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>The enemy's attack range: a trigger volume that knows whether the player stands in it.</summary>
public class AttackTrigger : MonoBehaviour
{
    [NonSerialized] public bool PlayerInTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) PlayerInTrigger = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Player")) PlayerInTrigger = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) PlayerInTrigger = false;
    }
}
