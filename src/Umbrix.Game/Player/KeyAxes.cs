namespace Umbrix.Game;

/// <summary>
/// The two smoothed key axes of the movement controller (−1…1). A held key pushes its axis toward
/// its end at <see cref="startRate"/> per second; a released key lets it fall back to 0, the lateral
/// axis at <see cref="startRate"/>, the forward/backward axis at <see cref="stopRate"/>. A rising
/// step may pass ±1 for one frame; the next feed of the held key sets it to exactly ±1.
/// </summary>
public struct KeyAxes
{
    public float x;   // right +, left −
    public float y;   // forward +, backward −
    bool forwardActive, backwardActive, leftActive, rightActive;

    /// <summary>Feeds the four keys in the order forward, backward, left, right.</summary>
    public void Feed(bool forward, bool backward, bool left, bool right, float dt, float startRate, float stopRate)
    {
        FeedPositive(ref y, ref forwardActive, forward, dt, startRate, stopRate);
        FeedNegative(ref y, ref backwardActive, backward, dt, startRate, stopRate);
        FeedNegative(ref x, ref leftActive, left, dt, startRate, startRate);
        FeedPositive(ref x, ref rightActive, right, dt, startRate, startRate);
    }

    static void FeedPositive(ref float axis, ref bool active, bool held, float dt, float rise, float fall)
    {
        if (held)
        {
            if (axis < 1f) { active = true; axis += dt * rise; }
            else axis = 1f;
        }
        else if (active)
        {
            if (axis > 0f) axis -= dt * fall;
            else { active = false; axis = 0f; }
        }
    }

    static void FeedNegative(ref float axis, ref bool active, bool held, float dt, float rise, float fall)
    {
        if (held)
        {
            if (axis > -1f) { active = true; axis -= dt * rise; }
            else axis = -1f;
        }
        else if (active)
        {
            if (axis < 0f) axis += dt * fall;
            else { active = false; axis = 0f; }
        }
    }
}
