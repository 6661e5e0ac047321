using System.Globalization;

namespace Umbrix.Game;

/// <summary>
/// The enemy's sixteen texts are written in the player's own number format (a German desktop
/// writes "1,5"); the save file holds them in the invariant one, so a save still reads after the
/// desktop's language changed. Flags (entries 0, 5, 7, 8) stay as they are.
/// </summary>
public static class EnemyTexts
{
    static bool IsFlag(int i) => i is 0 or 5 or 7 or 8;

    public static List<string> ToInvariant(List<string> texts) => Convert(texts, CultureInfo.CurrentCulture, CultureInfo.InvariantCulture);

    public static List<string> FromInvariant(List<string> texts) => Convert(texts, CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);

    static List<string> Convert(List<string> texts, CultureInfo from, CultureInfo to)
    {
        var list = new List<string>(texts.Count);
        for (int i = 0; i < texts.Count; i++)
        {
            string s = texts[i] ?? "";
            if (!IsFlag(i) && float.TryParse(s, NumberStyles.Float, from, out float v)) s = v.ToString(to);
            list.Add(s);
        }
        return list;
    }
}
