
namespace Umbrix.Engine;

/// <summary>
/// Keyframed values over time with events: an asset shared by the players that use it. Built in
/// code (see <see cref="ClipBuilder"/>) and named as an asset so level files can refer to it.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    public readonly List<AnimationTrack> tracks = [];
    readonly List<AnimationEvent> eventList = [];
    float explicitLength = -1f;

    public WrapMode wrapMode = WrapMode.Default;
    public float frameRate = 30f;
    public bool legacy = true;

    /// <summary>Bumped on every change of tracks, so players bind again.</summary>
    internal int version;

    public AnimationClip() { }

    public AnimationClip(string name) => this.name = name;

    /// <summary>Seconds; the last key or event unless set.</summary>
    public float length
    {
        get
        {
            if (explicitLength >= 0f) return explicitLength;
            float end = 0f;
            for (int i = 0; i < tracks.Count; i++) end = MathF.Max(end, tracks[i].curve.EndTime);
            for (int i = 0; i < eventList.Count; i++) end = MathF.Max(end, eventList[i].time);
            return end;
        }
        set => explicitLength = value < 0f ? -1f : value;
    }

    public bool empty => tracks.Count == 0;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Sets (or with a null curve removes) the curve of one value; see <see cref="AnimationTrack"/> for names.</summary>
    public void SetCurve(string relativePath, string componentType, string propertyName, AnimationCurve? curve)
    {
        relativePath ??= "";
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            if (t.path == relativePath && t.component == componentType && t.property == propertyName)
            {
                if (curve == null) tracks.RemoveAt(i); else t.curve = curve;
                version++;
                return;
            }
        }
        if (curve != null) tracks.Add(new AnimationTrack(relativePath, componentType, propertyName, curve));
        version++;
    }

    public void SetCurve(string relativePath, Type componentType, string propertyName, AnimationCurve? curve)
        => SetCurve(relativePath, componentType.Name, propertyName, curve);

    public void ClearCurves()
    {
        tracks.Clear();
        version++;
    }

    public void AddEvent(AnimationEvent e)
    {
        int i = 0;
        while (i < eventList.Count && eventList[i].time <= e.time) i++;
        eventList.Insert(i, e);
    }

    public void AddEvent(float time, string functionName, string? stringParameter = null)
        => AddEvent(new AnimationEvent(time, functionName) { stringParameter = stringParameter ?? "" });

    /// <summary>Poses <paramref name="go"/> and its children as this clip is at <paramref name="time"/> (no events).</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        var set = new BindingSet(go.transform);
        var binding = set.Bind(this);
        set.Accumulate(binding, ClipTime.Sample(time, length, ClipTime.Resolve(WrapMode.Default, this)), 1f);
        set.Apply();
    }

    /// <summary>Makes this clip an asset of its name, or of <paramref name="assetName"/> (players still know it by its own name).</summary>
    public AnimationClip Register(string? assetName = null)
    {
        Assets.Register(assetName ?? name, this);
        return this;
    }

    public override string ToString() => $"{name} (AnimationClip {length:0.###} s)";
}
