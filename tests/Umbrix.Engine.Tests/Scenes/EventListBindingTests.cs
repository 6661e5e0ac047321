
/*
 * Checks how an event list written in scene text turns into calls that run when a button is
 * clicked. Each test loads a scene from text, finds the objects by name, clicks SfButton and reads
 * what the called methods left in SfTarget. A good entry must reach its target with its argument;
 * a bad one must give one load error and leave the rest of the list working.
 */
namespace Umbrix.Engine.Tests;

public sealed class EventListBindingTests
{
    public EventListBindingTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    [Fact]
    public void BoundCallsRunInOrderWithTheirArguments()
    {
        SceneManager.LoadSceneFromText("""
            objects:
              - name: Panel
              - name: Receiver
                components:
                  SfTarget: {}
              - name: Button
                components:
                  SfButton:
                    onClick:
                      - {target: Receiver, component: SfTarget, method: Hit}
                      - {target: Receiver, component: SfTarget, method: Hit}
                      - {target: Receiver, component: SfTarget, method: Say, string: "Door is locked"}
                      - {target: Receiver, component: SfTarget, method: Amount, float: 0.5}
                      - {target: Receiver, component: SfTarget, method: Toggle, bool: true}
                      - {target: Receiver, component: SfTarget, method: Take, object: Panel}
                      - {target: Panel, component: GameObject, method: SetActive, bool: false}
            """).ThrowIfErrors();

        // Fetched before the click, because the last call deactivates Panel and GameObject.Find
        // does not return inactive objects.
        var panel = GameObject.Find("Panel")!;
        var receiver = GameObject.Find("Receiver")!.GetComponent<SfTarget>()!;
        GameObject.Find("Button")!.GetComponent<SfButton>()!.Click();

        // Hit is listed twice with the same target, and both entries count: equal calls are not
        // merged.
        Assert.Equal(2, receiver.hits);
        Assert.Equal("Door is locked", receiver.lastText);
        Assert.Equal(0.5f, receiver.lastFloat);
        Assert.True(receiver.lastBool);
        Assert.Same(panel, receiver.lastObject);
        Assert.False(panel.activeSelf);
    }

    [Theory]
    [InlineData("{target: Receiver, component: SfTarget}", "needs target, component and method")]
    [InlineData("{target: Ghost, component: SfTarget, method: Hit}", "reference Ghost resolves to nothing")]
    [InlineData("{target: Receiver, component: SfTarget, method: Hit, int: 1, bool: true}", "one argument at most")]
    [InlineData("{target: Receiver, component: SfTarget, method: Say}", "no public method Say taking no argument")]
    [InlineData("{target: Receiver, component: SfTarget, method: Hit, colour: red}", "unknown key colour")]
    public void BadCallsAreReportedAndSkipped(string call, string message)
    {
        // In this interpolated string a single brace opens a hole, so literal YAML braces are
        // passed in as string expressions.
        var result = SceneManager.LoadSceneFromText($"""
            objects:
              - name: Receiver
                components:
                  SfTarget: {"{}"}
                  SfButton:
                    onClick:
                      - {call}
                      - {"{target: Receiver, component: SfTarget, method: Hit}"}
            """);
        var error = Assert.Single(result.Errors);
        Assert.Contains(message, error.Message);
        Assert.Equal(7, error.Line);
        var button = GameObject.Find("Receiver")!.GetComponent<SfButton>()!;
        // Only the valid Hit entry is kept, so the click below raises hits to exactly 1.
        Assert.Single(button.onClick.calls);
        button.Click();
        Assert.Equal(1, GameObject.Find("Receiver")!.GetComponent<SfTarget>()!.hits);
    }
}
