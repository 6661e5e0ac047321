using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>The trigger volumes' shared rule: only the player's collider sets them off.</summary>
internal static class PlayerTrigger
{
    public const string Tag = "Player";

    public static bool IsPlayer(Collider? other) => other != null && other.CompareTag(Tag);

    public static void PlayAt(AudioClip? clip, Vector3 at, float volume)
    {
        if (clip != null) AudioSource.PlayClipAtPoint(clip, at, volume);
    }

    public static Vector3 CameraPosition()
    {
        var cam = Camera.main;
        return cam != null ? cam.transform.position : default;
    }
}
