using System.Numerics;

namespace Umbrix.Engine;

/// <summary>Distance falloff and stereo placement of a sound relative to the listener.</summary>
public static class AudioSpatial
{
    /// <summary>Gain (0..1) of a 3D sound at <paramref name="distance"/> from the listener.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        if (minDistance < 0.0001f) minDistance = 0.0001f;
        if (maxDistance < minDistance) maxDistance = minDistance;
        if (distance <= minDistance) return 1f;
        if (mode == AudioRolloffMode.Linear)
        {
            if (distance >= maxDistance) return 0f;
            return 1f - (distance - minDistance) / (maxDistance - minDistance);
        }
        if (distance > maxDistance) distance = maxDistance;
        return minDistance / distance;
    }

    /// <summary>
    /// Gain and pan (−1 left … 1 right) of a sound at <paramref name="position"/> for a listener at
    /// <paramref name="listenerPosition"/> facing <paramref name="listenerRotation"/>; blend 0 is a
    /// plain 2D sound, 1 fully placed in the world.
    /// </summary>
    public static (float gain, float pan) Place(Vector3 position, Vector3 listenerPosition, Quaternion listenerRotation,
        float spatialBlend, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        if (spatialBlend <= 0f) return (1f, 0f);
        if (spatialBlend > 1f) spatialBlend = 1f;
        var offset = position - listenerPosition;
        float distance = offset.Length();
        float att = Attenuation(distance, minDistance, maxDistance, mode);
        float pan = 0f;
        if (distance > 1e-4f)
        {
            var right = Vector3.Transform(Vector3.UnitX, listenerRotation);
            pan = Vector3.Dot(offset / distance, right);
        }
        return (1f + (att - 1f) * spatialBlend, pan * spatialBlend);
    }
}
