using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>The flashlight's 21 charge icons, one per 5 % band, from empty (red) to full.</summary>
[Serializable]
public sealed class BatterySpritesClass
{
    public Sprite? Battery_0_red;
    public Sprite? Battery_5;
    public Sprite? Battery_10;
    public Sprite? Battery_15;
    public Sprite? Battery_20;
    public Sprite? Battery_25;
    public Sprite? Battery_30;
    public Sprite? Battery_35;
    public Sprite? Battery_40;
    public Sprite? Battery_45;
    public Sprite? Battery_50;
    public Sprite? Battery_55;
    public Sprite? Battery_60;
    public Sprite? Battery_65;
    public Sprite? Battery_70;
    public Sprite? Battery_75;
    public Sprite? Battery_80;
    public Sprite? Battery_85;
    public Sprite? Battery_90;
    public Sprite? Battery_95;
    public Sprite? Battery_100;

    /// <summary>The icon of band 0 (empty) … 20 (full).</summary>
    public Sprite? ForBand(int band) => band switch
    {
        <= 0 => Battery_0_red,
        1 => Battery_5, 2 => Battery_10, 3 => Battery_15, 4 => Battery_20, 5 => Battery_25,
        6 => Battery_30, 7 => Battery_35, 8 => Battery_40, 9 => Battery_45, 10 => Battery_50,
        11 => Battery_55, 12 => Battery_60, 13 => Battery_65, 14 => Battery_70, 15 => Battery_75,
        16 => Battery_80, 17 => Battery_85, 18 => Battery_90, 19 => Battery_95,
        _ => Battery_100,
    };

    /// <summary>
    /// The band a charge shows: above 95 is full (20), 1 or less is empty (0), and in between each
    /// band is named after its upper bound, so exactly 95 is band 19 and exactly 90 band 18.
    /// </summary>
    public static int BandOf(float charge)
    {
        if (charge > 95f) return 20;
        if (charge <= 1f) return 0;
        return Math.Clamp((int)MathF.Ceiling(charge / 5f), 1, 19);
    }
}
