using System.Collections;

namespace Umbrix.Game;

/// <summary>
/// What the movement controller asks of the footstep component beside it: the landing sound (a
/// timed routine the controller starts) and one ladder step. The footstep component implements it;
/// without one on the player the controller stays silent.
/// </summary>
public interface IFootstepSounds
{
    IEnumerator JumpLand();
    void PlayLadderSound();
}
