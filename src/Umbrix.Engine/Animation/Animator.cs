
/*
 * Plays a controller's states on one object. AnimationSystem calls Advance each frame, which
 * scales the frame time and hands it to Step. Step moves the clocks of the current state and of a
 * state being blended in, writes their clips through a shared BindingSet, fires clip events, then
 * finishes the blend or looks for a transition. Game code steers this through parameters, Play and
 * CrossFade, which meet in the current and next fields. EnsureInitialized builds the runtime state
 * lazily and rebuilds it when the assigned controller differs from the one it was built for.
 */
namespace Umbrix.Engine;

public enum AnimatorUpdateMode { Normal = 0, AnimatePhysics = 1, UnscaledTime = 2 }

/// <summary>
/// A state machine that plays clips: it starts in the controller's default state, takes the first
/// transition whose conditions hold (transitions from any state first, then those of the current
/// state, in list order), blends into the new state over the transition's duration, and calls the
/// clips' events by name on its object. Parameters are set by game code. It advances after Update on
/// game time (unscaled with <see cref="updateMode"/> UnscaledTime) at <see cref="speed"/>; a disabled
/// animator holds its pose and state, and a deactivated object starts over from the default state.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string BaseLayer = "Base Layer";

    /// <summary>
    /// Assigning another controller takes effect at the next call that runs EnsureInitialized,
    /// which resets parameters and state.
    /// </summary>
    public AnimatorController? runtimeAnimatorController;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Kept for level data: the animator never moves its object's root by its clips' motion.</summary>
    public bool applyRootMotion;
    public bool keepAnimatorStateOnDisable;

    // Parameter values by name; bools and triggers as 0/1.
    readonly Dictionary<string, float> values = [];
    /// <summary>
    /// Declared type of each parameter. It has the same keys as values, since Set refuses names
    /// that are not declared here.
    /// </summary>
    readonly Dictionary<string, AnimatorControllerParameterType> types = [];
    /// <summary>
    /// Names already warned about, so a call repeated every frame logs once. States are stored with
    /// a "state " prefix to keep them apart from parameters, and a rebind does not clear the set.
    /// </summary>
    readonly HashSet<string> reportedMissing = [];
    /// <summary>
    /// The controller the runtime state was built from; setting it to null forces a fresh start at
    /// the next EnsureInitialized.
    /// </summary>
    AnimatorController? initializedFor;
    BindingSet? bindings;

    /// <summary>
    /// Index into the controller's states, -1 when there is none. Removing or reordering states
    /// while playing shifts what it points at.
    /// </summary>
    int current = -1;
    float currentTime;       // seconds into the current state
    /// <summary>
    /// True until the first Step after entry. It marks the clip's start for events and lets a
    /// zero-length step still show the first pose.
    /// </summary>
    bool currentJustEntered;
    /// <summary>
    /// Index of the state being blended in; -1 means no transition is running.
    /// </summary>
    int next = -1;
    float nextTime;
    bool nextJustEntered;
    float transitionElapsed;
    float transitionDuration;

    BindingSet Bindings => bindings ??= new BindingSet(transform);

    public bool isInitialized => initializedFor != null && initializedFor == runtimeAnimatorController;

    /// <summary>
    /// FNV-1a over the UTF-16 chars, relying on uint wraparound. Different names can collide, so
    /// equal hashes do not prove equal names.
    /// </summary>
    public static int StringToHash(string name)
    {
        // A stable hash (string.GetHashCode changes per run).
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return (int)h;
    }

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorControllerParameterType.Bool);
    public bool GetBool(string name) => Get(name) > 0.5f;
    public void SetFloat(string name, float value) => Set(name, value, AnimatorControllerParameterType.Float);
    /// <summary>
    /// Moves the value by the fraction deltaTime / dampTime of the remaining distance, at most all
    /// of it. From 0 towards 10 with dampTime 0.2 and deltaTime 0.05 the fraction is 0.25, giving
    /// 2.5. A dampTime of 0 or less jumps straight to the target.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        float cur = Get(name);
        float t = dampTime > 0f ? System.Math.Clamp(deltaTime / dampTime, 0f, 1f) : 1f;
        SetFloat(name, cur + (value - cur) * t);
    }
    public float GetFloat(string name) => Get(name);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorControllerParameterType.Int);
    public int GetInteger(string name) => (int)MathF.Round(Get(name));
    public void SetTrigger(string name) => Set(name, 1f, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorControllerParameterType.Trigger);

    public int parameterCount { get { EnsureInitialized(); return types.Count; } }

    /// <summary>
    /// Bool and Trigger form one family, Float and Int the other. Setting across families warns and
    /// changes nothing, while within a family it is accepted: SetFloat of 2.6 on an Int stores 3.
    /// </summary>
    void Set(string name, float value, AnimatorControllerParameterType asType)
    {
        EnsureInitialized();
        if (!types.TryGetValue(name, out var type))
        {
            Missing(name);
            return;
        }
        if (type == AnimatorControllerParameterType.Int) value = MathF.Round(value);
        if ((type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger) != (asType is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger))
        {
            Debug.LogWarning($"Animator '{gameObject.name}': parameter '{name}' is a {type}, not a {asType}");
            return;
        }
        values[name] = value;
    }

    /// <summary>
    /// Does no type check, so GetBool on a Float parameter of 0.7 returns true. An unknown name
    /// reads as 0.
    /// </summary>
    float Get(string name)
    {
        EnsureInitialized();
        if (values.TryGetValue(name, out float v)) return v;
        Missing(name);
        return 0f;
    }

    void Missing(string name)
    {
        if (reportedMissing.Add(name)) Debug.LogWarning($"Animator '{gameObject.name}': parameter '{name}' does not exist.");
    }

    void MissingState(string stateName)
    {
        if (reportedMissing.Add("state " + stateName)) Debug.LogWarning($"Animator '{gameObject.name}': state '{stateName}' could not be found.");
    }

    void EnsureInitialized()
    {
        var c = runtimeAnimatorController;
        if (initializedFor == c && c != null) return;
        initializedFor = c;
        values.Clear();
        types.Clear();
        current = next = -1;
        // Tracks are resolved again for the new run, but the set keeps the rest values of scaled
        // tracks, so factors do not compound.
        bindings?.Rebind();
        if (c == null) return;
        foreach (var p in c.parameters)
        {
            types[p.name] = p.type;
            values[p.name] = p.type switch
            {
                AnimatorControllerParameterType.Float => p.defaultFloat,
                AnimatorControllerParameterType.Int => p.defaultInt,
                AnimatorControllerParameterType.Bool => p.defaultBool ? 1f : 0f,
                _ => 0f,
            };
        }
        // A default state that is not found falls back to the first one. With no states at all,
        // current stays -1 and Step does nothing.
        int start = c.IndexOf(c.defaultState);
        if (start < 0 && c.states.Count > 0) start = 0;
        Enter(start);
    }

    /// <summary>
    /// Makes a state current at time 0 with no blend, dropping any transition in progress.
    /// </summary>
    void Enter(int state)
    {
        current = state;
        currentTime = 0f;
        currentJustEntered = true;
        next = -1;
        transitionElapsed = transitionDuration = 0f;
    }

    /// <summary>Back to the default state with the starting parameter values.</summary>
    public void Rebind()
    {
        initializedFor = null;
        EnsureInitialized();
    }

    // ---- state queries ----

    AnimatorControllerState? StateAt(int i) => i >= 0 && runtimeAnimatorController is { } c && i < c.states.Count ? c.states[i] : null;

    /// <summary>
    /// A state with no clip, or an empty one, counts as one second long. This keeps the normalising
    /// divisions away from zero and lets exit times work on such states.
    /// </summary>
    static float LengthOf(AnimatorControllerState s) => s.clip is { } c && c.length > 0f ? c.length : 1f;
    static bool Loops(AnimatorControllerState s) => s.clip is { } c && ClipTime.Repeats(ClipTime.Resolve(WrapMode.Default, c));

    /// <summary>
    /// Normalises time by length: 3 seconds into a 2 second clip gives 1.5. The speed reported is
    /// the state's own, without the animator's.
    /// </summary>
    AnimatorStateInfo Info(int i, float time)
    {
        var s = StateAt(i);
        if (s == null) return default;
        float len = LengthOf(s);
        return new AnimatorStateInfo(s.name, s.tag, time / len, len, s.speed, Loops(s));
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        _ = layerIndex; // one layer
        EnsureInitialized();
        return Info(current, currentTime);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        _ = layerIndex;
        EnsureInitialized();
        return next >= 0 ? Info(next, nextTime) : default;
    }

    public bool IsInTransition(int layerIndex)
    {
        _ = layerIndex;
        return next >= 0;
    }

    public int layerCount => 1;
    public string GetLayerName(int layerIndex) => layerIndex == 0 ? BaseLayer : "";

    // ---- direct control ----

    /// <summary>Jumps to a state at once (at a normalised time; negative keeps 0).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        _ = layer;
        EnsureInitialized();
        int i = runtimeAnimatorController?.IndexOf(StripLayer(stateName)) ?? -1;
        if (i < 0)
        {
            MissingState(stateName);
            return;
        }
        Enter(i);
        // Must follow Enter, which zeroes the time. A value of 0.5 in a 2 second clip starts at 1
        // second.
        if (normalizedTime > 0f) currentTime = normalizedTime * LengthOf(StateAt(i)!);
    }

    /// <summary>Blends into a state over <paramref name="normalizedDuration"/> of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1)
    {
        EnsureInitialized();
        var cur = StateAt(current);
        CrossFadeInFixedTime(stateName, normalizedDuration * (cur != null ? LengthOf(cur) : 1f), layer);
    }

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1)
    {
        _ = layer;
        EnsureInitialized();
        int i = runtimeAnimatorController?.IndexOf(StripLayer(stateName)) ?? -1;
        if (i < 0)
        {
            MissingState(stateName);
            return;
        }
        BeginTransition(i, seconds);
    }

    /// <summary>
    /// Turns "Base Layer.Run" into "Run"; the extra 1 skips the dot. Other names pass unchanged.
    /// </summary>
    static string StripLayer(string stateName)
        => stateName.StartsWith(BaseLayer + ".", StringComparison.Ordinal) ? stateName[(BaseLayer.Length + 1)..] : stateName;

    /// <summary>
    /// Jumps at once when there is nothing to blend from or no duration. Otherwise current keeps
    /// playing beside next. Called during a blend, it replaces the incoming state and restarts the
    /// weight from 0.
    /// </summary>
    void BeginTransition(int to, float duration)
    {
        if (current < 0 || duration <= 0f) { Enter(to); return; }
        next = to;
        nextTime = 0f;
        nextJustEntered = true;
        transitionElapsed = 0f;
        transitionDuration = duration;
    }

    // ---- lifecycle ----

    protected internal override void OnEnable() => AnimationSystem.Instance.Add(this);

    protected internal override void OnDisable()
    {
        // A frame walk already under way may still hold this animator in its copied array; the
        // isActiveAndEnabled test there skips it.
        AnimationSystem.Instance.Remove(this);
        // The object went inactive (not just this component): start over next time, as players expect.
        if (!gameObject.activeInHierarchy && !keepAnimatorStateOnDisable) initializedFor = null;
    }

    // ---- the frame ----

    internal void Advance()
    {
        // AnimatePhysics uses the same scaled frame time as Normal.
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        Step(dt);
    }

    /// <summary>Runs the state machine by <paramref name="deltaTime"/> seconds now (tests, tools).</summary>
    public void Update(float deltaTime) => Step(deltaTime);

    void Step(float dt)
    {
        EnsureInitialized();
        var c = runtimeAnimatorController;
        if (c == null || current < 0) return;
        // With time stopped nothing moves and no transitions are tested, except that a newly
        // entered state gets one pass to show its pose.
        if (dt == 0f && !currentJustEntered && !nextJustEntered) return;

        var cur = StateAt(current)!;
        float prevCur = currentTime;
        currentTime += dt * cur.speed;

        AnimatorControllerState? nxt = null;
        float prevNext = 0f;
        if (next >= 0)
        {
            nxt = StateAt(next)!;
            prevNext = nextTime;
            nextTime += dt * nxt.speed;
            // Blend time ignores the states' own speeds, so a slow state does not stretch the
            // blend; the animator's speed does affect it.
            transitionElapsed += dt;
        }

        Sample(cur, currentTime, nxt, nextTime);

        // The flags are copied and cleared before events fire, because a handler may call Play and
        // set them again. Clearing afterwards would lose that new entry.
        bool curStarted = currentJustEntered, nextStarted = nextJustEntered;
        currentJustEntered = nextJustEntered = false;
        FireEvents(cur, prevCur, currentTime, curStarted);
        if (nxt != null) FireEvents(nxt, prevNext, nextTime, nextStarted);

        // The exit test needs the interval played by whichever state is current. When the blend
        // ends, the incoming state keeps its elapsed time and brings its own previous time with
        // it.
        float prevForExit = prevCur;
        if (next >= 0 && transitionElapsed >= transitionDuration)
        {
            current = next;
            currentTime = nextTime;
            prevForExit = prevNext;
            next = -1;
        }
        // Parameters cannot interrupt a running blend. At most one transition starts per step, and
        // its state is first sampled in the next step.
        if (next < 0) TakeTransition(c, prevForExit);
    }

    void Sample(AnimatorControllerState cur, float curTime, AnimatorControllerState? nxt, float nxtTime)
    {
        var set = Bindings;
        // Weight of the incoming state: 0.025 s into a 0.1 s blend gives 0.25, leaving 0.75 for
        // the current one.
        float w = nxt != null && transitionDuration > 0f ? System.Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f) : 0f;
        bool any = false;
        if (cur.clip is { } cc && w < 1f)
        {
            set.Accumulate(set.Bind(cc), ClipTime.Sample(curTime, cc.length, ClipTime.Resolve(WrapMode.Default, cc)), 1f - w);
            any = true;
        }
        if (nxt?.clip is { } nc && w > 0f)
        {
            set.Accumulate(set.Bind(nc), ClipTime.Sample(nxtTime, nc.length, ClipTime.Resolve(WrapMode.Default, nc)), w);
            any = true;
        }
        // When no clip contributed, nothing is written and the object keeps its present values.
        if (any) set.Apply();
    }

    void FireEvents(AnimatorControllerState s, float from, float to, bool started)
    {
        if (s.clip is not { } clip || clip.events.Count == 0) return;
        ClipTime.FireEvents(clip, from, to, ClipTime.Resolve(WrapMode.Default, clip), started, gameObject);
    }

    void TakeTransition(AnimatorController c, float prevTime)
    {
        var transitions = c.transitions;
        // Transitions from any state come first, then the current state's own, each in list order.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                bool any = t.FromAny;
                // Reads as (pass == 0) != any: the first pass skips transitions with a named
                // source, the second skips those from any state.
                if (pass == 0 != any) continue;
                if (!any && t.from != StateAt(current)!.name) continue;
                int to = c.IndexOf(t.to);
                // Skips an unknown target, and a transition with neither exit time nor conditions,
                // which would otherwise fire at once.
                if (to < 0 || !t.hasExitTime && t.conditions.Count == 0) continue;
                // Without this, a condition that stays true would keep restarting the state it
                // leads to.
                if (any && to == current && !t.canTransitionToSelf) continue;
                if (!ConditionsHold(t)) continue;
                if (t.hasExitTime && !ExitReached(prevTime, currentTime, t.exitTime)) continue;
                // Triggers are cleared once the transition is certain, so one that failed a later
                // test leaves them set for another step.
                ConsumeTriggers(t);
                BeginTransition(to, t.duration);
                return;
            }
        }
    }

    bool ExitReached(float prevTime, float time, float exitTime)
    {
        var s = StateAt(current)!;
        float len = LengthOf(s);
        float prev = prevTime / len, now = time / len;
        // Here the test stays true once the time is reached, so a condition that comes true later
        // can still be met. For a loop, an exit time of 2 means two full plays.
        if (!Loops(s) || exitTime >= 1f) return now >= exitTime;
        // A looping state leaves each time its place in the clip passes the exit time.
        return MathF.Floor(now - exitTime) > MathF.Floor(prev - exitTime) || now == exitTime;
    }

    /// <summary>
    /// An empty list holds, which is how a transition with just an exit time passes. An undeclared
    /// parameter fails the test without a warning.
    /// </summary>
    bool ConditionsHold(AnimatorTransition t)
    {
        var list = t.conditions;
        for (int i = 0; i < list.Count; i++)
        {
            var cond = list[i];
            if (!values.TryGetValue(cond.parameter, out float v)) return false;
            bool ok = cond.mode switch
            {
                AnimatorConditionMode.If => v > 0.5f,
                AnimatorConditionMode.IfNot => v <= 0.5f,
                AnimatorConditionMode.Greater => v > cond.threshold,
                AnimatorConditionMode.Less => v < cond.threshold,
                AnimatorConditionMode.Equals => v == cond.threshold,
                AnimatorConditionMode.NotEqual => v != cond.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        var list = t.conditions;
        for (int i = 0; i < list.Count; i++)
            if (types.TryGetValue(list[i].parameter, out var type) && type == AnimatorControllerParameterType.Trigger)
                values[list[i].parameter] = 0f;
    }
}
