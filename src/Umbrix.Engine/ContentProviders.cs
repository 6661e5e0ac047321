namespace Umbrix.Engine;

/// <summary>
/// Puts the sound library and the clip files in place as soon as the engine assembly loads, so a
/// scene file that names a sound or an animation clip finds it whoever starts the program (the
/// game, a test, a benchmark).
/// </summary>
internal static class ContentProviders
{
#pragma warning disable CA2255 // a library initialiser on purpose: the asset registry must know the clips before any scene loads
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Install()
    {
        SynthClips.Install();
        ClipFile.Install();
    }
#pragma warning restore CA2255
}
