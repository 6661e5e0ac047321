
/*
 * Loads one small scene from text through the harness and checks that the probe on Player saw its
 * value and its partner, the child Cam, then runs three frames.
 */
namespace Umbrix.Engine.Tests;

public sealed class SceneLoadingTests
{
    public SceneLoadingTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    [Fact]
    public void SmokeLoad()
    {
        var h = GameHarness.FromText("""
            objects:
              - name: Player
                tag: Player
                position: [1, 2, 3]
                components:
                  SfAwakeProbe: {value: 5, partner: Player/Cam}
                children:
                  - name: Cam
            """);
        var p = h.Get<SfAwakeProbe>("Player");
        Assert.Equal(5, p.seenValue);
        Assert.True(p.sawPartner);
        h.Step(3);
    }
}
