using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// When a settings reader looks at the configuration again: once, as soon as the facade is there
/// (the game manager may open the file after the reader starts), and then on every frame of the
/// facade's refresh window after the options were applied.
/// </summary>
public sealed class SettingsReadRule
{
    bool read;

    public bool ShouldRead(IConfigurationFacade? facade)
    {
        if (facade is null || (facade is Component c && !c)) return false;
        if (!read) { read = true; return true; }
        return facade.GetRefreshStatus();
    }
}
