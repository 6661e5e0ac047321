using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>A save notification of its own: hidden at start, shown on request; it never fades or hides again.</summary>
public class SaveNotification : MonoBehaviour
{
    public GameObject? saveNotification;
    bool isFaded;
    Image? s_image;
    Text? s_text;

    protected override void Start()
    {
        if (saveNotification)
        {
            s_image = saveNotification.GetComponent<Image>();
            s_text = saveNotification.transform.childCount > 0 ? saveNotification.transform.GetChild(0).GetComponent<Text>() : null;
            saveNotification.SetActive(false);
        }
        isFaded = false;
    }

    public void ShowSaveNotification(float seconds)
    {
        _ = seconds;
        if (!isFaded && saveNotification) saveNotification.SetActive(true);
    }
}
