using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Binds the light on this object to a box of the world: the light reaches nothing outside it, so
/// a lamp lights its own room and not the one behind the wall. Without this component a point or
/// spot light standing in a floor plan's room is bound to that room by itself; put one on a light
/// to give it another box (<see cref="center"/> from the object's position, <see cref="size"/> in
/// world axes), or with a size of zero to let it reach past the walls.
/// </summary>
public sealed class LightRoom : Behaviour
{
    public Vector3 center;
    public Vector3 size;

    /// <summary>False when the light is meant to reach everything its range covers.</summary>
    internal bool Bounded => size.X > 0f && size.Y > 0f && size.Z > 0f && float.IsFinite(size.X + size.Y + size.Z + center.X + center.Y + center.Z);

    internal Bounds Box => new(transform.position + center, size);

    protected internal override void OnEnable()
    {
        var light = GetComponent<Light>();
        if (light != null) light.room = this;
    }

    protected internal override void OnDisable()
    {
        var light = GetComponent<Light>();
        if (light != null && light.room == this) light.room = null;
    }
}
