using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// What the subtitles say for every sound started by the audio sources on this object (the
/// enemy's steps are ordinary step clips, but they mean something the player's own do not).
/// An empty caption keeps this object's sounds out of the subtitles.
/// </summary>
public sealed class SoundCaption : MonoBehaviour
{
    public string caption = "";
}
