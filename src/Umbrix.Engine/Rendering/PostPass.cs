namespace Umbrix.Engine;

internal enum PassParam { Float, Color, Vector, Texture }

/// <summary>
/// A full-screen pass: a GLSL 330 fragment program over a camera's picture (raylib's default vertex
/// stage feeds it), and the named material values it reads. Picture coordinates count from the
/// bottom-left; textures from the game are stored top row first, hence the flipped lookups.
/// </summary>
internal sealed class PostPass
{
    public readonly string name;
    public readonly string fragment;
    public readonly (string name, PassParam kind, float fallback)[] parameters;

    PostPass(string name, string body, params (string, PassParam, float)[] parameters)
    {
        this.name = name;
        this.parameters = parameters;
        fragment = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nuniform vec4 colDiffuse;\nout vec4 finalColor;\n" + body;
    }

    public bool Declares(string property)
    {
        foreach (var p in parameters) if (p.name == property) return true;
        return false;
    }

    public static readonly PostPass Blit = new("Hidden/Blit", """
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse; }
        """);

    /// <summary>One direction of a separable Gaussian blur; _Direction is the step in texture units.</summary>
    public static readonly PostPass Blur = new("Hidden/Blur", """
        uniform vec2 _Direction;
        void main()
        {
            vec2 d = _Direction;
            vec4 c = texture(texture0, fragTexCoord) * 0.227027;
            c += (texture(texture0, fragTexCoord + d * 1.384615) + texture(texture0, fragTexCoord - d * 1.384615)) * 0.316216;
            c += (texture(texture0, fragTexCoord + d * 3.230769) + texture(texture0, fragTexCoord - d * 3.230769)) * 0.070270;
            finalColor = vec4(c.rgb, 1.0);
        }
        """, ("_Direction", PassParam.Vector, 0f));

    /// <summary>
    /// Blood over the picture: the blood texture's alpha times _BloodAmount says where, its normal
    /// map bends the picture behind it by _Distortion, and the blood darkens and reddens what it covers.
    /// </summary>
    public static readonly PostPass Blood = new("Hidden/CameraBlood", """
        uniform sampler2D _BloodTex;
        uniform sampler2D _BloodBump;
        uniform float _Distortion;
        uniform float _BloodAmount;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 tuv = vec2(uv.x, 1.0 - uv.y);
            vec4 blood = texture(_BloodTex, tuv);
            vec3 bump = texture(_BloodBump, tuv).rgb * 2.0 - 1.0;
            float amount = clamp(_BloodAmount, 0.0, 1.0);
            // Blood spreads in from the edges as the amount grows.
            float mask = clamp((blood.a - (1.0 - amount)) * 4.0, 0.0, 1.0) * step(0.001, amount);
            vec2 offset = bump.xy * _Distortion * 0.015 * mask;
            vec3 scene = texture(texture0, uv + offset).rgb;
            vec3 stained = blood.rgb * (0.35 + 0.65 * scene) * (0.8 + 0.4 * bump.z);
            finalColor = vec4(mix(scene, stained, mask), 1.0);
        }
        """, ("_BloodTex", PassParam.Texture, 0f), ("_BloodBump", PassParam.Texture, 0f), ("_Distortion", PassParam.Float, 1f), ("_BloodAmount", PassParam.Float, 0f));

    /// <summary>Darkened corners (_Intensity) and colour fringing towards the edges (_ChromaticAberration, in pixels at the corners).</summary>
    public static readonly PostPass Vignette = new("Hidden/Vignette", """
        uniform float _Intensity;
        uniform float _ChromaticAberration;
        uniform vec2 _TexelSize;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 c = (uv - 0.5) * 2.0;
            float d2 = dot(c, c);
            vec2 shift = c * d2 * 0.5 * _ChromaticAberration * _TexelSize;
            vec3 col;
            col.r = texture(texture0, uv - shift).r;
            // Green stays on its pixel: one plain load instead of a filtered read.
            col.g = texelFetch(texture0, ivec2(uv * vec2(textureSize(texture0, 0))), 0).g;
            col.b = texture(texture0, uv + shift).b;
            float v = clamp(1.0 - d2 * _Intensity, 0.0, 1.0);
            finalColor = vec4(col * v * v, 1.0);
        }
        """, ("_Intensity", PassParam.Float, 0f), ("_ChromaticAberration", PassParam.Float, 0f), ("_TexelSize", PassParam.Vector, 0f));

    /// <summary>
    /// The darkened corners alone, for a fringe too small to see: one plain load a pixel instead of
    /// three filtered reads (the picture is the same as the full pass's at no fringe).
    /// </summary>
    public static readonly PostPass VignetteOnly = new("Hidden/VignetteOnly", """
        uniform float _Intensity;
        void main()
        {
            vec2 c = (fragTexCoord - 0.5) * 2.0;
            float v = clamp(1.0 - dot(c, c) * _Intensity, 0.0, 1.0);
            finalColor = vec4(texelFetch(texture0, ivec2(fragTexCoord * vec2(textureSize(texture0, 0))), 0).rgb * v * v, 1.0);
        }
        """, ("_Intensity", PassParam.Float, 0f));

    /// <summary>
    /// Edge smoothing for the anti-aliasing setting: blends along strong luminance edges (a light
    /// FXAA). The edge test reads the pixel and its four neighbours unfiltered (texelFetch: one load
    /// each, where a filtered read in software costs four and their weights); only pixels on an
    /// edge take the two filtered reads of the blend. Most of a frame is no edge.
    /// </summary>
    public static readonly PostPass EdgeSmooth = new("Hidden/EdgeSmooth", """
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 size = textureSize(texture0, 0), last = size - 1;
            ivec2 p = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), last);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lm = luma(m);
            float ln = luma(texelFetch(texture0, ivec2(p.x, min(p.y + 1, last.y)), 0).rgb);
            float ls = luma(texelFetch(texture0, ivec2(p.x, max(p.y - 1, 0)), 0).rgb);
            float le = luma(texelFetch(texture0, ivec2(min(p.x + 1, last.x), p.y), 0).rgb);
            float lw = luma(texelFetch(texture0, ivec2(max(p.x - 1, 0), p.y), 0).rgb);
            float range = max(max(max(ln, ls), max(le, lw)), lm) - min(min(min(ln, ls), min(le, lw)), lm);
            if (range < 0.05) { finalColor = vec4(m, 1.0); return; }
            vec2 uv = (vec2(p) + 0.5) / vec2(size), t = 1.0 / vec2(size);
            vec2 dir = vec2(-((ln + ls) - (le + lw)), (le + lw) - (ln + ls));
            dir = normalize(dir + 1e-5) * t * 0.75;
            vec3 a = 0.5 * (texture(texture0, uv + dir).rgb + texture(texture0, uv - dir).rgb);
            finalColor = vec4(mix(m, a, clamp(range * 2.0, 0.0, 1.0)), 1.0);
        }
        """);

    /// <summary>The brightness setting: each channel raised to _InvGamma (1 / gamma).</summary>
    public static readonly PostPass Gamma = new("Hidden/Gamma", """
        uniform float _InvGamma;
        void main()
        {
            vec3 c = clamp(texture(texture0, fragTexCoord).rgb, 0.0, 1.0);
            finalColor = vec4(pow(c, vec3(_InvGamma)), 1.0);
        }
        """, ("_InvGamma", PassParam.Float, 1f));

    public static readonly PostPass[] All = [Blit, Blur, Blood, Vignette, VignetteOnly, EdgeSmooth, Gamma];
}
