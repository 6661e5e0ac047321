using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The gallery's wall lever thrown by its clips: the handle stays in front of the wall from up to down and back.</summary>
public sealed class LeverClipTests : IDisposable
{
    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void The_handle_swings_down_and_up_again_in_front_of_its_plate()
    {
        var game = GameHarness.FromScene("Gallery");
        game.Step(5);
        var lever = game.Find("DoorLever")!;
        var knob = game.Find("DoorLever/Hinge/Handle/Knob")!;
        var anim = lever.GetComponent<Umbrix.Engine.Animation>()!;
        // The knob in the lever's own space: the plate's front is at z = 0.01 and faces -z.
        Vector3 Knob() => lever.transform.InverseTransformPoint(knob.transform.position);

        Assert.True(Knob().Y > 0.1f && Knob().Z < 0f, $"up at rest: {Knob()}");
        foreach (var (clip, down) in new[] { ("LeverDown", true), ("LeverUp", false) })
        {
            anim.Play(clip);
            float lowest = float.MaxValue, deepest = float.MinValue;
            for (float t = 0f; t < FixtureBuilders.ClipSeconds(clip) + 0.1f; t += 1f / 60f)
            {
                game.Step();
                lowest = MathF.Min(lowest, Knob().Y);
                deepest = MathF.Max(deepest, Knob().Z);
            }
            Assert.True(deepest < 0f, $"{clip}: the knob went {deepest:F2} into the wall");
            Assert.True(down ? Knob().Y < -0.1f : Knob().Y > 0.1f, $"{clip} ends {(down ? "down" : "up")}: {Knob()}");
        }
    }
}
