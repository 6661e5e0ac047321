using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A movement axis (−1…1) made of two bound keys, in place of the input layer's fixed "Horizontal"
/// and "Vertical", so walking follows a rebinding. It smooths like the named axis it replaces (its
/// sensitivity, gravity and snap from the project settings, on unscaled time) and adds the
/// on-screen stick, as that axis does. Step it once per frame.
/// </summary>
public sealed class BoundAxis
{
    readonly BoundKey positive, negative;
    readonly string settingsAxis;
    float sensitivity = 3f, gravity = 3f;
    bool snap = true;
    ProjectSettings? tunedFor;
    float keys;

    public BoundAxis(string settingsAxis, BoundKey positive, BoundKey negative)
    {
        this.settingsAxis = settingsAxis;
        this.positive = positive;
        this.negative = negative;
    }

    /// <summary>The smoothed value, with the stick's deflection on this axis added.</summary>
    public float Value { get; private set; }

    /// <summary>−1, 0 or 1 from the keys alone.</summary>
    public float Raw => (positive.Held ? 1f : 0f) - (negative.Held ? 1f : 0f);

    /// <param name="stick">The on-screen stick's deflection on this axis.</param>
    public void Step(float unscaledDt, float stick)
    {
        Tune();
        float target = Raw;
        if (target != 0f)
        {
            if (snap && keys != 0f && MathF.Sign(keys) != MathF.Sign(target)) keys = 0f;
            keys = MoveTowards(keys, target, sensitivity * unscaledDt);
        }
        else keys = MoveTowards(keys, 0f, gravity * unscaledDt);
        Value = Math.Clamp(keys + stick, -1f, 1f);
    }

    /// <summary>Back to rest, as the input layer's axes after a reset.</summary>
    public void Reset()
    {
        keys = 0f;
        Value = 0f;
    }

    // The designer's smoothing of the named axis; the familiar 3 per second when the settings leave it out.
    void Tune()
    {
        var current = ProjectSettings.Current;
        if (ReferenceEquals(current, tunedFor)) return;
        tunedFor = current;
        sensitivity = 3f;
        gravity = 3f;
        snap = true;
        var axes = current.axes;
        for (int i = 0; i < axes.Count; i++)
        {
            if (!string.Equals(axes[i].name, settingsAxis, StringComparison.Ordinal)) continue;
            sensitivity = Rate(axes[i].sensitivity);
            gravity = Rate(axes[i].gravity);
            snap = axes[i].snap;
            return;
        }
    }

    // A rate that is no number or negative would freeze the axis or fling it; the familiar one stands in.
    static float Rate(float r) => float.IsFinite(r) && r >= 0f ? r : 3f;

    static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
