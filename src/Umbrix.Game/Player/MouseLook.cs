using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }

/// <summary>
/// Turns the player's body left and right and the camera pivot up and down from the look axes.
/// The rate is multiplied by the camera's field of view, so zooming in slows the look in proportion.
/// The game manager switches this component off to freeze the view.
/// </summary>
public class MouseLook : MonoBehaviour, IPlayerLook
{
    public RotationAxes axes = RotationAxes.MouseXAndY;
    public bool isLocalCamera;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -60f;
    public float maximumX = 60f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float offsetX;
    public float offsetY;
    public float rotationX;
    public float rotationY;
    /// <summary>The player's invert-Y choice from the options: moving the mouse forward looks down.</summary>
    public bool invertY;

    static readonly Vector3 pitchAxis = new(-1f, 0f, 0f);

    Umbrix_GameManager? gameManager;
    GameObject player = null!;
    Camera? fovCamera;
    Quaternion originalRotation;
    Quaternion bodyRotation;  // the player's own facing as the level placed it
    // NaN or a huge value would turn the player and camera into NaN from the first frame.
    readonly ConfigNumber sensitivitySetting = new("Game", "Sensitivity", 0f, MaximumSensitivity);
    bool readOnFirstFrame;
    readonly PadLook padLook = new();    // the game manager may open the configuration after this component starts

    protected override void Start()
    {
        var gm = GameObject.Find("GAMEMANAGER");
        gameManager = gm != null ? gm.GetComponent<Umbrix_GameManager>() : null;
        player = transform.root.gameObject;

        if (isLocalCamera)
        {
            fovCamera = GetComponent<Camera>();
            Cursor.visible = false;
            Cursor.lockState = CursorLockMode.Locked;
        }
        else
        {
            var cam = GameObject.FindWithTag("MainCamera");
            fovCamera = cam != null ? cam.GetComponent<Camera>() : null;
        }

        var body = GetComponent<Rigidbody>();
        if (body != null) body.freezeRotation = true;

        originalRotation = transform.localRotation;
        bodyRotation = player.transform.localRotation;
        ReadSensitivity();
    }

    protected override void Update()
    {
        // Once more on the first frame, when every start-up (the game manager's too) has run; after
        // that only while the game manager's refresh window is open (each check touches the file).
        if (!readOnFirstFrame) { readOnFirstFrame = true; ReadSensitivity(); }
        else if (gameManager != null && gameManager.GetRefreshStatus()) ReadSensitivity();
        if (Cursor.lockState == CursorLockMode.None) return;

        float fov = fovCamera != null ? fovCamera.fieldOfView : 60f;
        // An axis switched off (sensitivity 0) stays off for the stick too.
        var pad = padLook.Degrees(Time.unscaledDeltaTime, fov);
        float padX = sensitivityX != 0f ? pad.X : 0f, padY = sensitivityY != 0f ? (invertY ? -pad.Y : pad.Y) : 0f;
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
                rotationX += offsetX + Input.GetAxis("Mouse X") * sensitivityX / 30f * fov + padX;
                rotationY += offsetY + MouseY() * sensitivityY / 30f * fov + padY;
                rotationX = ClampAngle(rotationX, minimumX, maximumX);
                rotationY = ClampAngle(rotationY, minimumY, maximumY);
                // The body turns from where the level placed it (not from the camera's rest), or a
                // player placed facing a door would snap round to face +Z on the first look.
                player.transform.localRotation = bodyRotation * Quaternion.AngleAxis(rotationX, Vector3.UnitY);
                transform.localRotation = originalRotation * Quaternion.AngleAxis(rotationY, pitchAxis);
                break;
            case RotationAxes.MouseX:
                rotationX += offsetX + Input.GetAxis("Mouse X") * sensitivityX / 60f * fov + padX;
                rotationX = ClampAngle(rotationX, minimumX, maximumX);
                transform.localRotation = originalRotation * Quaternion.AngleAxis(rotationX, Vector3.UnitY);
                break;
            case RotationAxes.MouseY:
                rotationY += offsetY + MouseY() * sensitivityY / 60f * fov + padY;
                rotationY = ClampAngle(rotationY, minimumY, maximumY);
                transform.localRotation = originalRotation * Quaternion.AngleAxis(rotationY, pitchAxis);
                break;
        }
        offsetX = 0f;
        offsetY = 0f;
    }

    public void SetRotation(float r) => rotationX = r;

    float MouseY() => invertY ? -Input.GetAxis("Mouse Y") : Input.GetAxis("Mouse Y");

    /// <summary>The highest sensitivity the configuration may set (the options slider stays well below it).</summary>
    public const float MaximumSensitivity = 100f;

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    /// <summary>A configured sensitivity other than 0 replaces each axis's own, except an axis switched off (0).</summary>
    void ReadSensitivity()
    {
        padLook.Read(gameManager);
        if (gameManager == null || !gameManager.ContainsSection("Game")) return;
        string? text = gameManager.Deserialize("Game", "Sensitivity");
        if (string.IsNullOrEmpty(text)) return;
        if (!sensitivitySetting.TryRead(text, sensitivityX, out float s)) return;
        if (s == 0f) return;
        if (sensitivityX != 0f) sensitivityX = s;
        if (sensitivityY != 0f) sensitivityY = s;
    }
}
