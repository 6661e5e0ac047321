using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Umbrix.Engine;

/// <summary>Reading YAML into nodes that keep their line and column, and small helpers over them.</summary>
internal static class YamlText
{
    /// <summary>
    /// The first document's root node, or null with one "bad YAML" fault at its line and column.
    /// Files nested too deep, with aliases that expand too far or with a structure the reader
    /// cannot place are refused before the tree is built.
    /// </summary>
    public static YamlNode? Parse(string text, ErrorSink errors)
    {
        try
        {
            if (YamlLimits.Check(text) is { } over)
            {
                errors.Add(over.Where.Line, over.Where.Column, $"bad YAML: {over.Message}");
                return null;
            }
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            if (stream.Documents.Count == 0) return null;
            return stream.Documents[0].RootNode;
        }
        catch (YamlException e)
        {
            errors.Add(System.Math.Max(1, e.Start.Line), System.Math.Max(1, e.Start.Column), $"bad YAML: {Describe(e)}");
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // The first pass reads every text the tree builder reads; this is a last resort with the whole file as the place.
            errors.Add(1, 1, $"bad YAML: the file cannot be read ({e.Message})");
            return null;
        }
    }

    static string Describe(YamlException e)
    {
        // YamlDotNet repeats the position in its message; keep only the fault.
        string m = e.InnerException is YamlException inner ? inner.Message : e.Message;
        int cut = m.IndexOf("): ", StringComparison.Ordinal);
        return cut >= 0 && m.StartsWith('(') ? m[(cut + 3)..] : m;
    }

    public static bool IsNull(YamlNode node)
        => node is YamlScalarNode s && s.Style == YamlDotNet.Core.ScalarStyle.Plain && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    public static string? Scalar(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : null;

    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var kv in map.Children)
            if (kv.Key is YamlScalarNode k && k.Value == key) return kv.Value;
        return null;
    }

    public static string KeyText(YamlNode key) => key is YamlScalarNode s ? s.Value ?? "" : key.ToString();

    public static string KindName(YamlNode node) => node switch
    {
        YamlMappingNode => "a mapping",
        YamlSequenceNode => "a list",
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode s => $"\"{s.Value}\"",
        _ => "an alias",
    };
}
