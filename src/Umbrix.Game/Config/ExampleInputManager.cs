/*
 * Each frame refreshes the "Use" binding when the consumer asks for it, then logs presses of the
 * bound key.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Shows how a gameplay component reads a key binding through <see cref="InputManager"/>.</summary>
public class ExampleInputManager : MonoBehaviour
{
    public InputManager? inputManager;
    readonly BindingConsumer bindings = new();
    readonly BoundKey useKey = new("Use");
    bool isPressed;

    public KeyCode UseKey => useKey.Key;

    protected override void Update()
    {
        // The read relies on ShouldRead returning false while inputManager is null.
        if (bindings.ShouldRead(inputManager)) useKey.Read(inputManager!);

        if (useKey.Pressed)
        {
            // A second pressed frame in a row clears the flag without logging.
            if (isPressed) isPressed = false;
            else
            {
                Debug.Log("Use Key Pressed!");
                isPressed = true;
            }
        }
        else isPressed = false;
    }
}
