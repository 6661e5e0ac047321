using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The enemy opens a shut door on its way, and leaves a locked one and a door it only passes alone.</summary>
public class EnemyDoorTests
{
    [Fact]
    public void The_enemy_opens_the_shut_hall_door_before_it_walks_through_it()
    {
        using var rooms = new EnemyRooms();
        rooms.brain.seeDistance = 0f;
        var door = rooms.game.Get<DynamicObject>("EnemyWing/HallDoor/Hinge/Door");
        var wardrobe = rooms.game.Get<DynamicObject>("EnemyWing/Wardrobe/WardrobeDoor/Hinge/Door");
        Assert.False(door.isOpen);
        float zWhenOpened = float.NaN;
        rooms.game.BeforeFrame.Add(_ => { if (door.isOpen && float.IsNaN(zWhenOpened)) zWhenOpened = rooms.EnemyFeet.Z; });
        // Its route goes from the bedroom through the hall door into the hall and back by the open doorway.
        Assert.True(rooms.game.StepUntil(() => rooms.EnemyFeet.Z < 22f, 60 * 40), "walked into the hall");
        Assert.True(door.isOpen, "opened the door");
        Assert.True(zWhenOpened > 25.2f, $"opened it before reaching it (at z {zWhenOpened})");
        rooms.game.StepSeconds(20f);
        Assert.False(wardrobe.isOpen, "left the wardrobe it passes alone");
    }

    [Fact]
    public void A_locked_door_stays_shut()
    {
        using var rooms = new EnemyRooms();
        rooms.brain.seeDistance = 0f;
        var door = rooms.game.Get<DynamicObject>("EnemyWing/HallDoor/Hinge/Door");
        door.useType = DynamicObject.type.Locked;
        door.isUnlocked = false;
        Assert.True(rooms.game.StepUntil(() => rooms.EnemyFeet.Z < 22f, 60 * 40), "walked into the hall");
        Assert.False(door.isOpen);
    }
}
