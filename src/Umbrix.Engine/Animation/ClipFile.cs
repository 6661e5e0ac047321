using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Umbrix.Engine;

/// <summary>
/// Clips written as content files, <c>Content/Clips/NAME.yaml</c>, found by name like any asset:
/// <code>
/// name: IdleAnimation       # optional: the name players know it by (the file name otherwise), so
///                           # CameraIdle.yaml and BodyIdle.yaml can both be "IdleAnimation"
/// wrapMode: Once            # Default, Once, Loop, PingPong, ClampForever
/// length: 1.2               # optional: the last key or event otherwise
/// tracks:
///   - path: Hinge           # below the animated object; "" or absent: the object itself
///     component: Transform  # the default
///     property: localEulerAngles     # a vector: keys are [time, x, y, z]
///     interpolation: Smooth # Linear (default), Step, Smooth
///     keys: [[0, 0, 0, 0], [1.2, 0, 95, 0]]
///   - component: Light
///     property: intensity   # one value: keys are [time, value]
///     keys: [[0, 1], [0.1, 0.2]]
///   - component: Light
///     property: intensity
///     scaled: true          # keys are factors of the light's own intensity (float members only)
///     keys: [[0, 1], [0.1, 0.25]]
///   - component: MeshRenderer
///     property: material._EmissionColor   # a colour: keys are [time, r, g, b, a]
///     keys: [[0, 1, 1, 1, 1], [0.1, 0, 0, 0, 1]]
/// events:
///   - time: 1.2
///     function: DoorOpened
///     string: ""            # optional parameters: string, float, int
/// </code>
/// A broken file is reported with its line and column, and the clip is not made.
/// </summary>
public static class ClipFile
{
    const string Folder = "Clips";

    /// <summary>A clip file of the content folder by name, for the asset registry.</summary>
    internal static object? Provide(Type type, string name)
    {
        if (!type.IsAssignableFrom(typeof(AnimationClip)) || name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..")) return null;
        var path = Path.Combine(Application.contentPath, Folder, name + ".yaml");
        return File.Exists(path) ? Load(path) : null;
    }

