using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The pistol against the real enemy: shots kill it, it falls as a ragdoll and drops its key.</summary>
public sealed class WeaponEnemyTests : IDisposable
{
    // The enemy stands between the player and the wall, facing away (so it has not seen the player yet).
    const string Enemy = """
          - prefab: Enemies/Zombie
            name: Enemy
            position: [0, 1, 3]
            rotation: [0, 180, 0]
        """;

    readonly HeldItemsLevel level = new(extraObjects: Enemy);

    public void Dispose() => level.Dispose();

    [Fact]
    public void An_enemy_shot_dead_falls_as_a_ragdoll_and_its_key_appears()
    {
        var health = level.game.Get<NPCHealth>("Enemy");
        var hips = level.game.Find("Enemy/Hips")!.transform;
        var key = level.game.Find("Enemy/DroppedKey")!;
        Assert.False(key.activeSelf);

        level.Carry(HeldItemsLevel.PistolID);
        level.switcher.selectItem(3);
        var pistol = level.switcher.ItemList[3].GetComponent<WeaponController>()!;
        Assert.True(level.game.StepUntil(() => pistol.selected, 120));
        level.game.FindObjectOfType<MouseLook>()!.enabled = false;

        // Keep the enemy in the sights while firing; it comes at the player once hit.
        var camera = Camera.main!.transform;
        var pivot = level.game.Find("Player/CameraPivot/PlayerCamera")!.transform;
        level.input.Hold(KeyCode.Mouse0);
        bool dead = level.game.StepUntil(() =>
        {
            if (health.IsDead) return true;
            pivot.LookAt(health.transform.position + new Vector3(0f, 0.2f, 0f));
            return false;
        }, 600);
        level.input.Release(KeyCode.Mouse0);
        Assert.True(dead, $"the enemy died (health {health.Health}, magazine {pistol.bulletsRemaining})");
        Assert.InRange(12 - pistol.bulletsRemaining, 5, 12);   // 100 health, 20 a hit, a miss or two

        float hipsBefore = hips.position.Y;
        level.game.StepSeconds(2f);
        Assert.All(health.RagdollBodies, b => Assert.False(b.isKinematic));
        Assert.True(hips.position.Y < hipsBefore - 0.3f, $"the body fell (hips {hipsBefore} → {hips.position.Y})");
        Assert.True(key.activeInHierarchy, "the key it carried lies there");
    }
}
