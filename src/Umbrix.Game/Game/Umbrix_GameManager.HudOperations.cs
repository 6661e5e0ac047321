using System.Collections;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

// What the other components show on the HUD: stacked notifications, the fading centre hint, the
// button prompts with their key caps, the valve slider and the save notification. Waits run on
// game time, so nothing here moves while the game is paused.
public partial class Umbrix_GameManager
{
    const int NotificationCap = 4;
    const float HintHoldSeconds = 3f;
    const float ValveEnd = 10f;

    static readonly WaitForSeconds hintHold = new(HintHoldSeconds);
    static readonly WaitForSeconds saveFadeWait = new(0.5f);

    Coroutine? hintWait;
    Coroutine? valveMovement;
    Coroutine? saveRoutine;

    // ---- notifications ----

    public void AddPickupMessage(string itemName) => SpawnNotification()?.SetPickupNotification(itemName);

    public void AddMessage(string message) => SpawnNotification()?.SetNotification(message);

    public void WarningMessage(string warning) => SpawnNotification()?.SetNotificationIcon(warning, WarningSprite);

    ItemPickupNotification? SpawnNotification()
    {
        if (!NotificationTemplate) return null;
        var entry = Instantiate(NotificationTemplate);
        Notifications.Add(entry);
        if (NotificationPanel) entry.transform.SetParent(NotificationPanel.transform, true);
        // The template waits switched off in the level; its copies live.
        entry.SetActive(true);
        return entry.GetComponent<ItemPickupNotification>();
    }

    partial void HudNotificationCap()
    {
        if (Notifications.Count <= NotificationCap) return;
        Destroy(Notifications[0]);
        Notifications.RemoveAll(static n => n == null);
        Debug.Log("Destroy");
    }

    // ---- centre hint ----

    public void ShowHint(string hint)
    {
        if (hintWait != null) StopCoroutine(hintWait);
        startFadeHint = false;
        fadeHint = 1f;
        if (HintText)
        {
            HintText.gameObject.SetActive(true);
            HintText.text = hint;
            HintText.color = Color.white;
        }
        hintWait = StartCoroutine(HintWait());
    }

    IEnumerator HintWait()
    {
        yield return hintHold;
        startFadeHint = true;
    }

    partial void HudFrameStart()
    {
        if (!HintText) return;
        var c = HintText.color;
        c.a = fadeHint;
        HintText.color = c;
    }

    partial void HudHintFade()
    {
        if (fadeHint > 0f && startFadeHint) fadeHint -= Time.deltaTime;
        else startFadeHint = false;
    }

    // ---- prompts ----

    public void ShowInteractSprite(int slot, string name, string key)
    {
        if (isHeld || (slot != 1 && slot != 2)) return;
        var prompt = slot == 1 ? InteractSprite : InteractSprite1;
        if (!prompt) return;
        prompt.SetActive(true);

        var actionText = prompt.GetComponent<Text>();
        if (actionText) actionText.text = name;
        var image = ChildComponent<Image>(prompt, 0);
        var keyText = ChildComponent<Text>(prompt, 1);
        if (keyText) keyText.text = key;

        bool mouse = IsMouseButton(key);
        if (image) image.sprite = mouse ? GetKeySprite(key) : DefaultSprite;
        if (keyText) keyText.gameObject.SetActive(!mouse);
    }

    public void ShowExamineSprites(string useKey, string examineKey)
    {
        SetKeyCap(ExamineButton1, useKey);
        SetKeyCap(ExamineButton2, RotateKey);
        SetKeyCap(ExamineButton3, examineKey);
        if (DownExamineUI) DownExamineUI.SetActive(true);
    }

    public void ShowGrabSprites()
    {
        SetKeyCap(GrabButton1, GrabKey);
        SetKeyCap(GrabButton2, RotateKey);
        SetKeyCap(GrabButton3, ThrowKey);
        if (GrabButton4) GrabButton4.SetActive(true);
        if (DownGrabUI) DownGrabUI.SetActive(true);
    }

    /// <summary>The sprite resource whose path is the key name ("Mouse0" …); null when there is none.</summary>
    public Sprite? GetKeySprite(string key) => Resources.Load<Sprite>(key);

    static bool IsMouseButton(string? key) => key is "Mouse0" or "Mouse1" or "Mouse2";

    /// <summary>
    /// Draws one key cap: the three mouse buttons as their own 25 × 25 pictures without text,
    /// every other key as a blank 34 × 34 sliced cap with its name on it ("NA" for None).
    /// </summary>
    void SetKeyCap(GameObject? cap, string? key)
    {
        if (!cap) return;
        var image = ChildComponent<Image>(cap, 0);
        var text = ChildComponent<Text>(cap, 1);
        key ??= "None";
        if (IsMouseButton(key))
        {
            if (text) { text.text = key; text.gameObject.SetActive(false); }
            if (image)
            {
                image.sprite = GetKeySprite(key);
                image.type = Image.Type.Simple;
                image.rectTransform.sizeDelta = new Vector2(25f, 25f);
            }
            return;
        }
        if (text) { text.text = key == "None" ? "NA" : key; text.gameObject.SetActive(true); }
        if (image)
        {
            image.sprite = DefaultSprite;
            image.type = Image.Type.Sliced;
            image.rectTransform.sizeDelta = new Vector2(34f, 34f);
        }
    }

    static T? ChildComponent<T>(GameObject parent, int index) where T : class
        => parent.transform.childCount > index ? parent.transform.GetChild(index).GetComponent<T>() : null;

    // ---- valve slider ----

    /// <summary>Shows the valve slider and runs it from <paramref name="start"/> to 10 in 10 × <paramref name="time"/> seconds.</summary>
    public void NewValveSlider(float start, float time)
    {
        if (!ValveSlider) return;
        ValveSlider.gameObject.SetActive(true);
        if (valveMovement != null) StopCoroutine(valveMovement);
        valveMovement = StartCoroutine(MoveValveSlider(start, time));
    }

    IEnumerator MoveValveSlider(float start, float time)
    {
        float progress = 0f;
        while (progress < 1f)
        {
            // A time of zero or less finishes at once instead of never.
            progress = time > 0f ? progress + Time.deltaTime / (time * 10f) : 1f;
            if (ValveSlider) ValveSlider.value = start + (ValveEnd - start) * MathF.Min(progress, 1f);
            yield return null;
        }
        valveMovement = null;
    }

    public void DisableValveSlider()
    {
        if (valveMovement != null) StopCoroutine(valveMovement);
        valveMovement = null;
        if (ValveSlider) ValveSlider.gameObject.SetActive(false);
    }

    // ---- save notification ----

    public void ShowSaveNotification(float seconds)
    {
        if (!saveNotification) return;
        if (saveRoutine != null) StopCoroutine(saveRoutine);
        saveRoutine = StartCoroutine(SaveNotificationLife(seconds));
    }

    IEnumerator SaveNotificationLife(float seconds)
    {
        var image = saveNotification!.GetComponent<Image>();
        var text = ChildComponent<Text>(saveNotification, 0);
        // A new notification shows at full opacity even after an earlier one faded.
        if (image) image.CrossFadeAlpha(1f, 0f, true);
        if (text) text.CrossFadeAlpha(1f, 0f, true);
        saveNotification.SetActive(true);
        yield return new WaitForSeconds(seconds);
        if (image) image.CrossFadeAlpha(0.1f, 0.5f, true);
        if (text) text.CrossFadeAlpha(0.1f, 0.5f, true);
        yield return saveFadeWait;
        if (saveNotification) saveNotification.SetActive(false);
        saveRoutine = null;
    }
}
