
namespace Umbrix.Engine;

/// <summary>What a validation run found.</summary>
public sealed class ValidationReport
{
    public List<SceneError> Errors { get; } = [];
    /// <summary>Things worth knowing that are not faults (a listed scene whose file is not there yet).</summary>
    public List<string> Warnings { get; } = [];
    public int ScenesChecked { get; internal set; }
    public int PrefabsChecked { get; internal set; }
}

/// <summary>
/// The --validate run: reads the project settings (and applies them, so tags and layers are
/// known), then parses and binds every scene file under Scenes/ and every prefab under Prefabs/
/// in a dry run — objects are built and bound but never woken, then destroyed — and returns every
/// fault with its file, line and column.
/// </summary>
public static class SceneValidator
{
    public static IReadOnlyList<SceneError> ValidateAll(string contentRoot) => Validate(contentRoot).Errors;

    public static ValidationReport Validate(string contentRoot)
    {
        var report = new ValidationReport();
        var settings = ProjectSettingsFile.Load(contentRoot, report.Errors);
        ProjectSettings.Apply(settings);

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in settings.scenes)
        {
            string full = Path.GetFullPath(Path.Combine(contentRoot, entry.path));
            if (!File.Exists(full))
            {
                report.Warnings.Add($"scene {entry.name} is listed but {entry.path} does not exist yet");
                continue;
            }
            if (seen.Add(full)) CheckScene(full, entry.path, contentRoot, report);
        }
        string scenes = Path.Combine(contentRoot, "Scenes");
        if (Directory.Exists(scenes))
        {
            var files = Directory.GetFiles(scenes, "*.yaml", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
                if (seen.Add(Path.GetFullPath(f))) CheckScene(f, Prefabs.Relative(contentRoot, f), contentRoot, report);
        }

        foreach (var (name, file) in Prefabs.AllFiles(contentRoot))
        {
            report.PrefabsChecked++;
            var errors = new List<SceneError>();
            var build = new SceneBuild(contentRoot, errors, dryRun: true);
            Runtime.Suspend();
            try
            {
                build.BuildPrefabAlone(name, new ErrorSink(Prefabs.Relative(contentRoot, file), errors));
                build.BindAll();
            }
            catch (Exception e)
            {
                errors.Add(new SceneError(Prefabs.Relative(contentRoot, file), 0, 0, $"checking failed: {e.Message}"));
            }
            finally
            {
                build.DestroyAll();
                Runtime.Resume([]);
            }
            foreach (var e in errors)
                if (!report.Errors.Contains(e)) report.Errors.Add(e);
        }
        return report;
    }

    static void CheckScene(string full, string file, string contentRoot, ValidationReport report)
    {
        report.ScenesChecked++;
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Errors.Add(new SceneError(file, 0, 0, $"cannot read the scene file: {e.Message}"));
            return;
        }
        var errors = new List<SceneError>();
        try { SceneManager.DryRun(text, file, contentRoot, errors); }
        catch (Exception e) { errors.Add(new SceneError(file, 0, 0, $"checking failed: {e.Message}")); }
        foreach (var e in errors)
            if (!report.Errors.Contains(e)) report.Errors.Add(e);
    }
}
