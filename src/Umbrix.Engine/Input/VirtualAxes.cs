
/*
 * Turns key states into named axis values that ease over time, and resolves axis names for
 * queries. Find and Update both go through EnsureBuilt first, which rebuilds the list and the name
 * index when the current project settings object changes. Update then runs once per frame and
 * moves the stored value of key axes only, while mouse kinds are just marked as such for whoever
 * reads the axis. Reset zeroes the values and forces a rebuild on the next use.
 */
namespace Umbrix.Engine;

/// <summary>
/// The named axes and buttons ("Horizontal", "Mouse X", "Fire2", "Jump" …). They come from the
/// project settings' axis list; any of the usual names the settings leave out gets its familiar
/// default. An axis named "Mouse X", "Mouse Y" or "Mouse ScrollWheel" without keys reads the
/// mouse, scaled by its sensitivity (default 0.1 per pixel or per wheel notch). Key axes move
/// toward their target at <c>sensitivity</c> per second and fall back at <c>gravity</c> per
/// second on unscaled time; with <c>snap</c> a reversal jumps through zero.
/// </summary>
internal sealed class VirtualAxes
{
    internal enum Kind { Keys, MouseX, MouseY, Wheel }

    internal sealed class Axis
    {
        public string name = "";
        public Kind kind;
        public KeyCode positive, negative, altPositive, altNegative;
        public float gravity = 3f, sensitivity = 3f;
        public bool snap = true;
        /// <summary>
        /// Smoothed state carried between frames; Update writes it only for Kind.Keys.
        /// </summary>
        public float value;
    }

    readonly List<Axis> axes = [];
    /// <summary>
    /// One name may map to several axes, so a lookup yields the whole group.
    /// </summary>
    readonly Dictionary<string, Axis[]> byName = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    ProjectSettings? builtFor;

