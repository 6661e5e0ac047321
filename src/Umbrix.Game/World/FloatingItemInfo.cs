using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>One floating icon: follows its item on screen and hides when the item is off screen or gone.</summary>
public sealed class FloatingItemInfo : MonoBehaviour
{
    [NonSerialized] public GameObject? ObjectToFollow;
    [NonSerialized] public Image? FloatingIcon;
    [NonSerialized] public Rect screenRect;
    [NonSerialized] public bool isObjectOverflowing;
    [NonSerialized] public bool isVisible;

    Renderer? followedRenderer;

    protected override void Start()
    {
        FloatingIcon = GetComponent<Image>();
        screenRect = new Rect(0f, 0f, Screen.width, Screen.height);
    }

    public void SetVisible(bool visible) => isVisible = visible;

    protected override void Update()
    {
        if (ObjectToFollow == null)
        {
            Destroy(gameObject);
            if (FloatingIcon != null) FloatingIcon.enabled = false;
            return;
        }
        if (!isVisible)
        {
            if (FloatingIcon != null) FloatingIcon.enabled = false;
            return;
        }
        // Under a canvas the position is in screen pixels from the bottom-left corner.
        Vector3 at = transform.position;
        if (FloatingIcon != null) FloatingIcon.enabled = screenRect.Contains(new Vector2(at.X, at.Y));

        followedRenderer ??= ObjectToFollow.GetComponentInChildren<Renderer>();
        // Headless there is no drawing, so nothing is ever seen by a camera: follow anyway.
        isObjectOverflowing = followedRenderer != null && Runtime.HasGraphics && !followedRenderer.isVisible;
        // An item no camera sees (thrown out of view) has no place on the screen: hide its icon
        // until it is seen again, rather than leave a dot where it last was.
        if (isObjectOverflowing)
        {
            if (FloatingIcon != null) FloatingIcon.enabled = false;
            return;
        }
        var cam = Camera.main;
        if (cam == null) return;
        var screen = cam.WorldToScreenPoint(ObjectToFollow.transform.position);
        // Behind the camera there is no screen point to follow.
        if (screen.Z <= 0f) { if (FloatingIcon != null) FloatingIcon.enabled = false; return; }
        transform.position = new Vector3(screen.X, screen.Y, 0f);
    }
}
