
/*
 * Feeds faulty scene text and missing scenes to SceneManager and checks what is reported and what
 * survives. Two outcomes are kept apart: a fault inside a readable scene is recorded with its
 * place while the rest still loads, whereas text that is not a scene, or a file that cannot be
 * read, fails the load and yields no scene. Text loads return a result to inspect; loads by name
 * or index are checked through the log, lastLoad and the active scene. The constructor clears the
 * static runtime and log, so the log assertions see only their own test's lines.
 */
namespace Umbrix.Engine.Tests;

public sealed class SceneFaultTests : IDisposable
{
    readonly ContentFolder content = new();

    public SceneFaultTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Each row holds a label, the scene text, the expected line and column, and a piece of the
    /// message. Both positions count from 1, after the raw string has dropped its shared
    /// indentation. The column points at the offending token: an unknown key is marked where the
    /// key starts, a bad value where the value starts. For "hits: many", 8 spaces and the 6
    /// characters of "hits: " come first, so the value is at column 15. Changing the layout of a
    /// row means counting its position again.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Faults => new()
    {
        {
            "unknown component type", """
            objects:
              - name: A
                components:
                  NoSuchThing:
                    x: 1
            """, 4, 7, "unknown component type NoSuchThing"
        },
        {
            "unknown field", """
            objects:
              - name: A
                components:
                  SfTarget:
                    hitz: 3
            """, 5, 9, "unknown field hitz on SfTarget"
        },
        {
            "wrong value type", """
            objects:
              - name: A
                components:
                  SfTarget:
                    hits: many
            """, 5, 15, "wrong value type for SfTarget.hits: expected int"
        },
        {
            "fraction for a whole number", """
            objects:
              - name: A
                components:
                  SfTarget:
                    hits: 1.5
            """, 5, 15, "a whole number"
        },
        {
            "vector of two numbers for three", """
            objects:
              - name: A
                components:
                  SfAllKinds:
                    v4: [1, 2]
            """, 5, 13, "expected Vector4"
        },
        {
            "reference that resolves to nothing", """
            objects:
              - name: A
                components:
                  SfAllKinds:
                    other: Nobody/Here
            """, 5, 16, "reference Nobody/Here resolves to nothing"
        },
        {
            "component reference to an object without it", """
            objects:
              - name: A
                components:
                  SfAllKinds:
                    target: {ref: A}
              - name: B
            """, 5, 23, "A has no SfTarget"
        },
        {
            "unknown prefab", """
            objects:
              - name: A
              - prefab: NoSuchPrefab
            """, 3, 13, "unknown prefab NoSuchPrefab"
        },
        {
            "unknown tag", """
            objects:
              - name: A
                tag: Wizard
            """, 3, 10, "unknown tag Wizard"
        },
        {
            "unknown layer", """
            objects:
              - name: A
                layer: Ghosts
            """, 3, 12, "unknown layer Ghosts"
        },
        {
            "unknown enum value", """
            objects:
              - name: A
                components:
                  SfAllKinds:
                    mood: Sleepy
            """, 5, 15, "Sleepy is not a value of SfMood"
        },
        {
            "unknown asset", """
            objects:
              - name: A
                components:
                  SfAllKinds:
                    asset: NoSuchMesh
            """, 5, 16, "unknown asset NoSuchMesh"
        },
        {
            "misspelt object key", """
            objects:
              - name: A
                postion: [1, 2, 3]
            """, 3, 5, "unknown key postion"
        },
        {
            "event call to a missing method", """
            objects:
              - name: A
                components:
                  SfTarget: {}
                  SfButton:
                    onClick:
                      - {target: A, component: SfTarget, method: Explode}
            """, 7, 54, "SfTarget has no public method Explode"
        },
        {
            "event call to a missing component", """
            objects:
              - name: A
                components:
                  SfButton:
                    onClick:
                      - {target: A, component: SfTarget, method: Hit}
            """, 6, 36, "A has no component SfTarget"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsReportedWithItsLineAndColumn(string what, string yaml, int line, int column, string message)
    {
        var result = SceneManager.LoadSceneFromText(yaml, "Faulty");

        // Exactly one error is required, so a fault that is reported twice, or that sets off a
        // second one, fails the row as well.
        var error = Assert.Single(result.Errors);
        // The message gives the row's label and the actual error, which a bare comparison of three
        // conditions would hide.
        Assert.True(error.Line == line && error.Column == column && error.Message.Contains(message, StringComparison.Ordinal),
            $"{what}: got {error}");
        Assert.Equal("<scene Faulty>", error.File);
        // A fault in the content does not fail the load: Failed stays false and there is a scene.
        Assert.False(result.Failed);
        Assert.NotNull(result.Scene);
        // The manager reports the fault in the log with its place.
        Assert.True(Debug.Memory.Contains($"<scene Faulty>:{line}:{column}:", LogLevel.Error), what);
    }

    [Fact]
    public void BadYamlFailsTheLoadKeepsTheCurrentSceneAndSaysWhere()
    {
        // Gives the broken load a current scene to leave alone. ThrowIfErrors stops the test here
        // if this setup itself goes wrong.
        SceneManager.LoadSceneFromText("objects:\n  - name: Keep\n", "Good").ThrowIfErrors();

        var result = SceneManager.LoadSceneFromText("objects:\n  - name: A\n    components: [unclosed\n", "Broken");

        Assert.True(result.Failed);
        Assert.Null(result.Scene);
        var error = Assert.Single(result.Errors);
        Assert.StartsWith("bad YAML", error.Message);
        Assert.True(error.Line >= 3, error.ToString());
        Assert.Equal("Good", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Keep"));
        Assert.True(Debug.Memory.Contains("bad YAML", LogLevel.Error));
    }

    /// <summary>
    /// Three ways not to be a scene: no content at all, a plain value where a mapping is needed,
    /// and a mapping with a key that scenes do not have.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("just text", "a scene file holds objects")]
    [InlineData("things: []", "unknown key things")]
    public void AFileThatIsNotASceneFails(string yaml, string message)
    {
        var result = SceneManager.LoadSceneFromText(yaml, "NotAScene");
        Assert.True(result.Failed);
        Assert.Contains(result.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void FaultsDoNotStopTheRestOfTheScene()
    {
        var result = SceneManager.LoadSceneFromText("""
            objects:
              - name: A
                components:
                  NoSuchThing: {}
                  SfTarget:
                    hits: lots
                    lastText: kept
              - prefab: Missing
              - name: B
                tag: Nope
                position: [1, 2, 3]
            """, "Partial");

        // The four faults are the unknown component, the value of hits, the missing prefab and the
        // unknown tag. None of them may hide those after it.
        Assert.True(result.Errors.Count == 4, result.ToString());
        var a = GameObject.Find("A")!;
        // lastText comes after the bad hits in the same component, so this shows that reading goes
        // on field by field; hits itself keeps its default of 0.
        Assert.Equal("kept", a.GetComponent<SfTarget>()!.lastText);
        Assert.Equal(0, a.GetComponent<SfTarget>()!.hits);
        var b = GameObject.Find("B")!;
        // An unknown tag leaves the default tag on the object, and the position that follows it is
        // still applied.
        Assert.Equal("Untagged", b.tag);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), b.transform.position);
        // Errors only turn into an exception when the caller asks for it.
        Assert.Throws<SceneLoadException>(() => result.ThrowIfErrors());
    }

    [Fact]
    public void AnUnknownSceneOrBuildIndexIsReportedNotThrown()
    {
        // None of these calls may throw. The two plain loads are checked by their log lines; the
        // asynchronous one must also be done at once, with a failed result, since no frame is
        // stepped here and a caller waiting on isDone would otherwise hang.
        SceneManager.LoadScene("Atlantis");
        SceneManager.LoadScene(42);
        var op = SceneManager.LoadSceneAsync("Atlantis");

        Assert.True(Debug.Memory.Contains("unknown scene Atlantis", LogLevel.Error));
        Assert.True(Debug.Memory.Contains("no scene with build index 42", LogLevel.Error));
        Assert.True(op.isDone);
        Assert.True(op.Result.Failed);
    }

    [Fact]
    public void AListedSceneWhoseFileIsMissingFailsWhenLoaded()
    {
        // This folder is made after the one in the field, and the loads below read from it. Later
        // is listed but its file is never written.
        using var listed = new ContentFolder("scenes: [Menu, Later]\n");
        listed.Write("Scenes/Menu.yaml", "objects:\n  - name: MenuRoot\n");

        SceneManager.LoadScene("Later");

        Assert.True(SceneManager.lastLoad!.Failed);
        Assert.True(Debug.Memory.Contains("cannot read the scene file", LogLevel.Error));
        // A level that cannot be loaded sends the player back to the main menu.
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("MenuRoot"));

        // So does a build index past the end of the list (the last level's exit, say).
        listed.Write("Scenes/Other.yaml", "objects: []\n");
        // Other is not in the scenes list, yet it loads by name. It moves the active scene off
        // Menu first, so finding Menu active after the bad index proves that a fallback load took
        // place.
        SceneManager.LoadScene("Other");
        Assert.Equal("Other", SceneManager.GetActiveScene().name);
        SceneManager.LoadScene(9);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
    }
}
