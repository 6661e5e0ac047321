/*
 * Builds the complete GLSL text for the lit and depth-only programs by putting a version line, and
 * defines where needed, in front of shared shader bodies. The bodies carry no version line and
 * can't compile alone; the small builder members at the end do the joining, and preprocessor
 * symbols choose between plain and instanced vertices and between solid and cut-out surfaces.
 * LitProgram is handed finished source strings, while LitVariant takes its vertex text from here
 * and pairs it with a fragment from LitVariantSource. Nothing here holds state, but uniform and
 * varying names are a contract: the C# side finds uniforms by name, so a rename must be made on
 * both sides.
 */
namespace Umbrix.Engine;

/// <summary>
/// The GLSL 330 sources of the lit shader (and its instanced form) and of the plain depth pass
/// that fills the main spot light's shadow map. One shader lights everything: ambient, up to
/// <see cref="MaxLights"/> point / spot / directional lights nearest the camera first, a soft spot
/// cone, emission, fog and the shadow map of one spot light.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// Sizes the arrays in LightSet, LitProgram and LitVariant, and must equal the separately
    /// written MAX_LIGHTS in the fragment text: with a larger value here, light indices could run
    /// past the GLSL arrays. Light masks use one bit per light from bit 0, so bits 0 to 15 are
    /// taken and a higher count would also run into the mask's upper bits.
    /// </summary>
    public const int MaxLights = 16;

    /// <summary>
    /// The two forms expect different matrices: plain draws need the model transform inside mvp,
    /// while instanced draws apply instanceTransform first, so mvp must not contain it. The inverse
    /// transpose keeps normals perpendicular under uneven scaling. For world tiling, the lengths of
    /// the placement's columns give the object's scale: on an axis scaled by 4 with worldTile 2,
    /// vertices at -0.5 and 0.5 map to -1 and 1, two repeats over four metres. The largest normal
    /// component picks the plane, ties going to y, then x. The v flip comes last, so scale and
    /// offset act on unflipped coordinates.
    /// </summary>
    const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        // A fixed place clear of raylib's own attributes: instanced draws set it up inside the
        // mesh's vertex array, so a linker-chosen place could overwrite the normals of later draws.
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform float worldTile;   // > 0: texture laid on by (scaled object) position, one repeat per this many metres
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = normalize(mat3(transpose(inverse(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPos = world.xyz;
            vec2 uv = vertexTexCoord;
            if (worldTile > 0.0)
            {
                // Box mapping in the object's own (scaled) space: stretched boxes keep a steady texel
                // size and the texture stays on a prop that moves. Merged level geometry is already in world space.
        #ifdef INSTANCED
                mat4 placement = instanceTransform;
        #else
                mat4 placement = matModel;
        #endif
                vec3 scale = vec3(length(placement[0].xyz), length(placement[1].xyz), length(placement[2].xyz));
                vec3 a = abs(vertexNormal);
                vec3 p = vertexPosition * scale / worldTile;
                uv = a.y >= a.x && a.y >= a.z ? p.xz : (a.x >= a.z ? vec2(p.z, p.y) : p.xy);
            }
            uv = uv * texST.xy + texST.zw;
            // Texture rows are uploaded top row first while v counts from the bottom.
            fragUV = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
        }
        """;

    /// <summary>
    /// The uniforms must precede the joined-in shadow function, which reads fragPos, lightVP,
    /// shadowMap and shadowParams. Lights are reached through drawLight, so drawLightCount limits
    /// the loop, not lightCount. Falloff at half range is 0.75 squared over 1 + 4 * 0.25, about
    /// 0.28, and reaches 0 at full range; directional lights keep 1. Unlit surfaces skip lights and
    /// tone curve but still get fog and brightness. Linear fog from 10 to 50 leaves half the
    /// surface colour at distance 30. Brightness comes after fog so both are corrected together;
    /// alpha passes through unchanged.
    /// </summary>
    const string Fragment = """
        #define MAX_LIGHTS 16
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int unlit;
        uniform float alphaCutoff;
        uniform vec4 fogParams;      // density, mode (0 off, 1 linear, 2 exp, 3 exp2), start, end
        uniform vec3 fogColor;
        uniform float invGamma;     // the player's brightness: the finished colour to the power 1 / gamma
        uniform int lightCount;
        uniform int drawLightCount;           // the lights that reach this draw ...
        uniform int drawLight[MAX_LIGHTS];    // ... as indices into the arrays below
        uniform int shadowIndex;              // the light with the shadow map, or -1
        uniform vec4 lightPos[MAX_LIGHTS];    // xyz position, w type (0 spot, 1 directional, 2 point)
        uniform vec4 lightDir[MAX_LIGHTS];    // xyz direction the light shines, w range
        uniform vec4 lightColor[MAX_LIGHTS];  // colour times intensity
        uniform vec4 lightCone[MAX_LIGHTS];   // cos outer, cos inner, casts the shadow map (1/0)
        uniform vec4 lightRoom[MAX_LIGHTS];   // centre of the box the light is bound to ...
        uniform vec4 lightRoomSize[MAX_LIGHTS];   // ... and half its size (huge for lights reaching everywhere)
        uniform sampler2DShadow shadowMap;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;   // on, bias, texel size, strength
        out vec4 finalColor;

        """ + ToneCurve + """

        """ + ShadowFactor + """

        void main()
        {
            vec4 texel = texture(texture0, fragUV) * colDiffuse * fragColor;
        #ifdef CUTOUT
            // Only cut-out materials may discard: a discard anywhere stops early depth rejection.
            if (texel.a < alphaCutoff) discard;
        #endif
            vec3 color;
            if (unlit == 1)
            {
                color = texel.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                // The one flip to clip space mirrors the winding: faces that face us are "back" faces to GL.
                if (gl_FrontFacing) n = -n;
                vec3 v = normalize(viewPos - fragPos);
                vec3 light = ambient;
                float spec = 0.0;
                // The shadowed light's shadow, looked up once (lookups are the dear part).
                float shadow = 1.0;
                if (shadowIndex >= 0)
                    shadow = shadowFactor(n, normalize(lightPos[shadowIndex].xyz - fragPos));
                // Only the lights that reach this draw; the loop body has no branches, since a
                // software renderer runs both sides of a branch for every pixel anyway.
                for (int k = 0; k < drawLightCount; k++)
                {
                    int i = drawLight[k];
                    float type = lightPos[i].w;
                    float isDir = step(0.5, type) * step(type, 1.5);
                    float isSpot = step(type, 0.5);
                    vec3 d = lightPos[i].xyz - fragPos;
                    float range = lightDir[i].w;
                    float dist = length(d);
                    vec3 l = mix(d / max(dist, 0.0001), -lightDir[i].xyz, isDir);
                    float x = dist / range;
                    float fade = clamp(1.0 - x * x, 0.0, 1.0);
                    float att = mix(fade * fade / (1.0 + 4.0 * x * x), 1.0, isDir);
                    att *= mix(1.0, smoothstep(lightCone[i].x, lightCone[i].y, dot(-l, lightDir[i].xyz)), isSpot);
                    att *= i == shadowIndex ? shadow : 1.0;
                    // Nothing outside the light's room: a merged patch that spans a wall is cut at the wall.
                    vec3 q = abs(fragPos - lightRoom[i].xyz) - lightRoomSize[i].xyz;
                    att *= step(max(max(q.x, q.y), q.z), 0.0);
                    float ndl = max(dot(n, l), 0.0);
                    light += lightColor[i].rgb * (ndl * att);
                    vec3 h = normalize(l + v);
                    // A dull sheen: the 32nd power by squaring (pow is dear on a software renderer).
                    float sp = max(dot(n, h), 0.0);
                    sp *= sp; sp *= sp; sp *= sp; sp *= sp; sp *= sp;
                    spec += sp * att * step(0.0001, ndl) * 0.25 * dot(lightColor[i].rgb, vec3(0.333));
                }
                color = toneCurve(texel.rgb * light + vec3(spec) + emission);
            }
            if (fogParams.y > 0.5)
            {
                float dist = length(viewPos - fragPos);
                float f;
                if (fogParams.y < 1.5) f = clamp((fogParams.w - dist) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
                else if (fogParams.y < 2.5) f = exp(-fogParams.x * dist);
                else { float k = fogParams.x * dist; f = exp(-k * k); }
                color = mix(fogColor, color, f);
            }
            if (invGamma != 1.0) color = pow(clamp(color, 0.0, 1.0), vec3(invGamma));
            finalColor = vec4(color, texel.a);
        }
        """;

    /// <summary>The soft shadow lookup shared by the general shader and the variants.</summary>
    internal const string ShadowFactor = """
        float shadowFactor(vec3 n, vec3 l)
        {
            vec4 clip = lightVP * vec4(fragPos, 1.0);
            if (clip.w <= 0.0) return 1.0;
            vec3 p = clip.xyz / clip.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - max(dot(n, l), 0.0);
            p.z -= shadowParams.y * (0.2 + slope) * 0.002;
            // Four hardware-compared taps, each a 2 x 2 filtered lookup: soft edges for little cost.
            float t = shadowParams.z * 0.75;
            float lit = texture(shadowMap, p + vec3(-t, -t, 0.0)) + texture(shadowMap, p + vec3(t, -t, 0.0))
                      + texture(shadowMap, p + vec3(-t, t, 0.0)) + texture(shadowMap, p + vec3(t, t, 0.0));
            return mix(1.0, lit * 0.25, shadowParams.w);
        }
        """;

    /// <summary>
    /// The lit colour's last step, shared by every form of the lit shader. A soft shoulder instead
    /// of a hard clip: up to the knee nothing changes (the dark stays as dark), above it light rolls
    /// off towards white, so a face under a strong lamp keeps a gradient instead of flattening into
    /// one blown-out blob. Value and slope are continuous at the knee; a division, no exp, for the
    /// software renderer.
    /// </summary>
    internal const string ToneCurve = """
        vec3 toneCurve(vec3 color)
        {
            vec3 over = max(color - 0.7, 0.0);
            return min(color, vec3(0.7)) + 0.3 * over / (over + 0.3);
        }
        """;

    /// <summary>
    /// Only position matters here, so normals and texture coordinates are left out. The instance
    /// matrix sits at location 10 as in the lit vertex text, taking locations 10 to 13, one per
    /// column. The shadow lookup projects with lightVP, so depth drawn with a different light
    /// matrix would not line up with it.
    /// </summary>
    const string DepthVertex = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// The colour is a constant because the shadow lookup compares depth, which the rasteriser
    /// writes by itself. No texture is read and nothing is discarded, so a triangle fills its whole
    /// area whatever its texture's alpha.
    /// </summary>
    const string DepthFragment = """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// GLSL wants the version directive ahead of all other code, so this goes in front of a body,
    /// never inside one.
    /// </summary>
    const string Header = "#version 330\n";
    /// <summary>
    /// The define has to follow the version line yet precede the body whose #ifdef tests it; the
    /// closing line break ends the directive.
    /// </summary>
    const string InstancedHeader = "#version 330\n#define INSTANCED\n";

    /// <summary>
    /// The brackets matter: without them the body would join only the plain header, and the
    /// instanced result would be a header alone. An instanced program also needs its MatrixModel
    /// location pointed at instanceTransform, as LitProgram and LitVariant do after loading.
    /// </summary>
    public static string LitVertex(bool instanced) => (instanced ? InstancedHeader : Header) + Vertex;
    /// <summary>
    /// Serves plain and instanced vertices alike, since both write the same outputs. Without CUTOUT
    /// nothing reads alphaCutoff, so its location is normally -1 and LitMaterialValues skips the
    /// upload.
    /// </summary>
    public static string LitFragment => Header + Fragment;
    /// <summary>
    /// The define goes between version and body so the discard test is compiled in. With a cutoff
    /// of 0.5, alpha 0.4 is dropped and 0.5 stays; a material not in Cutout mode gets 0.004, which
    /// drops only almost clear texels.
    /// </summary>
    public static string LitFragmentCutout => Header + "#define CUTOUT\n" + Fragment;
    /// <summary>
    /// Takes the same flag as the lit vertex text, and it must match how the mesh is drawn, or the
    /// matrices are applied wrongly.
    /// </summary>
    public static string ShadowVertex(bool instanced) => (instanced ? InstancedHeader : Header) + DepthVertex;
    /// <summary>
    /// One text fits both depth vertex forms, as it takes no inputs from them.
    /// </summary>
    public static string ShadowFragment => Header + DepthFragment;
}
