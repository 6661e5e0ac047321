using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A camera that circles a target: drag with the left mouse button to turn round it and tilt,
/// with the right button to pan a little, and the wheel to come closer. Turn, tilt, pan and
/// distance stay inside their limits, a sphere cast from the target keeps the camera in front of
/// walls, and left alone it drifts slowly round the target.
/// </summary>
public class OrbitCamera : MonoBehaviour
{
    public Transform? target;
    /// <summary>The point looked at, above the target's feet.</summary>
    public Vector3 targetOffset = new(0f, 1f, 0f);

    public float distance = 3.5f;
    public float minDistance = 1.6f;
    public float maxDistance = 6f;

    public float yaw;
    public float pitch = 10f;
    public float minPitch = -5f;
    public float maxPitch = 45f;
    /// <summary>Yaw limits: -180/180 turns all the way round.</summary>
    public float minYaw = -180f;
    public float maxYaw = 180f;

    /// <summary>Sideways and vertical shift of the looked-at point, each within ±maxPan metres.</summary>
    public Vector2 pan;
    public float maxPan = 0.6f;

    /// <summary>Degrees per unit of the mouse axes (a tenth of a pixel each): 0.35° a pixel.</summary>
    public float dragSpeed = 3.5f;
    /// <summary>Metres per unit of the mouse axes in a right-button drag.</summary>
    public float panSpeed = 0.06f;
    /// <summary>Metres per wheel notch (the wheel axis reads 0.1 a notch).</summary>
    public float zoomSpeed = 4f;

    /// <summary>Degrees per second of the idle drift, after <see cref="idleDelay"/> seconds untouched.</summary>
    public float idleSpin = 5f;
    public float idleDelay = 4f;

    /// <summary>The bumper: the camera's own radius, and what it keeps clear of.</summary>
    public float bumperRadius = 0.25f;
    public LayerMask bumperMask = -1;

    bool turning, panning;
    float idleFor;

    /// <summary>How far the camera stands from the looked-at point this frame, after the bumper.</summary>
    public float CurrentDistance { get; private set; }

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        ReadDrag();
        Place();
    }

    void ReadDrag()
    {
        bool overUi = EventSystem.current.IsPointerOverGameObject();
        if (Input.GetMouseButtonDown(0) && !overUi) turning = true;
        if (Input.GetMouseButtonDown(1) && !overUi) panning = true;
        if (!Input.GetMouseButton(0)) turning = false;
        if (!Input.GetMouseButton(1)) panning = false;

        float dx = Input.GetAxisRaw("Mouse X"), dy = Input.GetAxisRaw("Mouse Y");
        bool touched = false;
        if (turning)
        {
            yaw += dx * dragSpeed;
            pitch -= dy * dragSpeed;
            touched = dx != 0f || dy != 0f;
        }
        else if (panning)
        {
            pan.X -= dx * panSpeed;
            pan.Y -= dy * panSpeed;
            touched = dx != 0f || dy != 0f;
        }
        float wheel = overUi ? 0f : Input.GetAxisRaw("Mouse ScrollWheel");
        if (wheel != 0f)
        {
            distance -= wheel * zoomSpeed;
            touched = true;
        }

        idleFor = touched || turning || panning ? 0f : idleFor + Time.unscaledDeltaTime;
        if (idleFor > idleDelay) yaw += idleSpin * Time.unscaledDeltaTime;
    }

    /// <summary>Clamps the values to their limits (bad numbers back to the middle) and puts the camera in place.</summary>
    public void Place()
    {
        Clamp();
        if (!target) return;
        var turn = Quaternion.Euler(pitch, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var pivot = target.position + targetOffset + right * pan.X + Vector3.UnitY * pan.Y;

        float reach = distance;
        if (Physics.SphereCast(pivot, bumperRadius, -forward, out var hit, distance, bumperMask, QueryTriggerInteraction.Ignore))
            reach = MathF.Max(0.05f, hit.distance);
        CurrentDistance = reach;
        transform.position = pivot - forward * reach;
        transform.rotation = turn;
    }

    void Clamp()
    {
        if (!float.IsFinite(yaw)) yaw = 0f;
        if (!float.IsFinite(pitch)) pitch = (minPitch + maxPitch) * 0.5f;
        if (!float.IsFinite(distance)) distance = (minDistance + maxDistance) * 0.5f;
        if (!float.IsFinite(pan.X)) pan.X = 0f;
        if (!float.IsFinite(pan.Y)) pan.Y = 0f;
        if (maxYaw - minYaw >= 360f)
        {
            if (yaw > 180f) yaw -= 360f;
            else if (yaw < -180f) yaw += 360f;
        }
        else yaw = Mathf.Clamp(yaw, minYaw, maxYaw);
        pitch = Mathf.Clamp(pitch, minPitch, maxPitch);
        distance = Mathf.Clamp(distance, minDistance, maxDistance);
        pan.X = Mathf.Clamp(pan.X, -maxPan, maxPan);
        pan.Y = Mathf.Clamp(pan.Y, -maxPan, maxPan);
    }
}
