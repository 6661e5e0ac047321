
namespace Umbrix.Engine;

/// <summary>A clip's tracks resolved against one animated object: which slot and channel each track drives.</summary>
internal sealed class ClipBinding
{
    public AnimationClip clip = null!;
    public int version;
    public int[] slot = [];
    public int[] channel = [];
    /// <summary>What each track's samples are multiplied by: 1, or a scaled track's rest value.</summary>
    public float[] factor = [];
}

/// <summary>
/// The animated values under one animated object (the owner of an Animation, an Animator or a
/// timeline track), shared by all the clips that object plays so that blended clips meet in the
/// same slots. Tracks are resolved on first use of a clip; a track whose object, component or
/// member is missing is reported once and skipped.
/// </summary>
internal sealed class BindingSet(Transform root)
{
    readonly List<AnimatedSlot> slots = [];
    readonly Dictionary<(Transform, string, string), int> byKey = [];
    readonly Dictionary<AnimationClip, ClipBinding> clips = new(ReferenceEqualityComparer.Instance);
    readonly List<int> touched = [];
    // The own values under scaled tracks, kept across rebinding: read again then, they would be
    // whatever the clip last wrote (a lamp caught mid-flicker would stay dim for good).
    readonly Dictionary<(object, string), float> rests = [];

    public Transform Root => root;

    /// <summary>Forgets every resolution (the hierarchy under the root changed).</summary>
    public void Rebind()
    {
        slots.Clear();
        byKey.Clear();
        clips.Clear();
        touched.Clear();
    }

    /// <summary>
    /// Resolves the clip's tracks against <paramref name="root"/> once and throws the result away:
    /// the members' accessors are compiled and kept (they are shared by type and member), so the
    /// first frame that plays the clip does not compile them. Changes nothing and reports nothing.
    /// </summary>
    public static void Prepare(Transform root, AnimationClip clip)
    {
        var b = new BindingSet(root);
        for (int i = 0; i < clip.tracks.Count; i++) b.Resolve(clip.tracks[i], out _, out _);
    }

    public ClipBinding Bind(AnimationClip clip)
    {
        if (clips.TryGetValue(clip, out var b) && b.version == clip.version) return b;
        b ??= new ClipBinding { clip = clip };
        b.version = clip.version;
        int n = clip.tracks.Count;
        b.slot = new int[n];
        b.channel = new int[n];
        b.factor = new float[n];
        for (int i = 0; i < n; i++)
        {
            var track = clip.tracks[i];
            b.factor[i] = 1f;
            if (!Resolve(track, out b.slot[i], out b.channel[i]))
            {
                b.slot[i] = -1;
                Debug.LogWarning($"Animation clip '{clip.name}' on '{root.gameObject.name}': nothing to animate at {track}");
            }
            else if (track.scaled)
            {
                if (slots[b.slot[i]] is FloatSlot f) b.factor[i] = Rest(f, track.property);
                else
                {
                    b.slot[i] = -1;
                    Debug.LogWarning($"Animation clip '{clip.name}' on '{root.gameObject.name}': {track} is not a single number and cannot be scaled");
                }
            }
        }
        clips[clip] = b;
        return b;
    }

    /// <summary>Adds the clip's values at <paramref name="time"/> (inside the clip) with a weight.</summary>
    public void Accumulate(ClipBinding b, float time, float weight)
    {
        if (weight <= 0f) return;
        var tracks = b.clip.tracks;
        int n = b.slot.Length < tracks.Count ? b.slot.Length : tracks.Count;
        for (int i = 0; i < n; i++)
        {
            int s = b.slot[i];
            if (s < 0) continue;
            slots[s].Add(b.channel[i], tracks[i].curve.Evaluate(time) * b.factor[i], weight);
            touched.Add(s);
        }
    }

    /// <summary>Writes every slot that received samples since the last call.</summary>
    public void Apply()
    {
        for (int i = 0; i < touched.Count; i++) slots[touched[i]].Flush();
        touched.Clear();
    }

    float Rest(FloatSlot slot, string property)
    {
        var key = (slot.Target, property);
        if (!rests.TryGetValue(key, out float rest)) rests[key] = rest = slot.Current;
        return rest;
    }

    bool Resolve(AnimationTrack track, out int slotIndex, out int channel)
    {
        slotIndex = -1;
        channel = 0;
        var target = string.IsNullOrEmpty(track.path) ? root : root.Find(track.path);
        if (target is null) return false;
        string prop = track.property ?? "";
        string member = prop;
        int dot = prop.LastIndexOf('.');
        if (dot > 0 && dot == prop.Length - 2 && ChannelOf(prop[^1]) is int ch)
        {
            member = prop[..dot];
            channel = ch;
        }
        string component = string.IsNullOrEmpty(track.component) ? "Transform" : track.component;
        var key = (target, component, member);
        if (byKey.TryGetValue(key, out slotIndex)) return true;
        var slot = MakeSlot(target, component, member, prop);
        if (slot == null) { slotIndex = -1; return false; }
        slotIndex = slots.Count;
        slots.Add(slot);
        byKey[key] = slotIndex;
        return true;
    }

    static int? ChannelOf(char c) => c switch
    {
        'x' or 'r' => 0,
        'y' or 'g' => 1,
        'z' or 'b' => 2,
        'w' or 'a' => 3,
        _ => null,
    };

    static AnimatedSlot? MakeSlot(Transform target, string component, string member, string property)
    {
        if (component == "Transform")
        {
            return member switch
            {
                "localPosition" or "m_LocalPosition" => new PositionSlot(target),
                "localEulerAngles" or "localRotation" or "m_LocalEulerAngles" or "localEulerAnglesRaw" => new EulerSlot(target),
                "localScale" or "m_LocalScale" => new ScaleSlot(target),
                _ => null,
            };
        }
        if (component == "GameObject")
            return property is "active" or "m_IsActive" or "activeSelf" ? new ActiveSlot(target.gameObject) : null;

        var c = target.gameObject.GetComponent(component);
        if (c is null) return null;
        var type = c.GetType();
        if (member.StartsWith("material.", StringComparison.Ordinal) || property.StartsWith("material.", StringComparison.Ordinal))
        {
            var access = MemberAccess.Material(type);
            if (access == null) return null;
            bool isColor = member != property; // a channel suffix was split off
            string valueName = member["material.".Length..];
            if (isColor) return access.setColor != null ? new MaterialColorSlot(c, access, valueName) : null;
            valueName = property["material.".Length..];
            return access.setFloat != null ? new MaterialFloatSlot(c, access, valueName) : null;
        }
        if (member != property && MemberAccess.ColorMember(type, member) is { } col)
            return new ColorSlot(c, col.get, col.set);
        if (MemberAccess.Float(type, property) is { } f)
            return new FloatSlot(c, f.get, f.set);
        return null;
    }
}
