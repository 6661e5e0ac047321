/*
 * Puts non-finite or oversized numbers into a scene with a falling body and checks the fault's
 * exact place, the value kept in its stead, and that the simulation still runs. Scene builds the
 * text around a collider snippet and a scale, so the line and column numbers in the tests depend
 * on its layout. The load tests run through the harness with errors allowed; the last test sends
 * the same kinds of mistake through files and the validator.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>
/// A number in a scene file that is not finite (or does not fit a float) would reach transforms
/// and physics and break them every frame: it is a fault with its place, and the field keeps its
/// default, so the scene runs.
/// </summary>
public sealed class SceneNumberTests : IDisposable
{
    readonly ContentFolder content = new();

    public SceneNumberTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    public void Dispose() => content.Dispose();

    // Each scene has a falling body whose collider or transform carries the bad number.
    public static TheoryData<string, string, int, int, string> Cases => new()
    {
        { "NaN in a box's size", "BoxCollider:\n          size: [.nan, 1, 1]\n", 8, 18, "size: .nan is not a finite number" },
        { "an infinite radius", "SphereCollider:\n          radius: .inf\n", 8, 19, "radius: .inf is not a finite number" },
        { "a number past a double", "BoxCollider:\n          center: [0, 1e400, 0]\n", 8, 23, "center: 1e400 is not a finite number" },
        { "a number past a float", "SphereCollider:\n          radius: 1e39\n", 8, 19, "radius: 1e39 is out of range for float" },
    };

    /// <summary>
    /// Adding or moving a line here shifts the places expected in Cases and in
    /// ValidateReportsEachBadNumber. A snippet's own later lines must carry their full indent,
    /// since only its first line gets the indent of the template. The odd {"{}"} yields a literal
    /// {} inside an interpolated string.
    /// </summary>
    static string Scene(string collider, string scale = "[1, 1, 1]") => $"""
        objects:
          - name: Body
            position: [0, 2, 0]
            scale: {scale}
            components:
              Rigidbody: {"{}"}
              {collider}
        """;

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABadNumberIsAFaultAndTheBodyStillFalls(string what, string collider, int line, int column, string message)
    {
        var harness = GameHarness.FromText(Scene(collider), "Numbers", allowErrors: true);

        var error = Assert.Single(harness.Load.Errors);
        Assert.True(error.Line == line && error.Column == column && error.Message.Contains(message, StringComparison.Ordinal), $"{what}: got {error}");
        // The body starts at height 2, so a finite height below 2 after 30 steps shows that it
        // really fell and that no bad number reached its position.
        harness.Step(30);
        var body = GameObject.Find("Body")!;
        Assert.True(float.IsFinite(body.transform.position.Y) && body.transform.position.Y < 2f, $"{what}: the body is at {body.transform.position}");
        // The load fault itself is logged as an error with the scene's name; an error without that
        // prefix would come from somewhere else, such as a later frame.
        Assert.DoesNotContain(harness.Log.OfLevel(LogLevel.Error), e => !e.Message.Contains("<scene Numbers>:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two rows cover a bad element inside a list and a single bad value in place of the list.
    /// </summary>
    [Theory]
    [InlineData("[-1e400, 1, 1]", "scale: -1e400 is not a finite number")]
    [InlineData(".nan", "scale: .nan is not a finite number")]
    public void ABadScaleKeepsTheObjectsScale(string scale, string message)
    {
        var harness = GameHarness.FromText(Scene("BoxCollider: {}", scale), "Numbers", allowErrors: true);

        Assert.Contains(message, Assert.Single(harness.Load.Errors).Message);
        Assert.Equal(Vector3.One, GameObject.Find("Body")!.transform.localScale);
        harness.Step(10);
        Assert.True(float.IsFinite(GameObject.Find("Body")!.transform.position.Y));
    }

    [Fact]
    public void ValidateReportsEachBadNumber()
    {
        content.Write("Scenes/Numbers.yaml", Scene("BoxCollider:\n          size: [.nan, 1, 1]\n", "[-1e400, 1, 1]"))
               .Write("Prefabs/Ball.yaml", "name: Ball\ncomponents:\n  SphereCollider:\n    radius: .inf\n");

        var report = SceneValidator.Validate(content.Root);

        Assert.Contains(report.Errors, e => e.ToString() == "Scenes/Numbers.yaml:4:13: scale: -1e400 is not a finite number");
        Assert.Contains(report.Errors, e => e.ToString() == "Scenes/Numbers.yaml:8:18: BoxCollider.size: .nan is not a finite number");
        Assert.Contains(report.Errors, e => e.ToString() == "Prefabs/Ball.yaml:4:13: SphereCollider.radius: .inf is not a finite number");
    }
}
