using System.Globalization;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// Level 1 played the way a player goes through it, with the keys and the mouse only: the
/// flashlight from the hall table, up the stairs past the landing's scare, the key from the
/// bedroom's top drawer, down into the study and its journal, along the back corridor to the
/// keypad, the code, the cellar door, the stairs down. Each step waits on what the player would see.
/// </summary>
sealed class HousePlaythrough(GameHarness game, ScriptedInput input)
{
    readonly GalleryDriver drive = new(game, input);
    public GalleryDriver Drive => drive;

    /// <summary>Called at the moments worth a picture (a name for each), when pictures are wanted.</summary>
    public Action<string>? Shot;

    /// <summary>Walks through the points in turn (the floor plane) without stopping between them,
    /// steering with the mouse; where the way turns sharply the player stops and turns first. It
    /// lets go of W short of the last point and coasts up to it.</summary>
    public void Walk(params (float x, float z)[] points)
    {
        for (int k = 0; k < points.Length; k++)
        {
            var (x, z) = points[k];
            bool last = k == points.Length - 1;
            if (MathF.Abs(YawError(x, z)) > 50f) { input.Release("W"); game.Step(8); Face(x, z); }
            input.Hold("W");
            int frames = 0;
            // the last stretch is coasted: the step carries on about half a metre once W is let go
            while (FloorDistance(x, z) > (last ? 0.8f : 0.6f))
            {
                Assert.True(++frames < 900, $"walked to ({x}, {z}): {State}");
                var health = drive.Player.GetComponent<HealthManager>()!;
                Assert.True(health.Health > 0f, $"caught on the way to ({x}, {z}): {State}");
                float error = YawError(x, z);
                input.MoveMouse(System.Math.Clamp(error, -30f, 30f) * 0.5f / DegreesPerPixel, 0f);
                game.Step();
            }
        }
        input.Release("W");
        game.Step(12);
    }

    /// <summary>Steps up to exactly this spot (within 0.15), in short steps, as before a drawer.</summary>
    public void Stand(float x, float z)
    {
        Face(x, z);
        drive.WalkTo(x, z);
        for (int i = 0; i < 40 && FloorDistance(x, z) > 0.08f; i++)
        {
            Face(x, z, near: 0.02f);
            input.Hold("W");
            game.Step();
            input.Release("W");
            game.Step(15);
        }
    }

    float FloorDistance(float x, float z)
    {
        var p = drive.Player.transform.position;
        return new Vector2(x - p.X, z - p.Z).Length();
    }

    /// <summary>Degrees the view must turn to point at the floor point (positive: to the right).</summary>
    float YawError(float x, float z)
    {
        var eye = drive.Cam.transform.position;
        var f = drive.Cam.transform.forward;
        float error = MathF.Atan2(x - eye.X, z - eye.Z) - MathF.Atan2(f.X, f.Z);
        return MathF.IEEERemainder(error, MathF.Tau) * Mathf.Rad2Deg;
    }

    /// <summary>Turns on the spot (the mouse sideways only) until the view points at the floor point.</summary>
    public void Face(float x, float z, float near = 0.5f)
    {
        for (int i = 0; i < 120; i++)
        {
            if (FloorDistance(x, z) < near) return;
            float error = YawError(x, z);
            if (MathF.Abs(error) < 2f) return;
            input.MoveMouse(error * 0.5f / DegreesPerPixel, 0f);
            game.Step();
        }
    }

    // As the gallery's driver: about a degree of turn per pixel of mouse movement.
    const float DegreesPerPixel = 0.1f * 5f / 30f * 65f;

    /// <summary>Turns the view until the crosshair is within <paramref name="degrees"/> of the point.</summary>
    public void Aim(Vector3 at, float degrees = 0.8f)
    {
        for (int i = 0; i < 240; i++)
        {
            var eye = drive.Cam.transform.position;
            var f = drive.Cam.transform.forward;
            var to = Vector3.Normalize(at - eye);
            if (Vector3.Angle(to, f) < degrees) { game.Step(2); return; }
            float yaw = MathF.IEEERemainder(MathF.Atan2(to.X, to.Z) - MathF.Atan2(f.X, f.Z), MathF.Tau) * Mathf.Rad2Deg;
            float pitch = (MathF.Asin(to.Y) - MathF.Asin(f.Y)) * Mathf.Rad2Deg;
            input.MoveMouse(yaw * 0.5f / DegreesPerPixel, pitch * 0.5f / DegreesPerPixel);
            game.Step();
        }
        Assert.Fail($"could not aim at {at}: {State}");
    }

