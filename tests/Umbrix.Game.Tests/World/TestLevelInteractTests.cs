using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The player prefab's own interaction ray in the test room: aim at a medkit, press the use key.</summary>
public class TestLevelInteractTests : IDisposable
{
    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void Aiming_at_a_medkit_and_pressing_use_heals_once()
    {
        var game = GameHarness.FromScene("TestLevel");
        var input = ScriptedInput.Install();
        game.Step(10);
        var player = game.FindObjectOfType<PlayerController>()!;
        var health = player.GetComponent<HealthManager>()!;
        var look = game.FindObjectOfType<MouseLook>()!;
        var ray = game.FindObjectOfType<InteractManager>()!;
        var medkit = game.Find("Medkit2")!;

        player.transform.position = new Vector3(1f, 1.05f, -7f);
        look.rotationX = 45f;   // towards the medkit at (2, 0.15, -6)
        look.rotationY = -50f;  // and down at it
        health.Health = 50f;
        game.Step(5);
        Assert.Same(medkit, ray.RaycastObject);

        input.Press("E", 10);
        game.Step(12);
        Assert.Equal(75f, health.Health, 3);
        Assert.False(medkit);
        Assert.True(ray.RaycastObject is null, "the used-up medkit is no longer the target");
    }
}
