namespace Umbrix.Engine.Rendering;

/// <summary>The one lit shader every mesh is drawn with.</summary>
internal static partial class LitShader
{
    public const int MaxLights = 16;
}
