using System.Text.RegularExpressions;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Every example in the scene-file guide is checked the way --validate checks the game's own files.</summary>
public sealed partial class FormatDocumentTests
{
    [GeneratedRegex(@"^```yaml\n(.*?)^```", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex YamlBlock();

    static string Guide()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "src", "Umbrix.Engine", "Scenes", "FORMAT.md");
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("FORMAT.md is not above the test folder");
    }

    [Fact]
    public void Every_yaml_example_of_the_guide_passes_the_validator()
    {
        var blocks = YamlBlock().Matches(Guide());
        Assert.True(blocks.Count >= 3, $"found {blocks.Count} examples");
        var faults = new List<SceneError>();
        ProjectSettingsFile.LoadAndApply(Application.contentPath);   // the game's tags and layers, as --validate has them
        for (int i = 0; i < blocks.Count; i++)
        {
            string text = blocks[i].Groups[1].Value, file = $"FORMAT.md example {i + 1}";
            // The project settings example is a settings file; all the others are scenes.
            if (text.StartsWith("tags:", StringComparison.Ordinal)) ProjectSettingsFile.Parse(text, file, faults);
            else SceneManager.DryRun(text, file, Application.contentPath, faults);
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }
}
