namespace Umbrix.Game;

/// <summary>
/// The enemy's brain as most levels use it. With an <see cref="NPCHealth"/> beside it, it dies the way
/// <see cref="ZombieAI"/> does: the health component finds whichever brain the enemy carries.
/// </summary>
public class ZombieAI1 : ZombieBrain
{
}
