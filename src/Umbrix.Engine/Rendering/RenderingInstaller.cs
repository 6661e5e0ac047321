
namespace Umbrix.Engine;

/// <summary>
/// Puts rendering in place as soon as the engine assembly loads: the render system joins the frame
/// and the built-in meshes, shaders and generated pictures answer asset look-ups by name, whoever
/// starts the program (the game, a test, a benchmark).
/// </summary>
internal static class RenderingInstaller
{
#pragma warning disable CA2255 // a library initialiser on purpose: scenes name these assets before any rendering code runs
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Install()
    {
        EngineSystems.Register(new RenderSystem());
        MeshPrimitives.Register();
        _ = Shader.Standard;
        QualitySettings.Hook();
        GeneratedContent.Register();
    }
#pragma warning restore CA2255
}
