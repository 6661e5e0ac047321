/*
 * Waits, frame by frame, until the facade counts at least one key, takes the "Use" binding from
 * section "Input", then logs presses of that key.
 */
using Valdrane.Parser;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Shows how a menu component reads a key binding through the configuration facade, once.</summary>
public class ExampleInput : MonoBehaviour
{
    readonly WarnOnce badBinding = new();
    public ConfigActionManager? configActions;
    public KeyCode useKey;
    bool isSet;
    bool isPressed;

    protected override void Update()
    {
        if (configActions && configActions.GetKeysCount() > 0 && !isSet)
        {
            string? text = configActions.Deserialize("Input", "Use");
            if (ParsePrimitives.TryParseKeyCode(text, out var key)) useKey = key;
            else badBinding.Bad(text, $"The binding of \"Use\" is \"{text}\", which is not a key name; keeping {useKey}.");
            // Set even after refused text, so useKey keeps its value and later changes to the
            // binding go unread.
            isSet = true;
        }

        if (Input.GetKeyDown(useKey))
        {
            // On consecutive down frames, the first logs and the second only clears the flag.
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
