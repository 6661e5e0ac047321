using System.Numerics;
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// A material's values in one lit program (the general lit shader or one of its variants): the
/// texture and tint go into the raylib material every draw, the uniforms only when another
/// material (or a changed one) comes. Uniforms a program does not have are skipped by raylib.
/// </summary>
internal sealed class LitMaterialValues
{
    readonly Raylib_cs.Shader shader;
    readonly int locTexST, locEmission, locUnlit, locCutoff, locWorldTile;
    int lastId = -1, lastVersion = -1;

    public LitMaterialValues(Raylib_cs.Shader shader)
    {
        this.shader = shader;
        locTexST = Raylib.GetShaderLocation(shader, "texST");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locCutoff = Raylib.GetShaderLocation(shader, "alphaCutoff");
        locWorldTile = Raylib.GetShaderLocation(shader, "worldTile");
    }

    /// <summary>The program's uniforms no longer hold any material's values (set them again at the next draw).</summary>
    public void Forget() => lastId = -1;

    public unsafe void Set(Raylib_cs.Material target, Material m, Raylib_cs.Texture2D texture)
    {
        var maps = target.Maps;
        maps[0].Texture = texture;
        maps[0].Color = RenderSystem.ToRl(m.color);
        if (lastId == m.id && lastVersion == m.version) return;
        lastId = m.id;
        lastVersion = m.version;
        var s = m.mainTextureScale; var o = m.mainTextureOffset;
        Raylib.SetShaderValue(shader, locTexST, new Vector4(s.X, s.Y, o.X, o.Y), ShaderUniformDataType.Vec4);
        var e = m.emissionColor;
        Raylib.SetShaderValue(shader, locEmission, new Vector3(e.r, e.g, e.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locWorldTile, m.worldTiling, ShaderUniformDataType.Float);
        if (locUnlit >= 0) Raylib.SetShaderValue(shader, locUnlit, m.shader.IsLit ? 0 : 1, ShaderUniformDataType.Int);
        if (locCutoff >= 0) Raylib.SetShaderValue(shader, locCutoff, m.renderMode == MaterialMode.Cutout ? m.alphaCutoff : 0.004f, ShaderUniformDataType.Float);
    }
}
