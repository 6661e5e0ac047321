using Valdrane.Configuration;
using Valdrane.Parser;

namespace Umbrix.Game;

/// <summary>
/// One number of the configuration file, read with its range: "NaN", "Infinity", "1e400" or a
/// value outside the range would reach the camera or the sound device, so such a text is refused
/// with one warning that names the file, line and key, and the caller keeps the value it had.
/// The same bad text is reported once, however often it is read again.
/// </summary>
public sealed class ConfigNumber(string section, string key, float min, float max)
{
    readonly WarnOnce warning = new();

    public string Section { get; } = section;
    public string Key { get; } = key;

    /// <summary>
    /// True with the number when <paramref name="text"/> is a finite number in range; else a
    /// warning naming what is kept. An absent entry (null) is no fault: the value is kept quietly.
    /// </summary>
    public bool TryRead(string? text, float keeping, out float value)
    {
        if (text == null) { value = keeping; return false; }
        if (ParsePrimitives.TryParseFloat(text, out value) && float.IsFinite(value) && value >= min && value <= max)
        {
            warning.Good();
            return true;
        }
        warning.Bad(text, $"{ConfigManager.PlaceOf(Section, Key)}: [{Section}] {Key} \"{text}\" is not a number from {min} to {max}; keeping {keeping}.");
        value = keeping;
        return false;
    }
}
