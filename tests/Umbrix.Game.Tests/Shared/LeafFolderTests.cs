using System.Text.RegularExpressions;

namespace Umbrix.Game.Tests;

/// <summary>
/// The configuration and the shared interfaces are leaves: the rest of the game depends on them,
/// they name nothing of the rest (only the engine). A type of another game folder named in one of
/// them ties the knot again, and this says where.
/// </summary>
public sealed partial class LeafFolderTests
{
    [Theory]
    [InlineData("Config")]
    [InlineData("Shared")]
    public void A_leaf_folder_names_no_type_of_the_other_game_folders(string leaf)
    {
        string game = Path.Combine(RepoRoot(), "src", "Umbrix.Game");
        var elsewhere = new Dictionary<string, string>(StringComparer.Ordinal);   // type → its folder
        var own = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in SourceFiles(game))
        {
            string folder = Path.GetRelativePath(game, file).Split(Path.DirectorySeparatorChar)[0];
            foreach (Match m in TopLevelType().Matches(File.ReadAllText(file)))
            {
                string name = m.Groups["name"].Value;
                if (folder == leaf) own.Add(name);
                else if (folder is not ("Config" or "Shared")) elsewhere.TryAdd(name, folder);
            }
        }
        Assert.NotEmpty(own);

        var found = new List<string>();
        foreach (var file in SourceFiles(Path.Combine(game, leaf)))
        {
            string code = CommentOrText().Replace(File.ReadAllText(file), " ");
            foreach (Match word in Identifier().Matches(code))
                if (!own.Contains(word.Value) && elsewhere.TryGetValue(word.Value, out var folder))
                    found.Add($"{Path.GetFileName(file)} names {word.Value} ({folder})");
        }
        Assert.Empty(found.Distinct());
    }

    static IEnumerable<string> SourceFiles(string dir)
        => Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Umbrix.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Umbrix.sln is not above " + AppContext.BaseDirectory);
    }

    // Declarations at the left margin: the files use file-scoped namespaces, so nested types are indented.
    [GeneratedRegex(@"^(?:(?:public|internal|sealed|abstract|static|partial|readonly)\s+)*(?:class|interface|enum|struct|record)\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [GeneratedRegex(@"//[^\n]*|""(?:[^""\\\n]|\\.)*""")]
    private static partial Regex CommentOrText();

    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex Identifier();
}
