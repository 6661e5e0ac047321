using Umbrix.Engine;

[assembly: AssetPack(typeof(Umbrix.Game.GameContentPack))]

namespace Umbrix.Game;

/// <summary>The house's own pictures and sounds, which the engine finds and installs before the first asset look-up.</summary>
public sealed class GameContentPack : IAssetPack
{
    public void Install()
    {
        BatteryGauge.Install();
        ItemIcons.Install();
        GameClips.Install();
        WeaponContent.Install();
        WorldContent.Install();
        WaterContent.Install();
        HouseSounds.Install();
        HouseMaterials.Install();
        LampContent.Install();
        FloorContent.Install();   // after the house's: its "Carpet" is the one levels use
    }
}
