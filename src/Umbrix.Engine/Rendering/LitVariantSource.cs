using System.Globalization;
using System.Text;

namespace Umbrix.Engine;

/// <summary>
/// Writes the fragment shader of one lit shader variant: the draw's lights in slots 0..n-1 (the
/// shadowed spot first, then spot, point and directional lights), each slot written out with its
/// own constant index and only the work its kind needs, and unlit, shadow, cut-out and fog decided
/// when compiling instead of per pixel. The picture is the same as the general lit shader's.
/// </summary>
internal static class LitVariantSource
{
    const string Inputs = """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float alphaCutoff;
        uniform vec4 fogParams;      // density, mode, start, end
        uniform vec3 fogColor;
        uniform float invGamma;      // the player's brightness: the finished colour to the power 1 / gamma
        out vec4 finalColor;
        """;

    // Per slot: position and 1 / range; direction the light shines; colour times intensity and the
    // sheen's weight; the cone as a scale and offset of its cosine (a smoothstep without a division).
    const string LightUniforms = """
        uniform vec4 lightPos[LIGHTS];
        uniform vec4 lightDir[LIGHTS];
        uniform vec4 lightColor[LIGHTS];
        uniform vec4 lightCone[LIGHTS];
        uniform vec4 lightRoom[LIGHTS];       // the room's centre and half its size, for lights bound to one
        uniform vec4 lightRoomSize[LIGHTS];
        """;

    const string Shadow = """
        uniform sampler2DShadow shadowMap;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;   // on, bias, texel size, strength
        """ + "\n\n" + LitShader.ShadowFactor;

    // One light's share, added into light and spec; l and att are set by the kind's own part before it.
    const string Share = """
            ndl = max(dot(n, l), 0.0);
            light += lightColor[I].rgb * (ndl * att);
            sp = max(dot(n, normalize(l + v)), 0.0);
            sp *= sp; sp *= sp; sp *= sp; sp *= sp; sp *= sp;
            spec += sp * att * step(0.0001, ndl) * lightColor[I].w;
        """;

    const string Falloff = """
            d = lightPos[I].xyz - fragPos;
            dist = length(d);
            l = d / max(dist, 0.0001);
            x = dist * lightPos[I].w;
            fade = clamp(1.0 - x * x, 0.0, 1.0);
            att = fade * fade / (1.0 + 4.0 * x * x);
        """;

    const string Cone = """
            c = clamp(dot(-l, lightDir[I].xyz) * lightCone[I].x + lightCone[I].y, 0.0, 1.0);
            att *= c * c * (3.0 - 2.0 * c);
        """;

    // Nothing of the light outside its room's box: a patch of level that spans a wall is cut at the wall.
    const string Room = """
            q = abs(fragPos - lightRoom[I].xyz) - lightRoomSize[I].xyz;
            att *= step(max(max(q.x, q.y), q.z), 0.0);
        """;

    public static string Fragment(LitVariantKey key)
    {
        var sb = new StringBuilder(4096);
        sb.Append("#version 330\n");
        int n = key.LightCount;
        sb.Append(Inputs).Append('\n');
        if (n > 0) sb.Append(LightUniforms.Replace("LIGHTS", n.ToString(CultureInfo.InvariantCulture))).Append('\n');
        if (key.Shadowed) sb.Append(Shadow).Append('\n');
        sb.Append(LitShader.ToneCurve).Append('\n');
        sb.Append("void main()\n{\n");
        sb.Append("    vec4 texel = texture(texture0, fragUV) * colDiffuse * fragColor;\n");
        if (key.Cutout) sb.Append("    if (texel.a < alphaCutoff) discard;\n");
        if (key.Unlit)
            sb.Append("    vec3 color = texel.rgb + emission;\n");
        else
        {
            sb.Append("""
                    vec3 n = normalize(fragNormal);
                    // The one flip to clip space mirrors the winding: faces that face us are "back" faces to GL.
                    if (gl_FrontFacing) n = -n;
                    vec3 v = normalize(viewPos - fragPos);
                    vec3 light = ambient;
                    float spec = 0.0;
                    vec3 d, l, q;
                    float dist, x, fade, att, c, ndl, sp;

                """);
            int slot = 0;
            if (key.Shadowed)
            {
                // The shadow is looked up only where the beam reaches: outside the cone and past its
                // range the light adds nothing, and the software renderer skips the lookups of a
                // block of pixels that all lie there.
                Slot(sb, slot++, Falloff, Cone, "    if (att > 0.0) att *= shadowFactor(n, l);");
            }
            for (int i = 0; i < key.RoomSpots; i++) Slot(sb, slot++, Falloff, Cone, Room);
            for (int i = 0; i < key.Spots; i++) Slot(sb, slot++, Falloff, Cone, null);
            for (int i = 0; i < key.RoomPoints; i++) Slot(sb, slot++, Falloff, Room, null);
            for (int i = 0; i < key.Points; i++) Slot(sb, slot++, Falloff, null, null);
            for (int i = 0; i < key.Directionals; i++)
                Slot(sb, slot++, "        l = -lightDir[I].xyz;\n        att = 1.0;", null, null);
            sb.Append("    vec3 color = toneCurve(texel.rgb * light + vec3(spec) + emission);\n");
        }
        switch (key.FogMode)
        {
            case 1:
                sb.Append("    float f = clamp((fogParams.w - length(viewPos - fragPos)) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);\n");
                break;
            case 2:
                sb.Append("    float f = exp(-fogParams.x * length(viewPos - fragPos));\n");
                break;
            case 3:
                sb.Append("    float k = fogParams.x * length(viewPos - fragPos);\n    float f = exp(-k * k);\n");
                break;
        }
        if (key.FogMode > 0) sb.Append("    color = mix(fogColor, color, f);\n");
        if (key.Brightness) sb.Append("    color = pow(clamp(color, 0.0, 1.0), vec3(invGamma));\n");
        sb.Append("    finalColor = vec4(color, texel.a);\n}\n");
        return sb.ToString();
    }

    static void Slot(StringBuilder sb, int slot, string first, string? second, string? third)
    {
        string i = slot.ToString(CultureInfo.InvariantCulture);
        sb.Append("    {\n");
        sb.Append(first.Replace("[I]", "[" + i + "]")).Append('\n');
        if (second != null) sb.Append(second.Replace("[I]", "[" + i + "]")).Append('\n');
        if (third != null) sb.Append(third.Replace("[I]", "[" + i + "]")).Append('\n');
        sb.Append(Share.Replace("[I]", "[" + i + "]")).Append('\n');
        sb.Append("    }\n");
    }
}
