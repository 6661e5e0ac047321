using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// Writes the recordings kept under Replay/Recordings by playing the scripted driver through the
/// real recorder, the way a window run records its keyboard and mouse. Run them again when a
/// level changes so much that a kept recording no longer walks where it should:
/// <code>UMBRIX_WRITE_RECORDINGS=1 dotnet test tests/Umbrix.Game.Tests -c Release --filter FullyQualifiedName~RecordingWriters</code>
/// </summary>
public sealed class RecordingWriters
{
    public const string TypicalEvent = "gallery-typical-event.rec";

    [WriteRecordingsFact]
    public void The_gallery_typical_event_drawer_key_unlock_open_walk_through()
    {
        KeptRecordings.Write(TypicalEvent, "Gallery", new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc), (game, script) =>
        {
            var drive = new GalleryDriver(game, script);
            game.Step(10);

            var drawer = game.Get<DynamicObject>("Chest/DrawerTop");
            var key = game.Find("VaultKey")!;
            var door = game.Get<DynamicObject>("VaultDoor/Hinge/Door");

            drive.WalkTo(-3f, -4.9f);
            drive.LookAt(drawer.transform.position + new System.Numerics.Vector3(0f, 0f, -0.235f));
            script.Hold("E");
            for (int i = 0; i < 120 && drawer.transform.localPosition.Z > -0.32f; i++)
            {
                script.MoveMouse(0f, -12f);
                game.Step();
            }
            script.Release("E");
            game.Step(5);

            drive.LookAt(key.transform.position);
            script.Press("E");
            game.Step(3);

            drive.WalkTo(0f, 2.5f);
            drive.LookAt(door.transform.position);
            script.Press("E");
            game.Step(2);
            game.StepSeconds(door.UnlockSound!.length + 0.1f);
            game.Step(2);
            script.Press("E");
            game.Step(2);
            game.StepSeconds(FixtureBuilders.ClipSeconds("DoorOpen") + 0.2f);

            script.Hold("W");
            Assert.True(game.StepUntil(() => drive.Player.transform.position.Z > 6.5f, 400), $"walked through the door: at {drive.Player.transform.position}");
            script.Release("W");
            game.Step(30);
            Assert.True(door.isOpen);
        });
    }
}
