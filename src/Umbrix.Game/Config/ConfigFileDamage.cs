namespace Umbrix.Game;

/// <summary>
/// Whether the text of a configuration file is settings at all. The game only ever writes
/// printable text, tabs and line breaks; a NUL or another control character means the file was
/// overwritten with something else (random bytes, a crash mid-write on some file systems).
/// </summary>
public static class ConfigFileDamage
{
    /// <summary>Null for text the reader can take; else a few words on what is wrong, with the line.</summary>
    public static string? Find(string text)
    {
        int line = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { line++; continue; }
            if (c is '\r' or '\t' or '\uFEFF') continue;
            if (char.IsControl(c) || c == '\uFFFD') return $"line {line} holds a control character, so it is not settings text";
        }
        return null;
    }
}
