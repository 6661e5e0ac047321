using Valdrane.Parser;
using Umbrix.Engine;

namespace Umbrix.Game;

// The level's facade to the game configuration file, the volume, and the refresh window.
public partial class Umbrix_GameManager
{
    readonly WarnOnce volumeWarning = new();

    void OpenConfiguration()
    {
        // The stored name is outside input; a name that is not a plain file name falls back to ours.
        ReadStoredChoice();

        if (UsePlayerPrefs)
        {
            if (configName.Length > 0 && config.ExistFile(configName)) config.Setup(showDebug, configName);
            else if (config.ExistFile(ConfigName)) config.Setup(showDebug, ConfigName);
            else
            {
                Debug.LogError("\"" + configName + "\" and \"" + ConfigName + "\" does not exist, try launching scene from Main Menu");
                Debug.LogError("Player will not move if GameConfig does not exist in Data folder");
            }
        }
        else if (config.ExistFile(ConfigName)) config.Setup(showDebug, ConfigName);
        else
        {
            Debug.LogError("\"" + ConfigName + "\" does not exist, try launching scene from Main Menu or run scene again");
            Debug.LogError("Player will not move if GameConfig does not exist in Data folder");
        }

        fileKeys.AddRange(config.ConfigKeysCache);
    }

    // A volume that does not read as a number keeps the current volume, with one warning per bad text.
    void ApplyVolume()
    {
        string? text = config.Deserialize("Game", "Volume");
        if (ParsePrimitives.TryParseFloat(text, out float volume))
        {
            volumeWarning.Good();
            AudioListener.volume = volume;
        }
        else volumeWarning.Bad(text, $"The volume \"{text}\" in the configuration is not a number; keeping the volume at {AudioListener.volume}.");
    }
}
