namespace Umbrix.Engine;

/// <summary>
/// Thrown by a property setter that refuses a value read from a scene file. <see cref="Item"/>
/// names the entry of a list (or the key of a mapping) at fault and <see cref="Offset"/> the
/// character within that entry's text, so the fault is reported at the exact line and column.
/// </summary>
public sealed class FieldValueException(string message, int item = -1, int offset = 0) : ArgumentException(message)
{
    public int Item { get; } = item;
    public int Offset { get; } = offset;
}
