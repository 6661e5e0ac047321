using System.Globalization;
using Valdrane.Parser;

namespace Umbrix.Game;

/// <summary>
/// The comfort settings of the options' general page, stored in the "Game" section beside the
/// volume and the sensitivity. Each has a default that plays as the game always has, so a file
/// without them (or an older one) changes nothing. A stored text that does not read — "NaN", a
/// number out of range, a word where True or False belongs — counts as the default, with one
/// warning naming the file, line and key.
/// </summary>
public sealed class GeneralSettings
{
    public const string Section = "Game";

    public const string FieldOfViewKey = "FieldOfView";
    public const string InvertYKey = "InvertY";
    public const string GammaKey = "Gamma";
    public const string HeadBobKey = "HeadBob";
    public const string CameraShakeKey = "CameraShake";
    public const string CrouchToggleKey = "CrouchToggle";
    public const string RunToggleKey = "RunToggle";
    public const string SubtitlesKey = "Subtitles";

    public const float MinFieldOfView = 60f, MaxFieldOfView = 100f;
    /// <summary>The player's field of view when nothing is stored (the player prefab's own).</summary>
    public const float DefaultFieldOfView = 65f;
    public const float MinGamma = 0.5f, MaxGamma = 2f, DefaultGamma = 1f;

    public float FieldOfView = DefaultFieldOfView;
    /// <summary>Whether a field of view is stored at all; without one the level's cameras keep theirs.</summary>
    public bool FieldOfViewStored;
    public bool InvertY;
    public float Gamma = DefaultGamma;
    public bool HeadBob = true;
    public bool CameraShake = true;
    /// <summary>The crouch key switches the posture (true, as it always has) or crouches while held.</summary>
    public bool CrouchToggle = true;
    /// <summary>The run key runs while held (false, as it always has) or switches running on and off.</summary>
    public bool RunToggle;
    public bool Subtitles;

    readonly ConfigNumber fieldOfView = new(Section, FieldOfViewKey, MinFieldOfView, MaxFieldOfView);
    readonly ConfigNumber gamma = new(Section, GammaKey, MinGamma, MaxGamma);
    readonly ConfigFlag invertY = new(Section, InvertYKey), headBob = new(Section, HeadBobKey), cameraShake = new(Section, CameraShakeKey);
    readonly ConfigFlag crouchToggle = new(Section, CrouchToggleKey), runToggle = new(Section, RunToggleKey), subtitles = new(Section, SubtitlesKey);

    /// <summary>
    /// Reads every setting from <paramref name="facade"/>; absent or unreadable ones take their
    /// defaults. A reader that leaves the subtitles to their owner (the captions) skips that key.
    /// </summary>
    public void Read(IConfigurationFacade? facade, bool withSubtitles = true)
    {
        string? Text(string key) => StoredText(facade, key);

        FieldOfViewStored = fieldOfView.TryRead(Text(FieldOfViewKey), DefaultFieldOfView, out FieldOfView);
        gamma.TryRead(Text(GammaKey), DefaultGamma, out Gamma);
        InvertY = invertY.Read(Text(InvertYKey), false);
        HeadBob = headBob.Read(Text(HeadBobKey), true);
        CameraShake = cameraShake.Read(Text(CameraShakeKey), true);
        CrouchToggle = crouchToggle.Read(Text(CrouchToggleKey), true);
        RunToggle = runToggle.Read(Text(RunToggleKey), false);
        if (withSubtitles) Subtitles = subtitles.Read(Text(SubtitlesKey), false);
    }

    /// <summary>The stored text of one key of the "Game" section, or null.</summary>
    public static string? StoredText(IConfigurationFacade? facade, string key)
        => facade != null && facade.ContainsSection(Section) ? facade.Deserialize(Section, key) : null;

    /// <summary>Writes every setting into the "Game" section (the field of view only when one is chosen).</summary>
    public void Store(IConfigurationFacade facade)
    {
        var c = CultureInfo.CurrentCulture;
        if (FieldOfViewStored) facade.Serialize(Section, FieldOfViewKey, FieldOfView.ToString(c));
        facade.Serialize(Section, InvertYKey, InvertY.ToString());
        facade.Serialize(Section, GammaKey, Gamma.ToString(c));
        facade.Serialize(Section, HeadBobKey, HeadBob.ToString());
        facade.Serialize(Section, CameraShakeKey, CameraShake.ToString());
        facade.Serialize(Section, CrouchToggleKey, CrouchToggle.ToString());
        facade.Serialize(Section, RunToggleKey, RunToggle.ToString());
        facade.Serialize(Section, SubtitlesKey, Subtitles.ToString());
    }
}

/// <summary>
/// One on/off setting of the configuration file ("True" or "False", as the game writes them). Any
/// other text is refused with one warning naming the file, line and key, and the default is used.
/// </summary>
public sealed class ConfigFlag(string section, string key)
{
    readonly WarnOnce warning = new();

    public bool Read(string? text, bool fallback)
    {
        if (text == null) return fallback;
        if (ParsePrimitives.TryParseBool(text, out bool value))
        {
            warning.Good();
            return value;
        }
        warning.Bad(text, $"{Valdrane.Configuration.ConfigManager.PlaceOf(section, key)}: [{section}] {key} \"{text}\" is not True or False; using {fallback}.");
        return fallback;
    }
}