    void EnsureBuilt()
    {
        // Compared by reference: editing the axis list inside the same settings object is not
        // noticed until Reset. A rebuild makes new Axis objects, so smoothed values restart at
        // zero.
        if (ReferenceEquals(builtFor, ProjectSettings.Current)) return;
        builtFor = ProjectSettings.Current;
        axes.Clear();
        byName.Clear();
        var defined = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in builtFor.axes)
        {
            if (string.IsNullOrEmpty(a.name)) continue;
            defined.Add(a.name);
            axes.Add(FromSettings(a));
        }
        // A single settings entry replaces the default of that exact, case-sensitive name
        // entirely; the two are not merged.
        foreach (var d in Defaults())
            if (!defined.Contains(d.name)) axes.Add(d);
        foreach (var group in axes.GroupBy(a => a.name)) byName[group.Key] = group.ToArray();
    }

    static Axis FromSettings(InputAxis a)
    {
        var axis = new Axis
        {
            name = a.name,
            positive = Key(a.positive), negative = Key(a.negative),
            altPositive = Key(a.altPositive), altNegative = Key(a.altNegative),
            gravity = a.gravity, sensitivity = a.sensitivity, snap = a.snap,
        };
        // Keys win over the name: "Mouse X" with a usable key is a key axis. Unknown key names
        // have already become None, so they do not count here.
        bool hasKeys = axis.positive != KeyCode.None || axis.negative != KeyCode.None
            || axis.altPositive != KeyCode.None || axis.altNegative != KeyCode.None;
        if (!hasKeys)
            axis.kind = a.name switch
            {
                "Mouse X" => Kind.MouseX,
                "Mouse Y" => Kind.MouseY,
                "Mouse ScrollWheel" => Kind.Wheel,
                _ => Kind.Keys,
            };
        return axis;
    }

    static KeyCode Key(string name)
    {
        // Blank must be caught before parsing, because KeyNames reads a lone blank as the space
        // key.
        if (string.IsNullOrWhiteSpace(name)) return KeyCode.None;
        if (KeyNames.TryParse(name, out var k)) return k;
        Debug.LogWarning($"Input axis key \"{name}\" is unknown; it is ignored.");
        return KeyCode.None;
    }

    static IEnumerable<Axis> Defaults()
    {
        Axis Keys(string name, KeyCode pos, KeyCode neg, KeyCode altPos, KeyCode altNeg, float gravity = 3f, float sens = 3f)
            => new() { name = name, positive = pos, negative = neg, altPositive = altPos, altNegative = altNeg, gravity = gravity, sensitivity = sens };
        // At 1000 per second a 0.016 s frame allows a step of 16, so the value reaches 0 or 1 at
        // once.
        Axis Button(string name, KeyCode pos, KeyCode alt = KeyCode.None)
            => new() { name = name, positive = pos, altPositive = alt, gravity = 1000f, sensitivity = 1000f };
        yield return Keys("Horizontal", KeyCode.D, KeyCode.A, KeyCode.RightArrow, KeyCode.LeftArrow);
        yield return Keys("Vertical", KeyCode.W, KeyCode.S, KeyCode.UpArrow, KeyCode.DownArrow);
        yield return Button("Fire1", KeyCode.LeftControl, KeyCode.Mouse0);
        yield return Button("Fire2", KeyCode.LeftAlt, KeyCode.Mouse1);
        yield return Button("Fire3", KeyCode.LeftShift, KeyCode.Mouse2);
        yield return Button("Jump", KeyCode.Space);
        yield return Button("Submit", KeyCode.Return, KeyCode.KeypadEnter);
        yield return Button("Cancel", KeyCode.Escape);
        yield return new Axis { name = "Mouse X", kind = Kind.MouseX, sensitivity = 0.1f };
        yield return new Axis { name = "Mouse Y", kind = Kind.MouseY, sensitivity = 0.1f };
        yield return new Axis { name = "Mouse ScrollWheel", kind = Kind.Wheel, sensitivity = 0.1f };
    }

    internal Axis[]? Find(string name)
    {
        EnsureBuilt();
        if (byName.TryGetValue(name, out var found)) return found;
        // Logged once per name until Reset, so a query repeated every frame does not flood the
        // log.
        if (reported.Add(name)) Debug.LogError($"Input axis \"{name}\" is not set up.");
        return null;
    }

    /// <summary>Moves every key axis toward what its keys ask for; called once per frame after the poll.</summary>
    internal void Update(InputSystem input, float dt)
    {
        EnsureBuilt();
        for (int i = 0; i < axes.Count; i++)
        {
            var a = axes[i];
            if (a.kind != Kind.Keys) continue;
            float target = RawKeys(input, a);
            if (target != 0f)
            {
                // With value -0.6, target 1, sensitivity 3 and dt 0.02, snapping gives 0.06 this
                // frame; without it the value would only climb to -0.54.
                if (a.snap && a.value != 0f && MathF.Sign(a.value) != MathF.Sign(target)) a.value = 0f;
                a.value = MoveTowards(a.value, target, a.sensitivity * dt);
            }
            else a.value = MoveTowards(a.value, 0f, a.gravity * dt);
        }
    }

    /// <summary>
    /// Unsmoothed -1, 0 or 1. Main and alternate keys do not add up, and opposite directions held
    /// together cancel to 0, which makes Update fall back by gravity.
    /// </summary>
    internal static float RawKeys(InputSystem input, Axis a)
    {
        float v = 0f;
        if (input.Held(a.positive) || input.Held(a.altPositive)) v += 1f;
        if (input.Held(a.negative) || input.Held(a.altNegative)) v -= 1f;
        return v;
    }

    internal void Reset()
    {
        for (int i = 0; i < axes.Count; i++) axes[i].value = 0f;
        // Forces EnsureBuilt to read the settings again even if the same object is still current.
        builtFor = null;
        reported.Clear();
    }

    /// <summary>
    /// Lands exactly on the target once it is within one step, so it neither overshoots nor
    /// jitters: 0.98 toward 1 with step 0.06 gives 1.
    /// </summary>
    static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
