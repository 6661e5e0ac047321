namespace Umbrix.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>A parameter of a state machine and its starting value.</summary>
[Serializable]
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Bool;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

/// <summary>A state: a clip played at a speed. A clip whose wrap mode is Loop or PingPong repeats; others hold their last frame.</summary>
[Serializable]
public sealed class AnimatorControllerState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    public string tag = "";
}

/// <summary>One test of a transition: a bool or trigger is set or clear, a number above, below or equal to a threshold.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public string parameter = "";
    public float threshold;
}

/// <summary>
/// A way from one state to another (from "" or "Any" means from any state), taken when all its
/// conditions hold and, with <see cref="hasExitTime"/>, once the source state has played to
/// <see cref="exitTime"/> (normalised: 1 is the end of its clip). It blends over
/// <see cref="duration"/> seconds.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string from = "";
    public string to = "";
    public List<AnimatorCondition> conditions = [];
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration = 0.1f;
    /// <summary>For transitions from any state: may it re-enter the state already playing?</summary>
    public bool canTransitionToSelf;

    internal bool FromAny => from.Length == 0 || from == "Any" || from == "Any State";
}

/// <summary>
/// A state machine for an <see cref="Animator"/> (one layer): parameters, states with clips,
/// transitions, and the state it starts in (the first state when none is named). A plain record,
/// so level files can describe it.
/// </summary>
[Serializable]
public sealed class AnimatorController
{
    public string name = "";
    public List<AnimatorControllerParameter> parameters = [];
    public List<AnimatorControllerState> states = [];
    public List<AnimatorTransition> transitions = [];
    public string defaultState = "";

    public AnimatorController() { }

    public AnimatorController(string name) => this.name = name;

    // ---- building in code ----

    public AnimatorController AddParameter(string parameterName, AnimatorControllerParameterType type = AnimatorControllerParameterType.Bool)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = type });
        return this;
    }

    public AnimatorController AddBool(string parameterName, bool value = false)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = AnimatorControllerParameterType.Bool, defaultBool = value });
        return this;
    }

    public AnimatorController AddState(string stateName, AnimationClip? clip, float speed = 1f, string tag = "")
    {
        states.Add(new AnimatorControllerState { name = stateName, clip = clip, speed = speed, tag = tag });
        if (defaultState.Length == 0) defaultState = stateName;
        return this;
    }

    /// <summary>Adds a transition that needs every listed bool set (a leading '!' needs it clear).</summary>
    public AnimatorController AddTransition(string from, string to, float duration = 0.1f, params string[] bools)
    {
        var t = new AnimatorTransition { from = from, to = to, duration = duration };
        foreach (var b in bools)
        {
            bool not = b.StartsWith('!');
            t.conditions.Add(new AnimatorCondition { parameter = not ? b[1..] : b, mode = not ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If });
        }
        transitions.Add(t);
        return this;
    }

    /// <summary>Adds a transition taken when the source state has played to <paramref name="exitTime"/> (and the bools hold).</summary>
    public AnimatorController AddExitTransition(string from, string to, float exitTime = 1f, float duration = 0.1f, params string[] bools)
    {
        AddTransition(from, to, duration, bools);
        var t = transitions[^1];
        t.hasExitTime = true;
        t.exitTime = exitTime;
        return this;
    }

    internal int IndexOf(string stateName)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == stateName) return i;
        return -1;
    }
}
