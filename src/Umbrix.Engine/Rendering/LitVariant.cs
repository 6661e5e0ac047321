using System.Numerics;
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// One compiled form of the lit shader for one <see cref="LitVariantKey"/>, with its uniform
/// locations and the raylib material it draws with. A program keeps its uniforms, so camera-wide
/// values are set the first time a camera uses it, material values when the material changes, and
/// the draw's lights when the set reaching the draw changes.
/// </summary>
internal sealed class LitVariant
{
    public readonly LitVariantKey key;
    public Raylib_cs.Shader shader;
    public Raylib_cs.Material material;
    /// <summary>False when the driver would not compile it: the general lit shader draws instead.</summary>
    public readonly bool usable;
    readonly int locAmbient, locViewPos, locFog, locFogColor, locInvGamma,
        locLightPos, locLightDir, locLightColor, locLightCone, locLightRoom, locLightRoomSize, locShadowMap, locLightVP, locShadowParams;
    readonly Vector4[] pos, dir, color, cone, room, roomSize;
    readonly int[] order = new int[LitShader.MaxLights];
    readonly LitMaterialValues? materialValues;
    int cameraStamp = -1, lastMask = -1;

    public unsafe LitVariant(LitVariantKey key)
    {
        this.key = key;
        shader = Raylib.LoadShaderFromMemory(LitShader.LitVertex(key.Instanced), LitVariantSource.Fragment(key));
        usable = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        int n = key.LightCount;
        pos = new Vector4[n]; dir = new Vector4[n]; color = new Vector4[n]; cone = new Vector4[n]; room = new Vector4[n]; roomSize = new Vector4[n];
        if (!usable) return;
        if (key.Instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        locAmbient = Loc("ambient"); locViewPos = Loc("viewPos");
        locFog = Loc("fogParams"); locFogColor = Loc("fogColor"); locInvGamma = Loc("invGamma");
        locLightPos = Loc("lightPos"); locLightDir = Loc("lightDir"); locLightColor = Loc("lightColor"); locLightCone = Loc("lightCone");
        locLightRoom = Loc("lightRoom"); locLightRoomSize = Loc("lightRoomSize");
        locShadowMap = Loc("shadowMap"); locLightVP = Loc("lightVP"); locShadowParams = Loc("shadowParams");
        materialValues = new LitMaterialValues(shader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        if (locShadowMap >= 0) Raylib.SetShaderValue(shader, locShadowMap, ShadowMap.TextureSlot, ShaderUniformDataType.Int);
    }

    int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    /// <summary>The camera's values, set once per camera that draws with this variant.</summary>
    public void UseFor(LitFrame frame)
    {
        if (cameraStamp == frame.stamp) return;
        cameraStamp = frame.stamp;
        lastMask = -1;
        materialValues!.Forget();
        Raylib.SetShaderValue(shader, locViewPos, frame.eye, ShaderUniformDataType.Vec3);
        if (key.Brightness) Raylib.SetShaderValue(shader, locInvGamma, frame.invGamma, ShaderUniformDataType.Float);
        if (key.Unlit && key.FogMode == 0) return;
        Raylib.SetShaderValue(shader, locAmbient, frame.ambient, ShaderUniformDataType.Vec3);
        if (key.FogMode > 0)
        {
            Raylib.SetShaderValue(shader, locFog, frame.fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, locFogColor, frame.fogColor, ShaderUniformDataType.Vec3);
        }
        if (key.Shadowed && frame.shadow != null)
        {
            var s = frame.shadow;
            Raylib.SetShaderValueMatrix(shader, locLightVP, Matrix4x4.Transpose(s.viewProjection));
            Raylib.SetShaderValue(shader, locShadowParams, new Vector4(1f, s.bias, 1f / s.size, s.strength), ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>Packs the lights of <paramref name="mask"/> into slots 0..n-1 in the key's order.</summary>
    public void SetLights(int mask, LightSet set)
    {
        if (mask == lastMask || pos.Length == 0) { lastMask = mask; return; }
        lastMask = mask;
        int n = set.kinds.Order(mask, order.AsSpan(0, pos.Length));
        for (int s = 0; s < n; s++)
        {
            int i = order[s];
            pos[s] = set.packedPos[i];
            dir[s] = set.dir[i];
            color[s] = set.packedColor[i];
            cone[s] = set.packedCone[i];
            room[s] = set.roomCenter[i];
            roomSize[s] = set.roomHalf[i];
        }
        Raylib.SetShaderValueV(shader, locLightPos, pos, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(shader, locLightColor, color, ShaderUniformDataType.Vec4, n);
        if (locLightDir >= 0) Raylib.SetShaderValueV(shader, locLightDir, dir, ShaderUniformDataType.Vec4, n);
        if (locLightCone >= 0) Raylib.SetShaderValueV(shader, locLightCone, cone, ShaderUniformDataType.Vec4, n);
        if (locLightRoom >= 0)
        {
            Raylib.SetShaderValueV(shader, locLightRoom, room, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(shader, locLightRoomSize, roomSize, ShaderUniformDataType.Vec4, n);
        }
    }

    /// <summary>Puts a material's values in the program and the raylib material; skipped when nothing changed.</summary>
    public void SetMaterial(Material m, Raylib_cs.Texture2D texture) => materialValues!.Set(material, m, texture);

    public unsafe void Unload()
    {
        if (!usable) return;
        Raylib.UnloadShader(shader);
        Raylib.MemFree(material.Maps);
    }
}

/// <summary>One camera's values for the lit shader variants; <see cref="stamp"/> changes with every camera drawn.</summary>
internal sealed class LitFrame
{
    public int stamp;
    public Vector3 eye, ambient, fogColor;
    public Vector4 fog;
    public int fogMode;
    public ShadowMap? shadow;
    /// <summary>1 / gamma of the player's brightness when the lit shader applies it (1: not applied).</summary>
    public float invGamma = 1f;
    public bool Brightness => invGamma != 1f;

    public void Set(Vector3 eye, ShadowMap shadow, float invGamma = 1f)
    {
        stamp++;
        this.eye = eye;
        this.invGamma = float.IsFinite(invGamma) && invGamma > 0f ? invGamma : 1f;
        var amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        ambient = new Vector3(amb.r, amb.g, amb.b);
        int mode = RenderSettings.fog ? (int)RenderSettings.fogMode : 0;
        fogMode = System.Math.Clamp(mode, 0, 3);
        fog = new Vector4(RenderSettings.fogDensity, fogMode, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        var fc = RenderSettings.fogColor;
        fogColor = new Vector3(fc.r, fc.g, fc.b);
        this.shadow = shadow.active ? shadow : null;
    }
}
