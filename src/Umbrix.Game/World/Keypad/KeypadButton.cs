using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>One button of a keypad: 0–9 a digit, 10 delete, 11 enter. Dead once the code is accepted.</summary>
public sealed class KeypadButton : MonoBehaviour
{
    public int number;

    [NonSerialized] public Keypad? keypad;

    protected override void Start()
    {
        keypad = transform.parent != null ? transform.parent.GetComponent<Keypad>() : null;
        if (keypad == null) Debug.LogWarning($"Keypad button {name} is not on a keypad.");
        if (number is < 0 or > Keypad.Enter) Debug.LogWarning($"Keypad button {name} has the number {number}, which is no key.");
    }

    public void UseObject()
    {
        if (keypad != null && !keypad.m_accessGranted) keypad.InsertCode(number);
    }
}
