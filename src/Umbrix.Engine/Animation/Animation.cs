using System.Collections;

namespace Umbrix.Engine;

/// <summary>
/// A clip player: plays its clips on its object and the children their tracks name, one at a
/// time or cross-faded, with a speed and wrap mode per clip, and calls the clips' events by name
/// on its object. It advances after Update on game time (so it stops while the time scale is 0),
/// or on unscaled time when <see cref="useUnscaledTime"/> is set; a disabled player holds its pose.
/// With <see cref="playAutomatically"/> it plays its default clip when enabled — or, for a player
/// built in code whose clip is set after AddComponent, on its first frame.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationState>
{
    /// <summary>The default clip, played by <see cref="Play()"/> and when playing automatically.</summary>
    public AnimationClip? clip;
    /// <summary>Every clip this player knows by name (the default clip need not be repeated here).</summary>
    public List<AnimationClip> clips = [];
    public bool playAutomatically = true;
    /// <summary>Wrap mode for clips whose state and clip both say Default (then a clip plays once).</summary>
    public WrapMode wrapMode = WrapMode.Default;
    public bool useUnscaledTime;
    /// <summary>Kept for level data: the player always runs after Update.</summary>
    public bool animatePhysics;

    List<AnimationState>? states;
    BindingSet? bindings;
    bool dirty;
    // Enabled before it had a default clip (built in code: AddComponent, then the clip is set).
    bool autoPlayPending;

    internal void MarkDirty() => dirty = true;

    BindingSet Bindings => bindings ??= new BindingSet(transform);

    List<AnimationState> States
    {
        get
        {
            if (states != null) return states;
            states = [];
            if (clip is not null) AddState(clip, clip.name);
            for (int i = 0; i < clips.Count; i++)
                if (clips[i] is { } c && Find(c.name) == null) AddState(c, c.name);
            return states;
        }
    }

    AnimationState AddState(AnimationClip c, string stateName)
    {
        var s = new AnimationState(this, stateName, c);
        states!.Add(s);
        return s;
    }

    AnimationState? Find(string stateName)
    {
        var list = states!;
        for (int i = 0; i < list.Count; i++) if (list[i].name == stateName) return list[i];
        return null;
    }

    /// <summary>The state of the clip of this name, or null when there is none.</summary>
    public AnimationState? this[string stateName] { get { _ = States; return Find(stateName); } }

    public bool isPlaying
    {
        get
        {
            var list = States;
            for (int i = 0; i < list.Count; i++) if (list[i].playing) return true;
            return false;
        }
    }

    public bool IsPlaying(string stateName) => this[stateName] is { playing: true };

    public int GetClipCount() => States.Count;

    public AnimationClip? GetClip(string stateName) => this[stateName]?.clip;

    /// <summary>Adds a clip under a name (replacing a state of that name).</summary>
    public void AddClip(AnimationClip newClip, string newName)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        _ = States;
        var old = Find(newName);
        if (old != null) states!.Remove(old);
        AddState(newClip, newName);
        if (!clips.Contains(newClip)) clips.Add(newClip);
    }

    public void RemoveClip(string stateName)
    {
        _ = States;
        var s = Find(stateName);
        if (s != null) states!.Remove(s);
    }

    public void RemoveClip(AnimationClip c)
    {
        _ = States;
        states!.RemoveAll(s => s.clip == c);
        clips.Remove(c);
    }

    HashSet<string>? reportedMissing;

    // Game code asks for its clips every frame: say once per name that one is missing.
    void ReportMissing(string stateName)
    {
        if ((reportedMissing ??= []).Add(stateName))
            Debug.LogWarning($"The animation state {stateName} could not be played because it couldn't be found! ({gameObject.name})");
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (clip is null) return false;
        return Play(States.Count > 0 && Find(clip.name) != null ? clip.name : AddDefault());
    }

    string AddDefault()
    {
        AddState(clip!, clip!.name);
        return clip.name;
    }

    /// <summary>
    /// Plays a clip at once, stopping the others. A clip that is already playing goes on from where
    /// it is (it is not rewound), so calling this every frame is fine.
    /// </summary>
    public bool Play(string stateName)
    {
        var target = this[stateName];
        if (target == null)
        {
            ReportMissing(stateName);
            return false;
        }
        var list = states!;
        for (int i = 0; i < list.Count; i++) if (list[i] != target && list[i].playing) list[i].Halt();
        if (!target.playing) target.Start(1f);
        target.SetWeightRaw(1f);
        target.targetWeight = 1f;
        target.fadeSpeed = 0f;
        target.stopWhenFaded = false;
        dirty = true;
        return true;
    }

    /// <summary>
    /// Fades a clip in over <paramref name="fadeLength"/> seconds while every other playing clip
    /// fades out and stops. Calling it again each frame carries on the same fade.
    /// </summary>
    public void CrossFade(string stateName, float fadeLength = 0.3f)
    {
        var target = this[stateName];
        if (target == null)
        {
            ReportMissing(stateName);
            return;
        }
        if (fadeLength <= 0f) { Play(stateName); return; }
        float rate = 1f / fadeLength;
        var list = states!;
        bool othersPlaying = false;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s == target || !s.playing) continue;
            othersPlaying = true;
            s.targetWeight = 0f;
            s.fadeSpeed = rate;
            s.stopWhenFaded = true;
        }
        if (!target.playing) target.Start(othersPlaying ? 0f : 1f);
        target.targetWeight = 1f;
        target.fadeSpeed = target.weight < 1f ? rate : 0f;
        target.stopWhenFaded = false;
        dirty = true;
    }

    /// <summary>Fades one clip towards a weight without touching the others.</summary>
    public void Blend(string stateName, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var target = this[stateName];
        if (target == null) return;
        if (!target.playing) target.Start(0f);
        target.targetWeight = targetWeight;
        target.fadeSpeed = fadeLength > 0f ? 1f / fadeLength : float.PositiveInfinity;
        target.stopWhenFaded = false;
        dirty = true;
    }

    /// <summary>Stops every clip (the pose stays where it is).</summary>
    public void Stop()
    {
        autoPlayPending = false;
        var list = States;
        for (int i = 0; i < list.Count; i++) list[i].Halt();
    }

    public void Stop(string stateName) => this[stateName]?.Halt();

    public void Rewind()
    {
        var list = States;
        for (int i = 0; i < list.Count; i++) list[i].time = 0f;
    }

    public void Rewind(string stateName) { if (this[stateName] is { } s) s.time = 0f; }

    /// <summary>Poses the object as the playing clips are now, without advancing them.</summary>
    public void Sample()
    {
        dirty = true;
        Tick(0f, fireEvents: false);
    }

    /// <summary>The clip tracks' objects were renamed, moved or replaced: resolve the tracks again.</summary>
    public void Rebind()
    {
        bindings?.Rebind();
        if (states != null) foreach (var s in states) s.binding = null;
    }

    public IEnumerator<AnimationState> GetEnumerator() => States.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        AnimationSystem.Instance.Add(this);
        autoPlayPending = false;
        if (!playAutomatically) return;
        if (clip is not null) { if (!isPlaying) Play(); }
        else autoPlayPending = true;
    }

    protected internal override void OnDisable() => AnimationSystem.Instance.Remove(this);

    // ---- the frame ----

    internal void Advance()
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (playAutomatically && clip is not null && !isPlaying) Play();
        }
        Tick(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime, fireEvents: true);
    }

    void Tick(float dt, bool fireEvents)
    {
        if (states == null) return;
        if (dt == 0f && !dirty) return;
        dirty = false;
        var list = states;
        var set = Bindings;
        bool any = false;
        // Walk by index: an event may play or stop clips on this very player.
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.playing) continue;
            any = true;
            var mode = ClipTime.Resolve(s.wrapMode, s.clip, wrapMode);
            float len = s.length;
            float before = s.time;
            float after = before + dt * s.speed;
            bool ends = !ClipTime.Repeats(mode) && mode != WrapMode.ClampForever && (s.speed >= 0f ? after >= len : after <= 0f);
            s.SetTimeRaw(after);
            if (s.fadeSpeed > 0f) FadeStep(s, dt);

            s.binding ??= set.Bind(s.clip);
            if (s.binding.version != s.clip.version) s.binding = set.Bind(s.clip);
            set.Accumulate(s.binding, ClipTime.Sample(after, len, mode), s.weight);

            bool started = s.justStarted;
            s.justStarted = false;
            if (fireEvents) ClipTime.FireEvents(s.clip, before, after, mode, started, gameObject);
            if (!s.playing) continue; // an event stopped it
            if (ends || s.stopWhenFaded && s.weight <= 0f && s.targetWeight <= 0f) s.Halt();
        }
        if (any) set.Apply();
    }

    static void FadeStep(AnimationState s, float dt)
    {
        float w = s.weight, target = s.targetWeight;
        float step = float.IsPositiveInfinity(s.fadeSpeed) ? float.PositiveInfinity : s.fadeSpeed * dt;
        w = w < target ? MathF.Min(target, w + step) : MathF.Max(target, w - step);
        s.SetWeightRaw(w);
        if (w == target) s.fadeSpeed = 0f;
    }
}
