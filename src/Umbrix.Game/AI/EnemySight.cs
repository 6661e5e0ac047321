using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// How the enemy notices the player: a cone in front of it, a sphere around it, on its own floor, that a
/// crouched player slips past, and a clear line between the two that walls, closed doors and the drapes of
/// a bed cut. Nothing marks the player as hidden: hiding works because the line is blocked.
/// </summary>
public static class EnemySight
{
    /// <summary>The widest view there is: a full circle would let the test below pass behind too.</summary>
    public const float WidestView = 359.9999f;

    /// <summary>
    /// How far above or below the enemy's feet the player's may be and still count as on its floor.
    /// Closeness is felt (heard, smelt) on one floor only: a player standing over the enemy's route
    /// upstairs, seen through a stairwell or a gap, is not "close" however near the sphere reaches.
    /// Half a storey: a player on a table or a few steps up is still beside the enemy.
    /// </summary>
    public const float SameFloorHeight = 1.5f;

    /// <summary>The player's feet are within <see cref="SameFloorHeight"/> of the enemy's; a height that is no number is on no floor.</summary>
    public static bool OnSameFloor(float enemyFeetY, float playerFeetY) => MathF.Abs(playerFeetY - enemyFeetY) <= SameFloorHeight;

    /// <summary>
    /// The player is in view when (1 − cos of the angle off the enemy's forward) × 90 is at most half the
    /// field of view: 0 straight ahead, 90 at a right angle, 180 behind.
    /// </summary>
    public static bool InView(Vector3 forward, Vector3 toPlayer, float fieldOfView)
    {
        float fov = MathF.Min(fieldOfView, WidestView);
        if (toPlayer.LengthSquared() < 1e-12f) return true;
        var d = Vector3.Normalize(toPlayer);
        return (1f - Vector3.Dot(forward, d)) * 90f <= fov * 0.5f;
    }

    /// <summary>
    /// The first thing on <paramref name="searchMask"/> along the line from the enemy to the player is
    /// the player. Trigger volumes (footstep zones, the enemy's own ranges) are not solid and never
    /// hide the player.
    /// </summary>
    public static bool LineReachesPlayer(Vector3 from, Vector3 to, int searchMask, GameObject player)
    {
        if (!Physics.Linecast(from, to, out var hit, searchMask, QueryTriggerInteraction.Ignore)) return false;
        var t = hit.collider != null ? hit.collider.transform : null;
        return t != null && (t.gameObject == player || t.IsChildOf(player.transform));
    }
}
