namespace Umbrix.Game;

/// <summary>
/// The second enemy brain: it behaves exactly as <see cref="ZombieAI1"/> does; its
/// <see cref="NPCHealth"/> switches it dead or alive, and an <see cref="attackTriger"/> on a limb
/// can deliver its hits.
/// </summary>
public class ZombieAI : ZombieBrain
{
}
