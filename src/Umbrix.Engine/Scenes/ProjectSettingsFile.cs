using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Umbrix.Engine;

/// <summary>
/// Reads the project settings file (ProjectSettings.yaml beside the scenes): tags, layers by
/// index, the scene list (build index = position), quality presets, input axes and gravity.
/// A damaged file is reported and the built-in defaults stay in force.
/// </summary>
public static class ProjectSettingsFile
{
    public const string FileName = "ProjectSettings.yaml";

    /// <summary>Reads the settings from text; faults go to <paramref name="errors"/>, and what could be read is kept.</summary>
    public static ProjectSettings Parse(string text, string file, List<SceneError> errors)
    {
        var settings = new ProjectSettings();
        var sink = new ErrorSink(file, errors);
        var root = YamlText.Parse(text, sink);
        if (root == null) return settings;
        if (root is not YamlMappingNode map)
        {
            sink.Add(root, "the project settings are a mapping (tags, layers, scenes, quality, axes, gravity)");
            return settings;
        }
        var rest = new YamlMappingNode();
        foreach (var kv in map.Children)
        {
            switch (YamlText.KeyText(kv.Key))
            {
                case "layers": ReadLayers(kv.Value, settings, sink); break;
                case "scenes": ReadScenes(kv.Value, settings, sink); break;
                default: rest.Add(kv.Key, kv.Value); break;
            }
        }
        FieldBinder.BindFields(settings, rest, new BindContext(sink, new PathScope(), null, null));
        return settings;
    }

    /// <summary>Reads <see cref="FileName"/> from the content folder; a missing file gives the defaults and one error.</summary>
    public static ProjectSettings Load(string contentRoot, List<SceneError> errors)
    {
        string path = Path.Combine(contentRoot, FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new SceneError(path, 0, 0, $"cannot read the project settings: {e.Message}"));
            return new ProjectSettings();
        }
        return Parse(text, FileName, errors);
    }

    /// <summary>Reads and applies the content folder's settings; faults are logged as errors. Returns the settings in force.</summary>
    public static ProjectSettings LoadAndApply(string? contentRoot = null)
    {
        var errors = new List<SceneError>();
        var settings = Load(contentRoot ?? Application.contentPath, errors);
        foreach (var e in errors) Debug.LogError(e.ToString());
        ProjectSettings.Apply(settings);
        return settings;
    }

    static void ReadLayers(YamlNode node, ProjectSettings settings, ErrorSink sink)
    {
        var names = new string[32];
        if (node is YamlMappingNode map)
        {
            foreach (var kv in map.Children)
            {
                string key = YamlText.KeyText(kv.Key);
                string? name = YamlText.Scalar(kv.Value);
                if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) || index is < 0 or > 31)
                    sink.Add(kv.Key, $"a layer index is a number from 0 to 31, not {key}");
                else if (string.IsNullOrWhiteSpace(name))
                    sink.Add(kv.Value, $"layer {index} needs a name");
                else if (Array.IndexOf(names, name) >= 0)
                    sink.Add(kv.Value, $"layer name {name} is used twice");
                else
                    names[index] = name;
            }
        }
        else if (node is YamlSequenceNode seq)
        {
            // A plain list names layers from 0 upwards; empty entries keep the built-in names.
            for (int i = 0; i < seq.Children.Count && i < 32; i++) names[i] = YamlText.Scalar(seq.Children[i]) ?? "";
            if (seq.Children.Count > 32) sink.Add(seq.Children[32], "there are only 32 layers");
        }
        else
        {
            sink.Add(node, "layers: is a mapping of index: name, such as 8: Interact");
            return;
        }
        int last = Array.FindLastIndex(names, n => !string.IsNullOrEmpty(n));
        settings.layers = [.. names.Take(last + 1).Select(n => n ?? "")];
    }

    static void ReadScenes(YamlNode node, ProjectSettings settings, ErrorSink sink)
    {
        if (node is not YamlSequenceNode seq)
        {
            sink.Add(node, "scenes: is a list; the build index is the position in it");
            return;
        }
        foreach (var item in seq.Children)
        {
            var entry = new SceneEntry();
            if (item is YamlScalarNode s) entry.name = s.Value ?? "";
            else if (item is YamlMappingNode m) FieldBinder.BindFields(entry, m, new BindContext(sink, new PathScope(), null, null));
            else { sink.Add(item, "a scene entry is a name or {name, path}"); continue; }
            if (entry.name.Length == 0) { sink.Add(item, "a scene entry needs a name"); continue; }
            if (settings.scenes.Exists(e => e.name == entry.name)) { sink.Add(item, $"scene {entry.name} is listed twice"); continue; }
            if (entry.path.Length == 0) entry.path = $"Scenes/{entry.name}.yaml";
            settings.scenes.Add(entry);
        }
    }
}
