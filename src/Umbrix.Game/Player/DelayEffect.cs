/*
 * Eases the object's local position each frame toward a small offset opposite the mouse movement,
 * around the rest position captured in Start.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Sways the held-item pivot against the look movement; carrying and examining switch it off.</summary>
public class DelayEffect : MonoBehaviour
{
    public float amount = 0.02f;
    public float maxAmount = 0.03f;
    public float smooth = 3f;
    [NonSerialized] public bool isEnabled;

    Vector3 restPosition;

    protected override void Start()
    {
        isEnabled = true;
        restPosition = transform.localPosition;
    }

    protected override void Update()
    {
        // Leaves the pivot at its current offset rather than returning it to rest.
        if (Cursor.lockState == CursorLockMode.None || !isEnabled) return;
        // With the defaults, an axis of 2 gives -0.04, held at -0.03.
        float x = Mathf.Clamp(-Input.GetAxis("Mouse X") * amount, -maxAmount, maxAmount);
        float y = Mathf.Clamp(-Input.GetAxis("Mouse Y") * amount, -maxAmount, maxAmount);
        // Numerics' Lerp does not limit its factor; Clamp01 stops long frames overshooting.
        transform.localPosition = Vector3.Lerp(transform.localPosition, restPosition + new Vector3(x, y, 0f), Mathf.Clamp01(Time.deltaTime * smooth));
    }
}
