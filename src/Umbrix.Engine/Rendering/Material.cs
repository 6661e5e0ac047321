using System.Numerics;

namespace Umbrix.Engine;

/// <summary>How a material blends with what is behind it.</summary>
public enum MaterialMode { Opaque, Cutout, Transparent, Additive }

/// <summary>
/// How a surface looks: a shader, a tint ("_Color"), a main texture ("_MainTex") with scale and
/// offset, a glow ("_EmissionColor"), and any other named colours, floats, vectors and textures a
/// post pass reads. Materials are assets shared by reference; <c>new Material(other)</c> copies one
/// (a renderer's <see cref="Renderer.material"/> does that on first use so a change stays on that object).
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorName = "_Color", MainTexName = "_MainTex", EmissionName = "_EmissionColor";

    Shader shaderRef;
    Color tint = Color.white;
    Color emission = Color.black;
    Texture2D? mainTex;
    Vector2 texScale = Vector2.One, texOffset = Vector2.Zero;
    readonly Dictionary<string, Color> colorValues = [];
    readonly Dictionary<string, float> floatValues = [];
    readonly Dictionary<string, Vector4> vectorValues = [];
    readonly Dictionary<string, Texture?> textureValues = [];

    public MaterialMode renderMode = MaterialMode.Opaque;
    /// <summary>Cut-out materials drop texels whose alpha is below this.</summary>
    public float alphaCutoff = 0.5f;
    /// <summary>Draw both faces (leaves, paper, cloth).</summary>
    public bool doubleSided;
    public int renderQueue = -1;
    /// <summary>
    /// Above 0, the main texture is laid on by position (one repeat per this many metres, from the
    /// side each face looks to, in the object's scaled space so it stays on a moving prop) instead of
    /// the mesh's coordinates: level geometry built from stretched boxes keeps an even texel size.
    /// The level materials made by code use 2.
    /// </summary>
    public float worldTiling;

    /// <summary>Bumped on every change so batches and the GPU state know to refresh.</summary>
    internal int version;
    internal readonly int id = nextId++;
    static int nextId;

    public Material(Shader? shader)
    {
        shaderRef = shader ?? Shader.Standard;
        name = shaderRef.name;
        if (shaderRef.name.Contains("Transparent", StringComparison.OrdinalIgnoreCase)) renderMode = MaterialMode.Transparent;
        if (shaderRef.name.Contains("Additive", StringComparison.OrdinalIgnoreCase)) renderMode = MaterialMode.Additive;
    }

    public Material() : this(Shader.Standard) { }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderRef = source.shaderRef;
        CopyPropertiesFromMaterial(source);
        name = source.name;
    }

    public Shader shader { get => shaderRef; set { shaderRef = value ?? Shader.Standard; version++; } }

    public Color color { get => tint; set { tint = value; version++; } }
    public Texture2D? mainTexture { get => mainTex; set { mainTex = value; version++; } }
    public Vector2 mainTextureScale { get => texScale; set { texScale = value; version++; } }
    public Vector2 mainTextureOffset { get => texOffset; set { texOffset = value; version++; } }
    internal Color emissionColor => emission;

    public void CopyPropertiesFromMaterial(Material m)
    {
        tint = m.tint; emission = m.emission; mainTex = m.mainTex; texScale = m.texScale; texOffset = m.texOffset;
        renderMode = m.renderMode; alphaCutoff = m.alphaCutoff; worldTiling = m.worldTiling; doubleSided = m.doubleSided; renderQueue = m.renderQueue;
        colorValues.Clear(); foreach (var kv in m.colorValues) colorValues[kv.Key] = kv.Value;
        floatValues.Clear(); foreach (var kv in m.floatValues) floatValues[kv.Key] = kv.Value;
        vectorValues.Clear(); foreach (var kv in m.vectorValues) vectorValues[kv.Key] = kv.Value;
        textureValues.Clear(); foreach (var kv in m.textureValues) textureValues[kv.Key] = kv.Value;
        version++;
    }

    // ---- named values ----

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorName: tint = value; break;
            case EmissionName: emission = value; break;
            default: colorValues[name] = value; break;
        }
        version++;
    }

    public Color GetColor(string name) => name switch
    {
        ColorName => tint,
        EmissionName => emission,
        _ => colorValues.TryGetValue(name, out var c) ? c : vectorValues.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : default,
    };

    public void SetFloat(string name, float value) { floatValues[name] = value; version++; }
    public float GetFloat(string name) => floatValues.TryGetValue(name, out var f) ? f : 0f;
    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) { vectorValues[name] = value; version++; }
    public Vector4 GetVector(string name)
    {
        if (vectorValues.TryGetValue(name, out var v)) return v;
        var c = GetColor(name);
        return new Vector4(c.r, c.g, c.b, c.a);
    }

    public void SetTexture(string name, Texture? value)
    {
        if (name == MainTexName) mainTex = value as Texture2D;
        else textureValues[name] = value;
        version++;
    }

    public Texture? GetTexture(string name) => name == MainTexName ? mainTex : textureValues.TryGetValue(name, out var t) ? t : null;

    public void SetTextureScale(string name, Vector2 scale) { if (name == MainTexName) mainTextureScale = scale; else SetVector(name + "_ST_Scale", new Vector4(scale, 0, 0)); }
    public void SetTextureOffset(string name, Vector2 offset) { if (name == MainTexName) mainTextureOffset = offset; else SetVector(name + "_ST_Offset", new Vector4(offset, 0, 0)); }
    public Vector2 GetTextureScale(string name) => name == MainTexName ? texScale : new Vector2(GetVector(name + "_ST_Scale").X, GetVector(name + "_ST_Scale").Y);
    public Vector2 GetTextureOffset(string name) => name == MainTexName ? texOffset : new Vector2(GetVector(name + "_ST_Offset").X, GetVector(name + "_ST_Offset").Y);

    /// <summary>Whether the material has this named value: the built-in three always, others once set or read by its pass.</summary>
    public bool HasProperty(string name)
    {
        if (name is ColorName or MainTexName or EmissionName) return true;
        if (colorValues.ContainsKey(name) || floatValues.ContainsKey(name) || vectorValues.ContainsKey(name) || textureValues.ContainsKey(name)) return true;
        return shaderRef.pass != null && shaderRef.pass.Declares(name);
    }

    /// <summary>Keywords are accepted for compatibility ("_EMISSION" is always on here).</summary>
    public void EnableKeyword(string keyword) { }
    public void DisableKeyword(string keyword) { }

    internal bool TryGetFloat(string name, out float f) => floatValues.TryGetValue(name, out f);
    internal bool TryGetTexture(string name, out Texture? t) => textureValues.TryGetValue(name, out t);
    internal bool IsTransparent => renderMode is MaterialMode.Transparent or MaterialMode.Additive;

    public override string ToString() => $"{name} (Material)";
}
