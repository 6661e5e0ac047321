using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The general page's comfort settings as the player gets them from the configuration file: each
/// stored value changes what it says on the real player and game manager prefabs, the defaults
/// play as the game always has, and a value that does not read counts as the default with a warning.
/// </summary>
public sealed class PlayerComfortTests : IDisposable
{
    const string Room = PlayerRoom.Objects + """
          - {name: Floor, position: [0, -0.5, 0], components: {BoxCollider: {size: [60, 1, 60]}}}
        """;

    readonly TempDataFolder data = new();
    GameHarness game = null!;
    ScriptedInput input = null!;

    public void Dispose() => data.Dispose();

    void Start(string gameSection)
    {
        data.WriteFile("GameConfig", "[Game]\nVolume \"1\"\n" + gameSection);
        game = GameHarness.FromText(Room);
        input = ScriptedInput.Install();
        game.Step(20);
    }

    PlayerController Player => game.FindObjectOfType<PlayerController>()!;

    // ---- what each setting does, measured on the player ----

    float FieldOfView() { game.Step(30); return Camera.main!.fieldOfView; }

    float GammaInForce()
    {
        var pass = Camera.main!.GetComponent<GammaCorrection>();
        return pass && pass.IsActive ? pass.gamma : 1f;
    }

    /// <summary>The camera's pitch after the mouse moves up: positive looks up.</summary>
    float PitchAfterMouseUp()
    {
        var look = game.FindObjectOfType<MouseLook>()!;
        for (int i = 0; i < 10; i++) { input.MoveMouse(0f, 6f); game.Step(); }
        return look.rotationY;
    }

    /// <summary>How far the bobbing camera strays from its rest while running, in metres.</summary>
    float BobWhileRunning()
    {
        var bob = game.Find("Player/CameraPivot/PlayerCamera/FallEffect/CameraBob")!.transform;
        input.Hold(KeyCode.W).Hold(KeyCode.LeftShift);
        float most = 0f;
        for (int i = 0; i < 90; i++) { game.Step(); most = MathF.Max(most, bob.localPosition.Length()); }
        input.ReleaseAll();
        return most;
    }

    bool ScareShakes()
    {
        game.FindObjectOfType<JumpscareEffects>()!.Scare(1f);
        var shake = game.Find("Player/CameraPivot")!.GetComponent<Animation>()!;
        return shake.IsPlaying(JumpscareEffects.ShakeClip);
    }

    /// <summary>The posture while the crouch key is held a moment, then after it is let go.</summary>
    (int held, int released) CrouchHeldThenReleased()
    {
        input.Hold(KeyCode.LeftControl);
        game.Step(10);
        int held = Player.state;
        input.ReleaseAll();
        game.Step(10);
        return (held, Player.state);
    }

    /// <summary>Running after a tap of the run key while walking on, then after a second tap.</summary>
    (bool afterTap, bool afterSecondTap) RunAfterTaps()
    {
        input.Hold(KeyCode.W);
        game.Step(10);
        input.Press(KeyCode.LeftShift);
        game.Step(20);
        bool first = Player.run;
        input.Press(KeyCode.LeftShift);
        game.Step(20);
        bool second = Player.run;
        input.ReleaseAll();
        return (first, second);
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        // stored lines,                what is measured,   expected
        { "",                            "fov",      "65" },
        { "FieldOfView \"90\"\n",        "fov",      "90" },
        { "FieldOfView \"NaN\"\n",       "fov",      "65" },
        { "FieldOfView \"150\"\n",       "fov",      "65" },
        { "FieldOfView \"wide\"\n",      "fov",      "65" },
        { "",                            "gamma",    "1" },
        { "Gamma \"1.5\"\n",             "gamma",    "1.5" },
        { "Gamma \"-Infinity\"\n",       "gamma",    "1" },
        { "",                            "pitch",    "up" },
        { "InvertY \"True\"\n",          "pitch",    "down" },
        { "InvertY \"maybe\"\n",         "pitch",    "up" },
        { "",                            "bob",      "bobs" },
        { "HeadBob \"False\"\n",         "bob",      "still" },
        { "",                            "shake",    "True" },
        { "CameraShake \"False\"\n",     "shake",    "False" },
        { "CameraShake \"0\"\n",         "shake",    "True" },
        { "",                            "crouch",   "(1, 1)" },
        { "CrouchToggle \"False\"\n",    "crouch",   "(1, 0)" },
        { "",                            "run",      "(False, False)" },
        { "RunToggle \"True\"\n",        "run",      "(True, False)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_stored_setting_changes_what_it_says_and_a_bad_one_is_the_default(string stored, string measure, string expected)
    {
        Start(stored);
        string seen = measure switch
        {
            "fov" => FieldOfView().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "gamma" => GammaInForce().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "pitch" => PitchAfterMouseUp() switch { > 1f => "up", < -1f => "down", _ => "level" },
            "bob" => BobWhileRunning() > 0.01f ? "bobs" : "still",
            "shake" => ScareShakes().ToString(),
            "crouch" => CrouchHeldThenReleased().ToString(),
            "run" => RunAfterTaps().ToString(),
            _ => throw new ArgumentException(measure),
        };
        Assert.Equal(expected, seen);

        // A stored text that does not read is reported once, naming the key and the text.
        bool bad = stored.Contains("NaN") || stored.Contains("150") || stored.Contains("wide") || stored.Contains("Infinity")
            || stored.Contains("maybe") || stored.Contains("\"0\"");
        if (bad)
        {
            string key = stored[..stored.IndexOf(' ')];
            Assert.Equal(1, game.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains($"[Game] {key} ")));
        }
        else Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("[Game]"));
    }

    [Fact]
    public void The_field_of_view_holds_after_aiming_with_the_zoom_and_a_landing_kicks_only_with_shake_on()
    {
        Start("FieldOfView \"95\"\nCameraShake \"False\"\n");
        input.Hold(KeyCode.Mouse1);
        game.Step(60);
        Assert.True(Camera.main!.fieldOfView < 50f, "the zoom narrows the view");
        input.ReleaseAll();
        game.Step(120);
        Assert.Equal(95f, Camera.main!.fieldOfView, 0.5f);

        // A drop from two metres: no kick of the view with the shake off.
        var kick = game.Find("Player/CameraPivot/PlayerCamera/FallEffect")!.transform;
        Player.transform.position = new Vector3(0f, 3.5f, 0f);
        float most = 0f;
        for (int i = 0; i < 60; i++) { game.Step(); most = MathF.Max(most, 1f - MathF.Abs(kick.localRotation.W)); }
        Assert.True(most < 1e-4f, $"the view kicked ({most})");
    }
}
