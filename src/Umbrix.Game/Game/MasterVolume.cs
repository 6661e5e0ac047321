namespace Umbrix.Game.Game;

/// <summary>The game's master volume (0 silent, 1 full), as the configuration sets it.</summary>
public static class MasterVolume
{
    static float volume = 1f;

    public static float Get() => volume;

    public static void Set(float value) => volume = value;
}
