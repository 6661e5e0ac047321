namespace Umbrix.Game;

/// <summary>
/// The rule every key-reading component follows. Nothing is read while the bindings are empty;
/// once they exist the keys are read once, and while the bindings report a refresh the flag is
/// cleared on the frame after each read, so the keys are read again every second frame until the
/// refresh window ends. Call <see cref="ShouldRead"/> once per frame and read the keys when it
/// says so:
/// <code>
/// if (bindings.ShouldRead(inputManager)) { useKey.Read(inputManager); fireKey.Read(inputManager); }
/// </code>
/// </summary>
public sealed class BindingConsumer
{
    public bool isSet { get; private set; }

    public bool ShouldRead(InputManager? input)
    {
        if (input is null || !input) return false;
        if (input.InputsCount() > 0 && !isSet)
        {
            isSet = true;
            return true;
        }
        if (input.GetRefreshStatus() && isSet) isSet = false;
        return false;
    }

    /// <summary>Forget the keys; they are read again at the next chance.</summary>
    public void Clear() => isSet = false;
}
