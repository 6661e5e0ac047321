using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// A small level built in code: a floor, the game manager with the key bindings, and the player
/// with the hierarchy the game uses (root → camera pivot → camera object → kick pivot → main camera).
/// Frames run headless at 60 per second with scripted input and the real physics.
/// </summary>
sealed class PlayerRig : IDisposable
{
    public const string Bindings =
        "[Input]\n" +
        "Forward \"W\"\nBackward \"S\"\nLeft \"A\"\nRight \"D\"\nJump \"Space\"\nRun \"LeftShift\"\nCrouch \"LeftControl\"\n" +
        "LeanLeft \"Q\"\nLeanRight \"E\"\nZoom \"Mouse1\"\n";

    public readonly TempDataFolder data;
    public readonly HeadlessHost host = new();
    public readonly ScriptedInput input;

    public GameObject gameManagerObject = null!;
    public Umbrix_GameManager gameManager = null!;
    public InputManager inputManager = null!;

    public GameObject player = null!;
    public CharacterController capsule = null!;
    public PlayerController controller = null!;
    public HealthManager health = null!;
    public Transform cameraPivot = null!;
    public GameObject cameraObject = null!;
    public MouseLook look = null!;
    public PlayerFunctions functions = null!;
    public ScriptManager scriptManager = null!;
    public Transform fallEffect = null!;
    public Transform fallEffectWeap = null!;
    public Camera mainCamera = null!;

    public PlayerRig(string? configText = Bindings)
    {
        data = new TempDataFolder();
        if (configText != null) data.WriteFile("GameConfig", configText);
        input = ScriptedInput.Install();
        Cursor.lockState = CursorLockMode.Locked;
    }

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public static GameObject Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public static GameObject Floor(float y = 0f, float extent = 40f)
        => Box("Floor", new Vector3(0f, y - 0.5f, 0f), new Vector3(extent, 1f, extent));

    /// <summary>Builds the game manager and the player standing with its feet at <paramref name="feet"/>.</summary>
    public PlayerRig Build(Vector3 feet, float yaw = 0f)
    {
        // Built switched off, so every Awake sees its fields set, as a level file gives them.
        gameManagerObject = new GameObject("GAMEMANAGER");
        gameManagerObject.SetActive(false);

        player = new GameObject("Player") { tag = "Player" };
        player.SetActive(false);
        player.transform.position = feet + new Vector3(0f, 1f, 0f);
        player.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        capsule = player.AddComponent<CharacterController>();
        capsule.height = 2f;
        capsule.radius = 0.4f;
        capsule.slopeLimit = 45f;
        capsule.stepOffset = 0.3f;

        cameraPivot = new GameObject("CameraPivot").transform;
        cameraPivot.SetParent(player.transform, false);
        cameraPivot.localPosition = new Vector3(0f, 0.9f, 0f);

        cameraObject = new GameObject("PlayerCamera");
        cameraObject.transform.SetParent(cameraPivot, false);

        fallEffect = new GameObject("FallEffect").transform;
        fallEffect.SetParent(cameraObject.transform, false);
        var cameraGo = new GameObject("MainCamera") { tag = "MainCamera" };
        cameraGo.transform.SetParent(fallEffect, false);
        mainCamera = cameraGo.AddComponent<Camera>();
        mainCamera.fieldOfView = 60f;

        fallEffectWeap = new GameObject("WeaponKick").transform;
        fallEffectWeap.SetParent(cameraObject.transform, false);

        gameManager = gameManagerObject.AddComponent<Umbrix_GameManager>();
        inputManager = gameManagerObject.AddComponent<InputManager>();
        gameManager.Player = player;
        gameManager.inputManager = inputManager;

        scriptManager = cameraObject.AddComponent<ScriptManager>();
        scriptManager.inputManager = inputManager;
        scriptManager.GameManager = gameManager;
        look = cameraObject.AddComponent<MouseLook>();
        functions = cameraObject.AddComponent<PlayerFunctions>();
        functions.LeanMask = LayerMask.GetMask("Default");
        functions.NormalFOV = 60f;
        functions.ZoomFOV = 30f;

        controller = player.AddComponent<PlayerController>();
        controller.controller = capsule;
        controller.scriptManager = scriptManager;
        controller.cameraGO = cameraPivot;
        controller.fallEffect = fallEffect;
        controller.fallEffectWeap = fallEffectWeap;
        health = player.AddComponent<HealthManager>();
        health.scriptManager = scriptManager;

        player.SetActive(true);
        gameManagerObject.SetActive(true);
        return this;
    }

    public void Step(int frames = 1) => host.Step(frames);
    public void StepSeconds(float s) => host.StepSeconds(s);

    /// <summary>Lets the player settle on the ground and the bindings load.</summary>
    public PlayerRig Settle()
    {
        host.Step(30);
        return this;
    }

    public Vector3 Position => player.transform.position;
    public Vector3 Feet => player.transform.position - new Vector3(0f, 1f, 0f);

    public void Dispose()
    {
        Time.timeScale = 1f;
        data.Dispose();
    }
}
