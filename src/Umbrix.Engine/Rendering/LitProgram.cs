using System.Numerics;
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// One compiled form of the lit shader (plain or instanced) with its uniform locations, and the
/// raylib material it draws with. Uniforms keep their values in the program, so frame-wide values
/// are set once a camera and material values only when the material changes.
/// </summary>
internal sealed class LitProgram
{
    public Raylib_cs.Shader shader;
    public Raylib_cs.Material material;
    readonly int locAmbient, locViewPos, locFog, locFogColor, locInvGamma,
        locLightCount, locLightPos, locLightDir, locLightColor, locLightCone, locShadowMap, locLightVP, locShadowParams, locDrawCount, locDrawLights, locShadowIndex, locLightRoom, locLightRoomSize;
    readonly LitMaterialValues materialValues;
    readonly int[] drawLights = new int[LitShader.MaxLights];
    int lastMask = -2;

    public unsafe LitProgram(string vertex, string fragment, bool instanced)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        locAmbient = Loc("ambient"); locViewPos = Loc("viewPos");
        locFog = Loc("fogParams"); locFogColor = Loc("fogColor"); locInvGamma = Loc("invGamma");
        locLightCount = Loc("lightCount"); locLightPos = Loc("lightPos"); locLightDir = Loc("lightDir");
        locLightColor = Loc("lightColor"); locLightCone = Loc("lightCone"); locShadowMap = Loc("shadowMap");
        locLightVP = Loc("lightVP"); locShadowParams = Loc("shadowParams"); locDrawCount = Loc("drawLightCount"); locDrawLights = Loc("drawLight"); locShadowIndex = Loc("shadowIndex");
        locLightRoom = Loc("lightRoom"); locLightRoomSize = Loc("lightRoomSize");
        materialValues = new LitMaterialValues(shader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        Raylib.SetShaderValue(shader, locShadowMap, ShadowMap.TextureSlot, ShaderUniformDataType.Int);
    }

    int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    public void SetFrame(Vector3 viewPos, LightSet lights, ShadowMap? shadow, float invGamma = 1f)
    {
        Raylib.SetShaderValue(shader, locInvGamma, invGamma, ShaderUniformDataType.Float);
        var amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        Raylib.SetShaderValue(shader, locAmbient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locViewPos, viewPos, ShaderUniformDataType.Vec3);
        float mode = RenderSettings.fog ? (float)(int)RenderSettings.fogMode : 0f;
        Raylib.SetShaderValue(shader, locFog, new Vector4(RenderSettings.fogDensity, mode, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance), ShaderUniformDataType.Vec4);
        var fc = RenderSettings.fogColor;
        Raylib.SetShaderValue(shader, locFogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightCount, lights.count, ShaderUniformDataType.Int);
        if (lights.count > 0)
        {
            Raylib.SetShaderValueV(shader, locLightPos, lights.pos, ShaderUniformDataType.Vec4, lights.count);
            Raylib.SetShaderValueV(shader, locLightDir, lights.dir, ShaderUniformDataType.Vec4, lights.count);
            Raylib.SetShaderValueV(shader, locLightColor, lights.color, ShaderUniformDataType.Vec4, lights.count);
            Raylib.SetShaderValueV(shader, locLightCone, lights.cone, ShaderUniformDataType.Vec4, lights.count);
            Raylib.SetShaderValueV(shader, locLightRoom, lights.roomCenter, ShaderUniformDataType.Vec4, lights.count);
            Raylib.SetShaderValueV(shader, locLightRoomSize, lights.roomHalf, ShaderUniformDataType.Vec4, lights.count);
        }
        int shadowIndex = -1;
        for (int i = 0; i < lights.count; i++) if (lights.cone[i].Z > 0.5f) shadowIndex = i;
        Raylib.SetShaderValue(shader, locShadowIndex, shadow != null && shadow.active ? shadowIndex : -1, ShaderUniformDataType.Int);
        if (shadow != null && shadow.active)
        {
            Raylib.SetShaderValueMatrix(shader, locLightVP, Matrix4x4.Transpose(shadow.viewProjection));
            Raylib.SetShaderValue(shader, locShadowParams, new Vector4(1f, shadow.bias, 1f / shadow.size, shadow.strength), ShaderUniformDataType.Vec4);
        }
        else Raylib.SetShaderValue(shader, locShadowParams, Vector4.Zero, ShaderUniformDataType.Vec4);
        materialValues.Forget();
        lastMask = -2;
    }

    /// <summary>Which of the frame's lights reach the next draw (bit i = light i; the bits above 16, which lights are cut at their room, need nothing here: this shader always cuts).</summary>
    public void SetLightMask(int mask)
    {
        if (mask == lastMask) return;
        lastMask = mask;
        int n = 0;
        for (int i = 0; i < LitShader.MaxLights; i++)
            if ((mask & (1 << i)) != 0) drawLights[n++] = i;
        Raylib.SetShaderValue(shader, locDrawCount, n, ShaderUniformDataType.Int);
        if (n > 0) Raylib.SetShaderValueV(shader, locDrawLights, drawLights, ShaderUniformDataType.Int, n);
    }

    /// <summary>Puts a material's values in the program and the raylib material; skipped when nothing changed.</summary>
    public void SetMaterial(Material m, Raylib_cs.Texture2D texture) => materialValues.Set(material, m, texture);

    public unsafe void Unload()
    {
        // The material's maps belong to raylib; only the shader is ours to drop.
        Raylib.UnloadShader(shader);
        Raylib.MemFree(material.Maps);
    }
}

/// <summary>The lights chosen for one camera, packed for the shader.</summary>
internal sealed class LightSet
{
    public readonly Vector4[] pos = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] dir = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] color = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] cone = new Vector4[LitShader.MaxLights];
    public int count;
    // The same lights in the form the variants read: position and 1 / range; colour and the sheen's
    // weight; the cone's cosine as a scale and offset.
    public readonly Vector4[] packedPos = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] packedColor = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] packedCone = new Vector4[LitShader.MaxLights];
    /// <summary>The box each light is bound to (centre, half size); lights without one get a box the size of the world.</summary>
    public readonly Vector4[] roomCenter = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] roomHalf = new Vector4[LitShader.MaxLights];
    public LightKinds kinds;

    public static readonly Vector4 Everywhere = new(1e9f, 1e9f, 1e9f, 0f);

    /// <summary>Fills the variants' form of slot i from the general form, and its kind.</summary>
    public void Pack(int i)
    {
        var p = pos[i];
        packedPos[i] = new Vector4(p.X, p.Y, p.Z, 1f / dir[i].W);
        var c = color[i];
        packedColor[i] = new Vector4(c.X, c.Y, c.Z, 0.25f * (c.X + c.Y + c.Z) * 0.333f);
        float outer = cone[i].X, inner = cone[i].Y;
        float scale = 1f / MathF.Max(inner - outer, 1e-5f);
        packedCone[i] = new Vector4(scale, -outer * scale, 0f, 0f);
        int bit = 1 << i;
        switch ((LightType)(int)p.W)
        {
            case LightType.Spot:
                kinds.spots |= bit;
                if (cone[i].Z > 0.5f) kinds.shadowed |= bit;
                break;
            case LightType.Directional: kinds.directionals |= bit; break;
            default: kinds.points |= bit; break;
        }
    }
}
