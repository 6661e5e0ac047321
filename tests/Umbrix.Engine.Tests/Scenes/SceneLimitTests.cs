/*
 * Builds scene texts that are too deep, too large when expanded, or malformed, and checks that
 * loading and validating each gives a fault with a place rather than a crash. A short description
 * names each text: the theory rows carry the description, and Text turns it into the YAML inside
 * the test. One test loads from text, another goes through files and the validator, and a last one
 * guards against limits so tight that ordinary nesting and aliases are refused.
 */
using System.Text;

namespace Umbrix.Engine.Tests;

/// <summary>
/// Scene files that would take the process down (stack overflow, runaway memory) or that the YAML
/// reader rejects in ways that carried no place: each is a fault with its file, line and column.
/// </summary>
public sealed class SceneLimitTests : IDisposable
{
    readonly ContentFolder content = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this clears the static runtime and log
    /// before each row as well as each method.
    /// </summary>
    public SceneLimitTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Depth 3 gives "objects: [[[]]]": the brackets balance, so the depth is the thing under test
    /// and not a syntax error.
    /// </summary>
    static string NestedBrackets(int depth) => "objects: " + new string('[', depth) + new string(']', depth) + "\n";

    // Written in flow style: block style would indent 12,000 levels deep and weigh a gigabyte.
    static string NestedChildren(int depth)
    {
        var sb = new StringBuilder("objects:\n  - ");
        for (int i = 0; i < depth; i++) sb.Append("{name: N").Append(i).Append(", children: [");
        sb.Append("{name: Leaf}");
        for (int i = 0; i < depth; i++) sb.Append("]}");
        return sb.Append('\n').ToString();
    }

    // Each level lists the one before it nine times: nine levels stand for 9^9 strings.
    static string NestedAliases()
    {
        var sb = new StringBuilder("objects:\n  - name: A\n    components:\n      SfAllKinds:\n        names: &l0 [a, a, a, a, a, a, a, a, a]\n");
        sb.Append("        weights: [1]\n");
        sb.Append("x:\n");
        for (int i = 1; i <= 9; i++)
            sb.Append("  - &l").Append(i).Append(" [").Append(string.Join(", ", Enumerable.Repeat("*l" + (i - 1), 9))).Append("]\n");
        return sb.ToString();
    }

    /// <summary>
    /// The strings must match the keys in Faults exactly; a description without an arm throws, so a
    /// mistyped row fails instead of testing nothing.
    /// </summary>
    static string Text(string what) => what switch
    {
        "30,000 nested brackets" => NestedBrackets(30_000),
        "12,000 nested children" => NestedChildren(12_000),
        "nested aliases" => NestedAliases(),
        "an unclosed bracket followed by another item" => "objects:\n  - name: A\n    position: [1, 2\n  - name: B\n",
        "a key that is missing" => "objects:\n  - : X\n",
        _ => throw new ArgumentException(what),
    };

    public static TheoryData<string, string> Faults => new()
    {
        { "30,000 nested brackets", "nested deeper than" },
        { "12,000 nested children", "nested deeper than" },
        { "nested aliases", "aliases expand to more than" },
        { "an unclosed bracket followed by another item", "list opened with [ here is not closed" },
        { "a key that is missing", "has a key but no value" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AHostileFileIsOneFaultWithItsPlace(string what, string message)
    {
        var result = SceneManager.LoadSceneFromText(Text(what), "Hostile");

        Assert.True(result.HasErrors, what);
        foreach (var e in result.Errors)
        {
            Assert.True(e.Line > 0 && e.Column > 0, $"{what}: no place in {e}");
            Assert.DoesNotContain("current state of the object", e.Message);
        }
        Assert.Contains(result.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
        // Together with the check above, a count of one means the single error is the expected
        // one, with no follow-up faults from the same cause.
        Assert.True(result.Errors.Count == 1, $"{what}: {result}");
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void ValidateReportsAHostileFileAndGoesOn(string what, string message)
    {
        content.Write("Scenes/Hostile.yaml", Text(what)).Write("Scenes/Fine.yaml", "objects:\n  - name: Fine\n");

        var report = SceneValidator.Validate(content.Root);

        // Both files count as checked, so the fault in Hostile.yaml did not end the run before
        // Fine.yaml or drop a scene from the total.
        Assert.Equal(2, report.ScenesChecked);
        Assert.Contains(report.Errors, e => e.File.EndsWith("Hostile.yaml", StringComparison.Ordinal) && e.Line > 0
                                            && e.Message.Contains(message, StringComparison.Ordinal));
        Assert.DoesNotContain(report.Errors, e => e.File.EndsWith("Fine.yaml", StringComparison.Ordinal));
    }

    [Fact]
    public void ModestNestingAndAliasesStillLoad()
    {
        // The appended items use the same two-space indent as the generated one, so they continue
        // its objects list. Anchor n is set under Other and used under Again, which tests an alias
        // across objects.
        var result = SceneManager.LoadSceneFromText(NestedChildren(20) + "  - name: Other\n    components:\n      SfAllKinds:\n        names: &n [a, b]\n  - name: Again\n    components:\n      SfAllKinds:\n        names: *n\n", "Modest");

        Assert.False(result.HasErrors, result.ToString());
        Assert.NotNull(GameObject.Find("Leaf"));
        Assert.Equal(["a", "b"], GameObject.Find("Again")!.GetComponent<SfAllKinds>()!.names);
    }
}
