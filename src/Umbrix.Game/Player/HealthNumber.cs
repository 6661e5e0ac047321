namespace Umbrix.Game;

/// <summary>
/// The HUD's health read-out: health rounded to the nearest whole number (halves go to the even
/// neighbour). Keeps the last text so an unchanged number costs nothing per frame.
/// </summary>
public sealed class HealthNumber
{
    int last = int.MinValue;
    string text = "";

    public string Format(float health)
    {
        int n = (int)MathF.Round(health, MidpointRounding.ToEven);
        if (n != last)
        {
            last = n;
            text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return text;
    }
}