    public void Use(Vector3 at)
    {
        Aim(at);
        input.Press("E");
        game.Step(3);
        CloseAd();
    }

    /// <summary>A pick-up may bring the house ad up over the paused level: wait for its close
    /// button and press Enter, as a player does.</summary>
    public void CloseAd()
    {
        var panel = game.FindObjectOfType<HouseAdPanel>();
        if (panel == null || !panel.IsShowing) return;
        Assert.True(game.StepUntil(() => panel.CanClose, 600), "the ad never offered its close button");
        game.Step(10);
        input.Press(KeyCode.Return, 3);
        game.Step(5);
        Assert.False(panel.IsShowing);
    }

    /// <summary>The player, its health and the enemy, for a failure's message.</summary>
    public string State
    {
        get
        {
            var p = game.FindObjectOfType<PlayerController>();
            return p == null ? $"no player (the level restarted?); enemy at {Enemy}"
                : $"player at {p.transform.position} with health {p.GetComponent<HealthManager>()?.Health}; enemy at {Enemy}";
        }
    }

    string LookedAt => Physics.Raycast(drive.Cam.transform.position, drive.Cam.transform.forward, out var hit, 3f)
        ? $"{hit.collider.gameObject.name} at {hit.point}" : "nothing";

    Vector3 At(string path) => game.Find(path)!.transform.position;

    /// <summary>Where the enemy now walking the house is (the one the intro woke).</summary>
    public Vector3 Enemy
    {
        get
        {
            foreach (var name in new[] { "Talbrin", "Dulvey", "Mokesh", "Vornak" })
                if (game.Find("Enemies/" + name) is { activeSelf: true } e) return e.transform.position;
            return new Vector3(float.NaN);
        }
    }

    /// <summary>Keeps still, as a player listening for its steps does, until the enemy is where
    /// <paramref name="away"/> says it is safe to go on.</summary>
    public void WaitUntilEnemy(Func<Vector3, bool> away, float seconds = 120f)
    {
        Vector3 last = default;
        var health = drive.Player.GetComponent<HealthManager>()!;
        Assert.True(game.StepUntil(() => health.Health <= 0f || away(last = Enemy), (int)(seconds * 60)), $"the enemy never went away: at {Enemy}");
        Assert.True(health.Health > 0f, $"caught while waiting, the enemy at {last}");
    }

    /// <summary>The enemy at its waypoint in the far corner of the dining room.</summary>
    static bool AtDiningCorner(Vector3 e) => new Vector2(e.X - 8.8f, e.Z - 9.3f).Length() < 1.2f;

    public void TakeFlashlight()
    {
        Walk((0f, 0.6f), (-1.5f, 2.6f));
        Use(At("Hall/Flashlight"));
        input.Press("F");
        game.Step(40);
        Face(0f, 9f);
        Shot?.Invoke("03-hall-flashlight");

    }

    public void FetchStudyKey()
    {
        // up the stairs along the hall's east wall, to the bedroom door and the chest of drawers
        Walk((1.5f, 2.1f), (1.5f, 9.7f));
        Shot?.Invoke("04-landing-scare");
        Walk((-1.5f, 9.75f), (-4.2f, 9.75f), (-7.5f, 10.6f));
        Stand(-7.5f, 11.32f);
        var drawer = game.Get<DynamicObject>("Bedroom/Chest/DrawerTop");
        Aim(drawer.transform.position + new Vector3(0f, 0f, -0.235f));
        input.Hold("E");
        for (int i = 0; i < 120 && drawer.transform.localPosition.Z > -0.32f; i++)
        {
            input.MoveMouse(0f, -12f);
            game.Step();
        }
        input.Release("E");
        game.Step(5);
        // the key lies low in the drawer: move the crosshair over it until it is the key it rests on
        var key = game.Find("StudyKey")!;
        Aim(key.transform.position, 1f);
        Shot?.Invoke("05-bedroom-drawer-key");
        for (float dz = 0.06f; dz > -0.08f; dz -= 0.02f)
        {
            Aim(key.transform.position + new Vector3(0f, 0.02f, dz), 0.25f);
            if (Physics.Raycast(drive.Cam.transform.position, drive.Cam.transform.forward, out var hit, 3f) && hit.collider.gameObject == key) break;
        }
        input.Press("E");
        game.Step(3);
        CloseAd();
        Assert.True(game.FindObjectOfType<Inventory>()!.CheckItemIDInventory(0), $"the key is still in the drawer (drawer at {drawer.transform.localPosition}; key at {game.Find("StudyKey")?.transform.position} collider {game.Find("StudyKey")?.GetComponent<BoxCollider>()?.enabled}/{game.Find("StudyKey")?.GetComponent<BoxCollider>()?.isTrigger}; looking at {LookedAt}; {State})");
        // away from the chest, which stands over the back corridor: its steps are heard through the floor
        Walk((-6f, 7f));
    }

