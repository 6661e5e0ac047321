namespace Umbrix.Engine;

/// <summary>What an animator's layer is playing: the state's name, tag, time and length.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string stateName;
    readonly string stateTag;

    internal AnimatorStateInfo(string name, string tag, float normalizedTime, float length, float speed, bool loop)
    {
        stateName = name ?? "";
        stateTag = tag ?? "";
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>The state's name; also matches "Base Layer.NAME".</summary>
    public bool IsName(string name)
        => name == stateName || name.Length == stateName.Length + Animator.BaseLayer.Length + 1
           && name.StartsWith(Animator.BaseLayer, StringComparison.Ordinal) && name[Animator.BaseLayer.Length] == '.'
           && name.EndsWith(stateName, StringComparison.Ordinal);

    public bool IsTag(string tag) => tag == stateTag;

    public string name => stateName;
    /// <summary>Played lengths of the clip: the whole part counts the loops, the fraction is the place within the clip.</summary>
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }
    public int shortNameHash => Animator.StringToHash(stateName);
    public int fullPathHash => Animator.StringToHash(Animator.BaseLayer + "." + stateName);
    public int tagHash => Animator.StringToHash(stateTag);
}
