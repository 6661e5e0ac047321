using System.Globalization;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// What a loading screen shows of a load's progress (0–1): the percentage as a number and a bar.
/// Both only ever move forward, even when the load reports a smaller number after a larger one
/// (a load held at 0.9 for activation, then the switch, then 1).
/// </summary>
public sealed class LoadingProgress
{
    float shown = -1f;

    /// <summary>The progress shown so far (0–1), never lower than before.</summary>
    public float Shown => shown < 0f ? 0f : shown;

    public void Reset() => shown = -1f;

    /// <summary>Takes a new reading; returns true when what is shown changed.</summary>
    public bool Report(float progress)
    {
        if (float.IsNaN(progress)) return false;
        progress = Mathf.Clamp01(progress);
        if (progress <= shown) return false;
        shown = progress;
        return true;
    }

    /// <summary>The percentage as the loading screen writes it: progress × 100 as a plain number ("50").</summary>
    public static string PercentText(float progress) => (progress * 100f).ToString(CultureInfo.CurrentCulture);

    /// <summary>Shows the reading on the widgets that are there; the text only when it changed.</summary>
    public void Show(float progress, Text? text, Image? bar)
    {
        if (!Report(progress) && text && text.text.Length > 0) return;
        if (text) text.text = PercentText(Shown);
        if (bar) bar.fillAmount = Shown;
    }
}
