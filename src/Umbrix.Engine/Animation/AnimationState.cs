namespace Umbrix.Engine;

/// <summary>
/// The playback of one clip on an <see cref="Animation"/>: its time, speed, wrap mode and blend
/// weight. Reached through the player's indexer (<c>anim["Walk"].speed = 0.8f</c>).
/// </summary>
public sealed class AnimationState
{
    readonly Animation owner;
    float timeValue;
    float weightValue;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        this.owner = owner;
        this.name = name;
        this.clip = clip;
    }

    public string name { get; set; }
    public AnimationClip clip { get; }

    /// <summary>Playback rate; 1 is normal, negative plays backwards.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Default uses the clip's wrap mode, or the player's when the clip has none.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    public float length => clip.length;

    /// <summary>Running time in seconds (it keeps growing while a clip loops).</summary>
    public float time
    {
        get => timeValue;
        set { timeValue = value; owner.MarkDirty(); }
    }

    public float normalizedTime
    {
        get => length > 0f ? timeValue / length : 0f;
        set => time = value * length;
    }

    public float normalizedSpeed
    {
        get => length > 0f ? speed / length : 0f;
        set => speed = value * length;
    }

    /// <summary>True while the state plays (it is sampled each frame).</summary>
    public bool enabled
    {
        get => playing;
        set
        {
            if (playing == value) return;
            playing = value;
            if (value) { justStarted = true; if (weightValue <= 0f && targetWeight <= 0f) weightValue = targetWeight = 1f; }
            owner.MarkDirty();
        }
    }

    public float weight
    {
        get => weightValue;
        set { weightValue = value; targetWeight = value; fadeSpeed = 0f; owner.MarkDirty(); }
    }

    public int layer { get; set; }

    // ---- playback state the player drives ----
    internal bool playing;
    internal bool justStarted;
    internal float targetWeight;
    internal float fadeSpeed;
    internal bool stopWhenFaded;
    internal ClipBinding? binding;

    internal void SetWeightRaw(float w) => weightValue = w;
    internal void SetTimeRaw(float t) => timeValue = t;

    /// <summary>Starts from the state's time (0 after a stop, or where game code put it); backwards from the end.</summary>
    internal void Start(float initialWeight)
    {
        playing = true;
        justStarted = true;
        if (speed < 0f && timeValue <= 0f) timeValue = length;
        weightValue = initialWeight;
        stopWhenFaded = false;
    }

    internal void Halt()
    {
        playing = false;
        justStarted = false;
        timeValue = 0f;
        weightValue = 0f;
        targetWeight = 0f;
        fadeSpeed = 0f;
        stopWhenFaded = false;
    }

    public override string ToString() => $"{name} ({(playing ? "playing" : "stopped")} {timeValue:0.###} s, weight {weightValue:0.##})";
}