    /// <summary>Reads a clip file; null (with the reason logged) when it is broken.</summary>
    public static AnimationClip? Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{path}: the clip file could not be read: {e.Message}");
            return null;
        }
        try
        {
            return Parse(Path.GetFileNameWithoutExtension(path), text);
        }
        catch (ClipFileException e)
        {
            Debug.LogError($"{path}:{e.Line}:{e.Column}: {e.Message}");
        }
        catch (YamlException e)
        {
            Debug.LogError($"{path}:{e.Start.Line}:{e.Start.Column}: {e.Message}");
        }
        return null;
    }

    /// <summary>Builds a clip from the text of a clip file.</summary>
    public static AnimationClip Parse(string name, string text)
    {
        // Nesting, runaway aliases and texts the reader cannot place are refused before the tree is built.
        if (YamlLimits.Check(text) is { } over) throw new ClipFileException(over.Message, (int)over.Where.Line, (int)over.Where.Column);
        var yaml = new YamlStream();
        yaml.Load(new StringReader(text));
        var clip = new AnimationClip(name);
        if (yaml.Documents.Count == 0) return clip;
        if (yaml.Documents[0].RootNode is not YamlMappingNode root) throw Fail(yaml.Documents[0].RootNode, "a clip file is a mapping (name, wrapMode, length, tracks, events)");
        foreach (var (k, v) in root.Children)
        {
            switch (Key(k))
            {
                case "name":
                    clip.name = Scalar(v);
                    if (clip.name.Length == 0) throw Fail(v, "a clip's name cannot be empty");
                    break;
                case "wrapMode": clip.wrapMode = Enum<WrapMode>(v); break;
                case "length": clip.length = Number(v); break;
                case "frameRate": clip.frameRate = Number(v); break;
                case "tracks":
                    foreach (var t in Sequence(v)) AddTrack(clip, t);
                    break;
                case "events":
                    foreach (var e in Sequence(v)) clip.AddEvent(Event(e));
                    break;
                default: throw Fail(k, $"unknown clip field '{Key(k)}' (name, wrapMode, length, frameRate, tracks, events)");
            }
        }
        return clip;
    }

    static void AddTrack(AnimationClip clip, YamlNode node)
    {
        if (node is not YamlMappingNode m) throw Fail(node, "a track is a mapping (path, component, property, interpolation, keys)");
        string path = "", component = "Transform", property = "";
        var interpolation = Interpolation.Linear;
        bool scaled = false;
        YamlSequenceNode? keys = null;
        foreach (var (k, v) in m.Children)
        {
            switch (Key(k))
            {
                case "path": path = Scalar(v); break;
                case "component": component = Scalar(v); break;
                case "property": property = Scalar(v); break;
                case "interpolation": interpolation = Enum<Interpolation>(v); break;
                case "scaled": scaled = Bool(v); break;
                case "keys": keys = v as YamlSequenceNode ?? throw Fail(v, "keys are a list of [time, value…]"); break;
                default: throw Fail(k, $"unknown track field '{Key(k)}' (path, component, property, interpolation, scaled, keys)");
            }
        }
        if (property.Length == 0) throw Fail(node, "a track needs a property");
        if (keys == null || keys.Children.Count == 0) throw Fail(node, $"track {property} has no keys");
        int width = -1;
        AnimationCurve[] curves = [];
        foreach (var key in keys)
        {
            if (key is not YamlSequenceNode values || values.Children.Count < 2) throw Fail(key, "a key is [time, value] (or [time, x, y, z] for a vector)");
            int n = values.Children.Count - 1;
            if (width < 0)
            {
                if (n > 4) throw Fail(key, "a key has at most four values");
                width = n;
                curves = new AnimationCurve[n];
                for (int i = 0; i < n; i++) curves[i] = new AnimationCurve { interpolation = interpolation };
            }
            else if (n != width) throw Fail(key, $"every key of {property} needs {width} value(s) after its time");
            float time = Number(values.Children[0]);
            for (int i = 0; i < n; i++) curves[i].AddKey(time, Number(values.Children[i + 1]));
        }
        if (scaled && width != 1) throw Fail(node, $"only a single value can be scaled; {property} has {width}");
        if (width == 1)
        {
            clip.SetCurve(path, component, property, curves[0]);
            foreach (var t in clip.tracks)
                if (t.path == path && t.component == component && t.property == property) t.scaled = scaled;
            return;
        }
        string channels = component == "Transform" ? "xyzw" : "rgba";
        for (int i = 0; i < width; i++) clip.SetCurve(path, component, property + "." + channels[i], curves[i]);
    }

    static AnimationEvent Event(YamlNode node)
    {
        if (node is not YamlMappingNode m) throw Fail(node, "an event is a mapping (time, function, string, float, int)");
        var e = new AnimationEvent();
        bool hasTime = false;
        foreach (var (k, v) in m.Children)
        {
            switch (Key(k))
            {
                case "time": e.time = Number(v); hasTime = true; break;
                case "function": e.functionName = Scalar(v); break;
                case "string": e.stringParameter = Scalar(v); break;
                case "float": e.floatParameter = Number(v); break;
                case "int": e.intParameter = (int)Number(v); break;
                default: throw Fail(k, $"unknown event field '{Key(k)}' (time, function, string, float, int)");
            }
        }
        if (!hasTime || e.functionName.Length == 0) throw Fail(node, "an event needs a time and a function");
        return e;
    }

    static string Key(YamlNode k) => (k as YamlScalarNode)?.Value ?? "";

    static string Scalar(YamlNode v) => v is YamlScalarNode s ? s.Value ?? "" : throw Fail(v, "expected a single value");

    static float Number(YamlNode v)
    {
        var s = Scalar(v);
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
            ? f : throw Fail(v, $"'{s}' is not a number");
    }

    static bool Bool(YamlNode v)
    {
        var s = Scalar(v);
        return bool.TryParse(s, out bool b) ? b : throw Fail(v, $"'{s}' is not true or false");
    }

    static T Enum<T>(YamlNode v) where T : struct, System.Enum
    {
        var s = Scalar(v);
        return System.Enum.TryParse<T>(s, ignoreCase: true, out var r) && System.Enum.IsDefined(r)
            ? r : throw Fail(v, $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    static IEnumerable<YamlNode> Sequence(YamlNode v) => v as YamlSequenceNode ?? throw Fail(v, "expected a list");

    static ClipFileException Fail(YamlNode at, string message) => new(message, (int)at.Start.Line, (int)at.Start.Column);

    sealed class ClipFileException(string message, int line, int column) : Exception(message)
    {
        public int Line { get; } = line;
        public int Column { get; } = column;
    }
}
