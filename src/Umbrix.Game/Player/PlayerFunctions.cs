using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Leans the main camera around corners while a lean key is held and that side is free, and zooms
/// its field of view while the zoom key is held. Sits beside the script manager on the camera object.
/// Both sides are evaluated every frame, so a held lean settles between the middle and the full lean.
/// </summary>
public class PlayerFunctions : MonoBehaviour, IPlayerFunctions
{
    public LayerMask LeanMask;
    public float LeanAngle = 15f;
    public float LeanPos = 0.4f;
    public float LeanMaxRay = 1f;
    public float LeanSpeed = 5f;
    public float LeanBackSpeed = 6f;
    public Camera? WeaponCamera;
    public float ZoomSpeed = 5f;
    public float NormalFOV = 60f;
    public float ZoomFOV = 35f;

    readonly BoundKey LeanRight = new("LeanRight");
    readonly BoundKey LeanLeft = new("LeanLeft");
    // The zoom follows its binding like the leans; the right button until the bindings are read.
    readonly BoundKey ZoomKey = new("Zoom", KeyCode.Mouse1);

    Camera? mainCamera;
    InputManager? inputManager;
    readonly BindingConsumer bindings = new();

    protected override void Start()
    {
        mainCamera = Camera.main;
        var sm = GetComponent<ScriptManager>();
        inputManager = sm != null ? sm.inputManager : null;
    }

    protected override void Update()
    {
        if (bindings.ShouldRead(inputManager))
        {
            LeanLeft.Read(inputManager!);
            LeanRight.Read(inputManager!);
            ZoomKey.Read(inputManager!);
        }
        if (mainCamera == null) return;

        var cam = mainCamera.transform;
        float dt = Time.deltaTime;
        LeanSide(cam, cam.right, LeanRight, -LeanAngle, LeanPos, dt);
        LeanSide(cam, -cam.right, LeanLeft, LeanAngle, -LeanPos, dt);

        float target = ZoomKey.Held ? ZoomFOV : NormalFOV;
        float k = ZoomSpeed * dt;
        mainCamera.fieldOfView = Mathf.Lerp(mainCamera.fieldOfView, target, k);
        if (WeaponCamera != null)
            WeaponCamera.fieldOfView = Mathf.Lerp(mainCamera.fieldOfView, target, k);
    }

    void LeanSide(Transform cam, Vector3 direction, BoundKey key, float roll, float offset, float dt)
    {
        bool blocked = Physics.Raycast(cam.position, direction, LeanMaxRay, LeanMask, QueryTriggerInteraction.UseGlobal);
        if (!blocked && key.Held)
        {
            cam.localRotation = Quaternion.Slerp(cam.localRotation, Quaternion.Euler(0f, 0f, roll), Mathf.Clamp01(dt * LeanSpeed));
            cam.localPosition = Vector3.Lerp(cam.localPosition, new Vector3(offset, 0f, 0f), Mathf.Clamp01(dt * LeanSpeed));
        }
        else
        {
            cam.localRotation = Quaternion.Slerp(cam.localRotation, Quaternion.Identity, Mathf.Clamp01(dt * LeanBackSpeed));
            cam.localPosition = Vector3.Lerp(cam.localPosition, Vector3.Zero, Mathf.Clamp01(dt * LeanSpeed));
        }
    }
}
