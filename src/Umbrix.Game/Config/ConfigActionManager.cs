namespace Umbrix.Game;

/// <summary>
/// The main menu's facade to the game configuration file (on "MENUMANAGER"), where no game manager
/// exists: it opens the file once and forwards reads and writes, as the game manager does in a level.
/// </summary>
public class ConfigActionManager : ConfigurationFacade
{
    protected override void Start()
    {
        // The preference is read for completeness; the stored name is tried whatever it says.
        ReadStoredChoice();
        if (configName.Length > 0 && config.ExistFile(configName)) config.Setup(showDebug, configName);
        else config.Setup(showDebug, ConfigName);

        fileKeys.AddRange(config.ConfigKeysCache);
    }
}
