
namespace Umbrix.Engine;

public enum PlayState { Paused = 0, Playing = 1 }

/// <summary>What a timeline does at its end: stop (None), hold its last moment, or start over.</summary>
public enum DirectorWrapMode { Hold = 0, Loop = 1, None = 2 }

public enum DirectorUpdateMode { GameTime = 0, UnscaledGameTime = 1, Manual = 3 }

/// <summary>
/// Plays a <see cref="TimelineAsset"/>: advances its time after Update (game time unless set
/// otherwise), switches the activation tracks' objects when the time enters or leaves their spans,
/// poses the clip tracks' objects, starts the sounds and sends the signals the time passes.
/// Activations are applied when they change, so game code may switch those objects itself in
/// between. A timeline that reaches its end with wrap mode None stops, keeps reporting its
/// duration as its time until played again, and raises <see cref="stopped"/>.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    public TimelineAsset? playableAsset;
    public bool playOnAwake = true;
    /// <summary>Hold (the default) keeps the last moment and goes on playing; None stops; Loop starts over.</summary>
    public DirectorWrapMode extrapolationMode = DirectorWrapMode.Hold;
    public DirectorUpdateMode timeUpdateMode = DirectorUpdateMode.GameTime;
    public double initialTime;

    public event Action<PlayableDirector>? played;
    public event Action<PlayableDirector>? paused;
    public event Action<PlayableDirector>? stopped;

    double timeValue;
    bool running;        // playing (not paused)
    bool begun;          // a play is under way (paused or playing)
    bool firstStep;
    bool jumped;
    bool playPending;    // enabled before it had a timeline (built in code)
    TimelineAsset? boundTo;
    int[] lastActive = [];   // per activation track: -1 unknown, 0 off, 1 on
    bool[] activeBefore = [];
    BindingSet?[] clipBindings = [];
    bool[] clipDone = [];

    // Hides the runtime's internal lifecycle field of the same name; game code means this one.
    public new PlayState state => running ? PlayState.Playing : PlayState.Paused;

    public double duration => playableAsset?.Length ?? 0;

    /// <summary>Seconds into the timeline. Setting it jumps there (sounds and signals skipped over do not fire).</summary>
    public double time
    {
        get => timeValue;
        set
        {
            timeValue = value < 0 ? 0 : value;
            jumped = true;
        }
    }

    public void Play()
    {
        if (playableAsset == null) return;
        if (!begun)
        {
            Prepare();
            timeValue = initialTime;
            begun = true;
            firstStep = true;
        }
        else if (timeValue >= duration && extrapolationMode == DirectorWrapMode.None)
        {
            timeValue = initialTime;
            firstStep = true;
        }
        if (running) return;
        running = true;
        played?.Invoke(this);
    }

    public void Play(TimelineAsset asset)
    {
        if (asset != playableAsset) { Stop(); playableAsset = asset; }
        Play();
    }

    public void Pause()
    {
        if (!running) return;
        running = false;
        paused?.Invoke(this);
    }

    public void Resume() => Play();

    /// <summary>Stops the timeline and rewinds it (activation tracks apply their post-playback setting).</summary>
    public void Stop()
    {
        playPending = false;
        bool was = begun;
        Finish();
        timeValue = initialTime;
        if (was) stopped?.Invoke(this);
    }

    /// <summary>Applies the timeline at its current time now, without advancing it.</summary>
    public void Evaluate()
    {
        if (playableAsset == null) return;
        if (boundTo != playableAsset) Prepare();
        Apply(timeValue, timeValue, false);
    }

    void Finish()
    {
        if (begun && playableAsset != null)
        {
            var tracks = playableAsset.activationTracks;
            for (int i = 0; i < tracks.Count && i < activeBefore.Length; i++)
            {
                var t = tracks[i];
                if (t.target is null || t.target.isDestroyed) continue;
                switch (t.postPlayback)
                {
                    case ActivationPostPlayback.Active: t.target.SetActive(true); break;
                    case ActivationPostPlayback.Inactive: t.target.SetActive(false); break;
                    case ActivationPostPlayback.Revert: t.target.SetActive(activeBefore[i]); break;
                }
            }
        }
        running = false;
        begun = false;
    }

    void Prepare()
    {
        var a = playableAsset!;
        boundTo = a;
        int n = a.activationTracks.Count;
        lastActive = new int[n];
        activeBefore = new bool[n];
        for (int i = 0; i < n; i++)
        {
            lastActive[i] = -1;
            activeBefore[i] = a.activationTracks[i].target is { } g && g.activeSelf;
        }
        clipBindings = new BindingSet?[a.clipTracks.Count];
        clipDone = new bool[a.clipTracks.Count];
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Instance.Add(this);
        playPending = false;
        if (!playOnAwake || begun) return;
        if (playableAsset != null) Play();
        else playPending = true;
    }

    protected internal override void OnDisable() => AnimationSystem.Instance.Remove(this);

    internal void Advance()
    {
        if (playPending)
        {
            playPending = false;
            if (playOnAwake && !begun && playableAsset != null) Play();
        }
        if (!running || playableAsset == null || timeUpdateMode == DirectorUpdateMode.Manual) return;
        float dt = timeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (boundTo != playableAsset) Prepare();
        double len = duration;
        double from = timeValue;
        bool first = firstStep;
        if (jumped) { from = timeValue; jumped = false; }
        firstStep = false;
        double to = from + dt;
        if (to >= len && len > 0)
        {
            switch (extrapolationMode)
            {
                case DirectorWrapMode.Loop:
                    Apply(from, len, first);
                    to %= len;
                    ResetClipTracks();
                    timeValue = to;
                    Apply(0, to, true);
                    return;
                case DirectorWrapMode.Hold:
                    timeValue = len;
                    Apply(from, len, first);
                    return;
                default:
                    timeValue = len;
                    Apply(from, len, first);
                    Finish();
                    stopped?.Invoke(this);
                    return;
            }
        }
        if (dt == 0f && !first) return;
        timeValue = to;
        Apply(from, to, first);
    }

    void ResetClipTracks()
    {
        for (int i = 0; i < clipDone.Length; i++) clipDone[i] = false;
        for (int i = 0; i < lastActive.Length; i++) lastActive[i] = -1;
    }

    static bool Passed(double at, double from, double to, bool includeStart) => (at > from || includeStart && at == from) && at <= to;

    /// <summary>Applies the tracks for the time moving from <paramref name="from"/> to <paramref name="to"/>.</summary>
    void Apply(double from, double to, bool includeStart)
    {
        var a = playableAsset!;
        var acts = a.activationTracks;
        for (int i = 0; i < acts.Count && i < lastActive.Length; i++)
        {
            var t = acts[i];
            if (t.target is null || t.target.isDestroyed) continue;
            bool on = false;
            for (int k = 0; k < t.spans.Count; k++)
                if (to >= t.spans[k].start && to < t.spans[k].end) { on = true; break; }
            int want = on ? 1 : 0;
            if (lastActive[i] == want) continue;
            lastActive[i] = want;
            if (t.target.activeSelf != on) t.target.SetActive(on);
        }

        var clipTracks = a.clipTracks;
        for (int i = 0; i < clipTracks.Count && i < clipDone.Length; i++)
        {
            var t = clipTracks[i];
            if (t.target is null || t.target.isDestroyed || t.clip is null || to < t.start) continue;
            double len = TimelineAsset.ClipDuration(t);
            if (clipDone[i] && to >= t.start + len) continue;
            var set = clipBindings[i] ??= new BindingSet(t.target.transform);
            float local = (float)(System.Math.Min(to, t.start + len) - t.start) * t.speed;
            float localFrom = (float)(System.Math.Max(from, t.start) - t.start) * t.speed;
            var mode = ClipTime.Resolve(WrapMode.Default, t.clip);
            set.Accumulate(set.Bind(t.clip), ClipTime.Sample(local, t.clip.length, mode), 1f);
            set.Apply();
            if (t.target.activeInHierarchy)
                ClipTime.FireEvents(t.clip, localFrom, local, mode, includeStart || from < t.start, t.target);
            clipDone[i] = to >= t.start + len;
        }

        var audio = a.audioTracks;
        for (int i = 0; i < audio.Count; i++)
        {
            var t = audio[i];
            if (t.clip is null || !Passed(t.start, from, to, includeStart)) continue;
            if (t.source is { } s && !s.isDestroyed) s.PlayOneShot(t.clip, t.volume);
            else AudioSystem.Instance.Start(null, t.clip, t.volume, oneShot: true, loop: false, transform.position, AudioPlayKind.OneShot);
        }

        var signals = a.signals;
        for (int i = 0; i < signals.Count; i++)
        {
            var sig = signals[i];
            if (sig.receiver is null || string.IsNullOrEmpty(sig.method) || !Passed(sig.time, from, to, includeStart)) continue;
            sig.receiver.SendMessage(sig.method, string.IsNullOrEmpty(sig.argument) ? null : sig.argument, SendMessageOptions.RequireReceiver);
        }
    }
}