    public void OpenStudy()
    {
        // down only once the enemy has come back from the hall to the far side of the dining room:
        // it goes on to the kitchen and the living room before it looks into the hall again
        WaitUntilEnemy(AtDiningCorner);
        Walk((-4.2f, 9.75f), (-1.5f, 9.75f), (1.5f, 9.7f), (1.5f, 2.1f), (-1.2f, 2.6f), (-1.6f, 5.25f));
        var door = game.Get<DynamicObject>("Doors/StudyDoor/Hinge/Door");
        Use(door.transform.position);
        game.StepSeconds(door.UnlockSound!.length + 0.1f);
        game.Step(2);
        Use(door.transform.position);
        game.StepSeconds(FixtureBuilders.ClipSeconds("DoorOpen") + 0.2f);
        Face(-7f, 10f);
        Shot?.Invoke("06-study");
        // in, and the door shut behind: nothing in the hall sees into the study
        Walk((-5.2f, 5.25f));
        Use(door.transform.position);
        game.StepSeconds(FixtureBuilders.ClipSeconds("DoorClose") + 0.2f);
    }

    public void ReadJournal()
    {
        Walk((-7f, 9.4f));
        // lifted to the light (Q), read (X) for a few seconds, put away (X) and laid back (Q)
        Aim(At("Study/JournalNote"));
        input.Press("Q");
        game.Step(30);
        input.Press("X");
        game.Step(60);
        Shot?.Invoke("07-journal");
        game.Step(120);
        input.Press("X");
        game.Step(10);
        input.Press("Q");
        game.Step(30);
        // then into the corner beside the door, out of sight of the hall
        Walk((-6.5f, 6.5f), (-8.6f, 2.6f));
    }

    public void OpenCellar()
    {
        // out of the study once the enemy is back at the far side of the dining room
        WaitUntilEnemy(AtDiningCorner, 180f);
        var study = game.Get<DynamicObject>("Doors/StudyDoor/Hinge/Door");
        Walk((-5.2f, 5.25f));
        Use(study.transform.position);
        game.StepSeconds(FixtureBuilders.ClipSeconds("DoorOpen") + 0.2f);
        Walk((-1.8f, 5.6f), (-1.8f, 9.4f));
        Use(At("Doors/CorridorDoor/Hinge/Door"));
        game.StepSeconds(FixtureBuilders.ClipSeconds("DoorOpen") * 0.6f);
        Walk((-1.5f, 12.0f), (-4.6f, 11.95f), (-6.25f, 12.6f));
        Stand(-6.25f, 12.9f);
        Aim(At("Doors/CellarKeypad/Button5"), 1f);
        Shot?.Invoke("08-corridor-keypad");
        var keypad = game.Get<Keypad>("Doors/CellarKeypad");
        foreach (char c in keypad.AccessCode.ToString(CultureInfo.InvariantCulture)) Use(At("Doors/CellarKeypad/Button" + c));
        Use(At("Doors/CellarKeypad/ButtonOK"));
        game.Step(10);
        Shot?.Invoke("09-keypad-granted");
        game.StepSeconds(1.3f);
        var door = game.Get<DynamicObject>("Doors/CellarDoor/Hinge/Door");
        Walk((-7.5f, 12.9f));
        Use(door.transform.position);
        game.StepSeconds(FixtureBuilders.ClipSeconds("DoorOpen") + 0.2f);
        Face(-7.5f, 17f);
        Shot?.Invoke("10-cellar-stairs");
    }

    public void GoDown()
    {
        input.Hold("W");
        game.StepUntil(() => drive.Player.transform.position.Z > 16.6f || SceneManager.GetActiveScene().name != "Level1", 300);
        input.Release("W");
    }
}
