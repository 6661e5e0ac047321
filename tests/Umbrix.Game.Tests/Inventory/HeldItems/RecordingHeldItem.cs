using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// A held item that writes down the switcher's messages ("Select", "Deselect", "WallHit true" …)
/// with the frame they came in, and whose "hide clip" takes <see cref="hideFrames"/> frames before
/// its model goes inactive.
/// </summary>
public sealed class RecordingHeldItem : MonoBehaviour
{
    public GameObject? model;
    public int hideFrames = 10;
    public readonly List<string> log = [];

    void Note(string what) => log.Add(what + " @" + Time.frameCount);

    public void Select() { Note("Select"); model!.SetActive(true); }
    public void LoaderSetItemEnabled() { Note("Loader"); model!.SetActive(true); }
    public void WallHit(bool on) => Note("WallHit " + (on ? "true" : "false"));

    public void Deselect()
    {
        Note("Deselect");
        StartCoroutine(Hide());
    }

    System.Collections.IEnumerator Hide()
    {
        for (int i = 0; i < hideFrames; i++) yield return null;
        model!.SetActive(false);
        Note("Hidden");
    }

    public string Messages => string.Join(", ", log.ConvertAll(l => l[..l.IndexOf(" @", StringComparison.Ordinal)]));

    public int FrameOf(string what)
    {
        foreach (var l in log) if (l.StartsWith(what + " @", StringComparison.Ordinal)) return int.Parse(l[(l.IndexOf('@') + 1)..]);
        return -1;
    }
}
