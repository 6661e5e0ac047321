/*
 * Runs one HUD message: a setter fills the widgets and starts Life, which raises isFaded when the
 * fade is over, and Update then destroys the object.
 */
using System.Collections;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// One notification entry: shown for 1.5 s, faded to 0.1 over 0.5 s, then it removes itself.
/// </summary>
public class ItemPickupNotification : MonoBehaviour
{
    public Text? ItemText;
    public Image? ItemImage;
    bool isFaded;

    static readonly WaitForSeconds visible = new(1.5f);
    static readonly WaitForSeconds fading = new(0.5f);

    public bool IsFaded => isFaded;

    public void SetPickupNotification(string text)
    {
        if (ItemText) ItemText.text = "PICKED UP " + text.ToUpper();
        // SpawnNotification has already activated the copy, which the coroutine needs to run.
        StartCoroutine(Life());
    }

    public void SetNotification(string text)
    {
        if (ItemText) ItemText.text = text.ToUpper();
        StartCoroutine(Life());
    }

    public void SetNotificationIcon(string text, Sprite? icon)
    {
        if (ItemImage)
        {
            ItemImage.sprite = icon;
            ItemImage.enabled = true;
            ItemImage.gameObject.SetActive(true);
        }
        if (ItemText) ItemText.text = text.ToUpper();
        StartCoroutine(Life());
    }

    IEnumerator Life()
    {
        yield return visible;
        // The 0.5 s equals the fading wait, so removal follows about 2 s after the call; false
        // keeps the fade on scaled time.
        if (ItemText) ItemText.CrossFadeAlpha(0.1f, 0.5f, false);
        if (ItemImage) ItemImage.CrossFadeAlpha(0.1f, 0.5f, false);
        yield return fading;
        isFaded = true;
    }

    protected override void Update()
    {
        // The manager's Notifications list keeps its entry until HudNotificationCap prunes it.
        if (isFaded) Destroy(gameObject);
    }
}
