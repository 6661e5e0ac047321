namespace Umbrix.Engine;

/// <summary>
/// Keeps a copy of a transform's placement (a physics body does) and is told when it changes, its
/// own or an ancestor's, so the copy is brought up to date only then instead of checked every step.
/// </summary>
internal abstract class TransformWatcher
{
    internal TransformWatcher? nextWatcher;

    internal abstract void TransformChanged();
}
