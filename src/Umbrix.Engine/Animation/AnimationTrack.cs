namespace Umbrix.Engine;

/// <summary>
/// One animated value of a clip: the object at <see cref="path"/> below the animated object ("" is
/// the object itself, "Arm/Hand" a grandchild), a component of it by type name, and a property:
/// <list type="bullet">
/// <item>"Transform": "localPosition.x|y|z", "localEulerAngles.x|y|z" (also "localRotation.x|y|z"), "localScale.x|y|z";</item>
/// <item>"GameObject": "active" — the object's active flag (above 0.5 is on);</item>
/// <item>any component: "enabled", or a float, int or bool field or property by name ("intensity",
///   "range"), or a colour member's channel ("color.r|g|b|a");</item>
/// <item>a renderer's material: "material.NAME.r|g|b|a" (a named colour such as "_EmissionColor")
///   or "material.NAME" (a named float), set through the material's SetColor / SetFloat.</item>
/// </list>
/// A <see cref="scaled"/> track of a float member holds factors of the member's own value (the
/// value it had when the track first played on that object), so one flicker clip serves a bright
/// lamp and a dim one alike.
/// </summary>
[Serializable]
public sealed class AnimationTrack
{
    public string path = "";
    public string component = "Transform";
    public string property = "";
    public AnimationCurve curve = new();
    public bool scaled;

    public AnimationTrack() { }

    public AnimationTrack(string path, string component, string property, AnimationCurve curve)
    {
        this.path = path ?? "";
        this.component = component;
        this.property = property;
        this.curve = curve;
    }

    public override string ToString() => $"{(path.Length == 0 ? "." : path)}:{component}.{property}";
}

/// <summary>
/// A call made when a clip's playback passes <see cref="time"/>: the method <see cref="functionName"/>
/// on every component of the animated object, with the string parameter when it is set, else the
/// float one when it is not 0, else the int one when it is not 0, else with no argument.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    internal object? Argument
        => !string.IsNullOrEmpty(stringParameter) ? stringParameter
         : floatParameter != 0f ? floatParameter
         : intParameter != 0 ? intParameter
         : null;
}
