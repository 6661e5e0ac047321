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
            col.g = texture(texture0, uv).g;
            col.b = texture(texture0, uv + shift).b;
            float v = clamp(1.0 - d2 * _Intensity, 0.0, 1.0);
            finalColor = vec4(col * v * v, 1.0);
        }
        """, ("_Intensity", PassParam.Float, 0f), ("_ChromaticAberration", PassParam.Float, 0f), ("_TexelSize", PassParam.Vector, 0f));

    /// <summary>Edge smoothing for the anti-aliasing setting: blends along strong luminance edges (a light FXAA).</summary>
    public static readonly PostPass EdgeSmooth = new("Hidden/EdgeSmooth", """
        uniform vec2 _TexelSize;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord, t = _TexelSize;
            vec3 m = texture(texture0, uv).rgb;
            vec3 n = texture(texture0, uv + vec2(0, t.y)).rgb, s = texture(texture0, uv - vec2(0, t.y)).rgb;
            vec3 e = texture(texture0, uv + vec2(t.x, 0)).rgb, w = texture(texture0, uv - vec2(t.x, 0)).rgb;
            float lm = luma(m), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float range = max(max(max(ln, ls), max(le, lw)), lm) - min(min(min(ln, ls), min(le, lw)), lm);
            if (range < 0.05) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((ln + ls) - (le + lw)), (le + lw) - (ln + ls));
            dir = normalize(dir + 1e-5) * t * 0.75;
            vec3 a = 0.5 * (texture(texture0, uv + dir).rgb + texture(texture0, uv - dir).rgb);
            finalColor = vec4(mix(m, a, clamp(range * 2.0, 0.0, 1.0)), 1.0);
        }
        """, ("_TexelSize", PassParam.Vector, 0f));

    /// <summary>The brightness setting: each channel raised to _InvGamma (1 / gamma).</summary>
    public static readonly PostPass Gamma = new("Hidden/Gamma", """
        uniform float _InvGamma;
        void main()
        {
            vec3 c = clamp(texture(texture0, fragTexCoord).rgb, 0.0, 1.0);
            finalColor = vec4(pow(c, vec3(_InvGamma)), 1.0);
        }
        """, ("_InvGamma", PassParam.Float, 1f));

    public static readonly PostPass[] All = [Blit, Blur, Blood, Vignette, EdgeSmooth, Gamma];
}
