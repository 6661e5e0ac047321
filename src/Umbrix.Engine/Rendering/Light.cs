
namespace Umbrix.Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light in the lit shader: a point light (a bulb, a flame), a spot light (a torch beam) or a
/// directional light (moonlight through windows). Light falls off to nothing at <see cref="range"/>.
/// The strongest shadow-casting spot light near the main camera gets the shadow map.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Full cone angle in degrees.</summary>
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    public float shadowBias = 0.05f;
    public int cullingMask = -1;
    /// <summary>The box this light is bound to, when its object has one (see <see cref="LightRoom"/>).</summary>
    internal LightRoom? room;

    protected internal override void OnEnable()
    {
        RenderWorld.Add(this);
        // A LightRoom enabled before this light was added could not find it then.
        if (room == null && GetComponent<LightRoom>() is { isActiveAndEnabled: true } r) room = r;
    }
    protected internal override void OnDisable() => RenderWorld.Remove(this);
}
