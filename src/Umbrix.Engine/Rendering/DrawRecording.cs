using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// A written-down frame: the shadow map's view and its draws, and for every camera its matrices,
/// its lights in the shader's form and each lit draw (mesh parts, placement, material, the lights
/// that reach it, the shader variant). The render benchmark replays it with raylib calls alone, so
/// the engine can be timed against the same picture drawn without it. Set
/// <see cref="RenderSystem.Recording"/> for one frame; nothing is written down otherwise.
/// </summary>
internal sealed class DrawRecording
{
    public bool shadow;
    public Matrix4x4 shadowView, shadowProjection, shadowViewProjection;
    public float shadowBias, shadowStrength;
    public int shadowSize;
    public readonly List<RecordedDraw> shadowDraws = [];
    public readonly List<RecordedCamera> cameras = [];

    internal void Shadow(ShadowMap map)
    {
        shadow = true;
        shadowView = map.view; shadowProjection = map.projection; shadowViewProjection = map.viewProjection;
        shadowBias = map.bias; shadowStrength = map.strength; shadowSize = map.size;
    }

    internal void BeginCamera(Camera cam, Matrix4x4 view, Matrix4x4 projection, LightSet lights, LitFrame frame)
    {
        var c = new RecordedCamera
        {
            name = cam.gameObject.name, view = view, projection = projection, clearFlags = cam.clearFlags,
            clearColor = RenderSystem.ClearColor(cam, frame.invGamma), invGamma = frame.invGamma,
            rect = cam.rect, eye = frame.eye, ambient = frame.ambient, fog = frame.fog, fogColor = frame.fogColor,
            lightCount = lights.count, kinds = lights.kinds,
        };
        Array.Copy(lights.packedPos, c.pos, lights.count);
        Array.Copy(lights.dir, c.dir, lights.count);
        Array.Copy(lights.packedColor, c.color, lights.count);
        Array.Copy(lights.packedCone, c.cone, lights.count);
        Array.Copy(lights.roomCenter, c.room, lights.count);
        Array.Copy(lights.roomHalf, c.roomSize, lights.count);
        cameras.Add(c);
    }

    internal void Draw(bool depthOnly, Raylib_cs.Mesh[] parts, Matrix4x4 worldGl, ReadOnlySpan<Matrix4x4> instancesGl, Material material, int mask, LitVariantKey key)
    {
        var d = new RecordedDraw
        {
            parts = parts, world = worldGl, instances = instancesGl.Length > 0 ? instancesGl.ToArray() : null,
            material = material, texture = (material.mainTexture ?? Texture2D.whiteTexture).gpu.Get(), lightMask = mask, key = key,
        };
        if (depthOnly) shadowDraws.Add(d);
        else if (cameras.Count > 0) cameras[^1].draws.Add(d);
    }
}

internal sealed class RecordedCamera
{
    public string name = "";
    public Matrix4x4 view, projection;
    public CameraClearFlags clearFlags;
    public Color clearColor;
    public Rect rect;
    public Vector3 eye, ambient, fogColor;
    public Vector4 fog;
    public float invGamma = 1f;
    public int lightCount;
    public LightKinds kinds;
    public readonly Vector4[] pos = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] dir = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] color = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] cone = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] room = new Vector4[LitShader.MaxLights];
    public readonly Vector4[] roomSize = new Vector4[LitShader.MaxLights];
    public readonly List<RecordedDraw> draws = [];
}

internal struct RecordedDraw
{
    public Raylib_cs.Mesh[] parts;
    /// <summary>Placement as raylib takes it (column-major), or the instances' placements.</summary>
    public Matrix4x4 world;
    public Matrix4x4[]? instances;
    public Material material;
    public Raylib_cs.Texture2D texture;
    public int lightMask;
    public LitVariantKey key;
}
