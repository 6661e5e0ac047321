using System.Collections;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// What the other components show on the HUD besides the prompts: stacked notifications, the
/// fading centre hint, the valve slider and the save notification. The widgets are the game
/// manager's fields (the level binds them there) and the timed routines run on it; waits run on
/// game time, so nothing here moves while the game is paused.
/// </summary>
public sealed class HudPresenter(Umbrix_GameManager manager)
{
    const int NotificationCap = 4;
    const float HintHoldSeconds = 3f;
    const float ValveEnd = 10f;

    static readonly WaitForSeconds hintHold = new(HintHoldSeconds);
    static readonly WaitForSeconds saveFadeWait = new(0.5f);

    float fadeHint;
    bool startFadeHint;
    Coroutine? hintWait;
    Coroutine? valveMovement;
    Coroutine? saveRoutine;

    // ---- notifications ----

    public void AddPickupMessage(string itemName) => SpawnNotification()?.SetPickupNotification(itemName);

    public void AddMessage(string message) => SpawnNotification()?.SetNotification(message);

    public void WarningMessage(string warning) => SpawnNotification()?.SetNotificationIcon(warning, manager.WarningSprite);

    ItemPickupNotification? SpawnNotification()
    {
        var template = manager.NotificationTemplate;
        if (!template) return null;
        var entry = EngineObject.Instantiate(template);
        manager.Notifications.Add(entry);
        if (manager.NotificationPanel) entry.transform.SetParent(manager.NotificationPanel.transform, true);
        // The template waits switched off in the level; its copies live.
        entry.SetActive(true);
        return entry.GetComponent<ItemPickupNotification>();
    }

    /// <summary>Past four entries the oldest goes, one a frame; spent entries count until then.</summary>
    public void NotificationCapStep()
    {
        var notifications = manager.Notifications;
        if (notifications.Count <= NotificationCap) return;
        EngineObject.Destroy(notifications[0]);
        notifications.RemoveAll(static n => n == null);
        Debug.Log("Destroy");
    }

    // ---- centre hint ----

    public void ShowHint(string hint)
    {
        if (hintWait != null) manager.StopCoroutine(hintWait);
        startFadeHint = false;
        fadeHint = 1f;
        var hintText = manager.HintText;
        if (hintText)
        {
            hintText.gameObject.SetActive(true);
            hintText.text = hint;
            hintText.color = Color.white;
        }
        hintWait = manager.StartCoroutine(HintWait());
    }

    IEnumerator HintWait()
    {
        yield return hintHold;
        startFadeHint = true;
    }

    /// <summary>First step of the frame: the hint shows at its current opacity.</summary>
    public void HintOpacityStep()
    {
        var hintText = manager.HintText;
        if (!hintText) return;
        var c = hintText.color;
        c.a = fadeHint;
        hintText.color = c;
    }

    /// <summary>After the hold the hint fades linearly to nothing in one second.</summary>
    public void HintFadeStep()
    {
        if (fadeHint > 0f && startFadeHint) fadeHint -= Time.deltaTime;
        else startFadeHint = false;
    }

    // ---- valve slider ----

    /// <summary>Shows the valve slider and runs it from <paramref name="start"/> to 10 in 10 × <paramref name="time"/> seconds.</summary>
    public void NewValveSlider(float start, float time)
    {
        var slider = manager.ValveSlider;
        if (!slider) return;
        slider.gameObject.SetActive(true);
        if (valveMovement != null) manager.StopCoroutine(valveMovement);
        valveMovement = manager.StartCoroutine(MoveValveSlider(start, time));
    }

    IEnumerator MoveValveSlider(float start, float time)
    {
        float progress = 0f;
        while (progress < 1f)
        {
            // A time of zero or less finishes at once instead of never.
            progress = time > 0f ? progress + Time.deltaTime / (time * 10f) : 1f;
            var slider = manager.ValveSlider;
            if (slider) slider.value = start + (ValveEnd - start) * MathF.Min(progress, 1f);
            yield return null;
        }
        valveMovement = null;
    }

    public void DisableValveSlider()
    {
        if (valveMovement != null) manager.StopCoroutine(valveMovement);
        valveMovement = null;
        var slider = manager.ValveSlider;
        if (slider) slider.gameObject.SetActive(false);
    }

    // ---- save notification ----

    public void ShowSaveNotification(float seconds)
    {
        if (!manager.saveNotification) return;
        if (saveRoutine != null) manager.StopCoroutine(saveRoutine);
        saveRoutine = manager.StartCoroutine(SaveNotificationLife(manager.saveNotification, seconds));
    }

    IEnumerator SaveNotificationLife(GameObject notification, float seconds)
    {
        var image = notification.GetComponent<Image>();
        var text = HudPrompts.ChildComponent<Text>(notification, 0);
        // A new notification shows at full opacity even after an earlier one faded.
        if (image) image.CrossFadeAlpha(1f, 0f, true);
        if (text) text.CrossFadeAlpha(1f, 0f, true);
        notification.SetActive(true);
        yield return new WaitForSeconds(seconds);
        if (image) image.CrossFadeAlpha(0.1f, 0.5f, true);
        if (text) text.CrossFadeAlpha(0.1f, 0.5f, true);
        yield return saveFadeWait;
        if (notification) notification.SetActive(false);
        saveRoutine = null;
    }
}
