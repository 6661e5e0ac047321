using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A marked place near the enemy's route: it knows every frame whether the player is within
/// <see cref="radius"/>. An intelligent enemy that loses the player near one goes to look there.
/// </summary>
public class PatrolPoint : MonoBehaviour
{
    public float radius;
    public LayerMask PlayerMask;

    [NonSerialized] public bool InTrigger;

    protected override void Update()
    {
        InTrigger = Physics.CheckSphere(transform.position, radius, PlayerMask);
    }
}
