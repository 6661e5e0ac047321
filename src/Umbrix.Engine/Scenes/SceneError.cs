
namespace Umbrix.Engine;

/// <summary>One fault found in a scene, prefab or settings file, with where it is.</summary>
public sealed record SceneError(string File, long Line, long Column, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}:{Column}: {Message}" : $"{File}: {Message}";
}

/// <summary>
/// What a load produced: the scene (null when the file could not be read at all), the root
/// objects it made, and every fault found on the way. A load with faults still holds whatever
/// could be built; <see cref="Failed"/> is set only when nothing could.
/// </summary>
public sealed class SceneLoadResult
{
    public Scene? Scene { get; internal set; }
    public List<GameObject> Roots { get; } = [];
    public List<SceneError> Errors { get; } = [];
    public bool Failed { get; internal set; }
    public bool HasErrors => Errors.Count > 0;

    /// <summary>Throws <see cref="SceneLoadException"/> when there is any fault; for callers that want all or nothing.</summary>
    public SceneLoadResult ThrowIfErrors()
    {
        if (HasErrors) throw new SceneLoadException(this);
        return this;
    }

    public override string ToString() => HasErrors ? string.Join(Environment.NewLine, Errors) : "no errors";
}

/// <summary>Raised for a load with faults by callers that asked for it; carries the whole list.</summary>
public sealed class SceneLoadException(SceneLoadResult result)
    : Exception($"{result.Errors.Count} error(s) loading a scene:{Environment.NewLine}{result}")
{
    public SceneLoadResult Result { get; } = result;
    public IReadOnlyList<SceneError> Errors => Result.Errors;
}

/// <summary>Where faults of one file go while it is read.</summary>
internal sealed class ErrorSink(string file, List<SceneError> errors)
{
    public string File { get; } = file;
    public List<SceneError> All { get; } = errors;

    public void Add(YamlDotNet.RepresentationModel.YamlNode? node, string message)
        => All.Add(new SceneError(File, node?.Start.Line ?? 0, node?.Start.Column ?? 0, message));

    public void Add(long line, long column, string message) => All.Add(new SceneError(File, line, column, message));

    public ErrorSink For(string otherFile) => new(otherFile, All);
}
