/*
 * Eases the main camera's field of view toward the zoomed or normal value every frame, with the
 * key binding read through an input manager that is assigned beforehand or looked up once in
 * Start.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>A stand-alone zoom of the main camera on the key bound to "Zoom".</summary>
public class ZoomEffect : MonoBehaviour
{
    public float ZoomSpeed = 5f;
    public float NormalFOV = 60f;
    public float ZoomFOV = 35f;
    public InputManager? inputManager;

    readonly BindingConsumer bindings = new();
    readonly BoundKey zoomKey = new("Zoom");

    protected override void Start()
    {
        if (inputManager == null)
        {
            var gm = GameObject.Find("GAMEMANAGER");
            inputManager = gm != null ? gm.GetComponent<InputManager>() : null;
        }
    }

    protected override void Update()
    {
        if (bindings.ShouldRead(inputManager)) zoomKey.Read(inputManager!);
        var cam = Camera.main;
        if (cam == null) return;
        float target = zoomKey.Held ? ZoomFOV : NormalFOV;
        // Each step covers a share of the remaining gap: at 60 frames a second 5/60, so from 60
        // toward 35 the first is about 2.1 degrees.
        cam.fieldOfView = Mathf.Lerp(cam.fieldOfView, target, ZoomSpeed * Time.deltaTime);
    }
}
