using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The debug overlay finds the enemy, labels it with what it is doing and draws its path.</summary>
public class EnemyOverlayTests
{
    [Fact]
    public void The_overlay_lists_the_enemy_with_its_state_and_its_agent()
    {
        using var rooms = new EnemyRooms();
        DebugOverlay.Install();
        DebugOverlay.IsOn = true;
        try
        {
            rooms.game.Step(3);
            Assert.Contains(rooms.brain, DebugOverlay.Agents);
            Assert.Same(rooms.brain.Agent, rooms.brain.OverlayAgent);
            Assert.Contains(rooms.brain.OverlayState, new[] { "Wait", "Patrol" });
            rooms.enemyHealth.ApplyDamage(1000);
            rooms.game.Step(2);
            Assert.Equal("Dead", rooms.brain.OverlayState);
        }
        finally { DebugOverlay.IsOn = false; }
    }
}
