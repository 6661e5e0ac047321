namespace Umbrix.Engine.Rendering;

/// <summary>
/// The GLSL 330 sources of the lit shader (and its instanced form) and of the plain depth pass
/// that fills the flashlight's shadow map. One shader lights everything: ambient, up to
/// <see cref="MaxLights"/> point / spot / directional lights nearest the camera first, a soft spot
/// cone, emission, fog and the shadow map of one spot light.
/// </summary>
internal static class LitShader
{
    public const int MaxLights = 16;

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
            vec2 uv = vertexTexCoord * texST.xy + texST.zw;
            // Texture rows are uploaded top row first while v counts from the bottom.
            fragUV = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
        }
        """;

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
        uniform int lightCount;
        uniform int lightMask;                // which of the lights reach this object (bit i = light i)
        uniform vec4 lightPos[MAX_LIGHTS];    // xyz position, w type (0 spot, 1 directional, 2 point)
        uniform vec4 lightDir[MAX_LIGHTS];    // xyz direction the light shines, w range
        uniform vec4 lightColor[MAX_LIGHTS];  // colour times intensity
        uniform vec4 lightCone[MAX_LIGHTS];   // cos outer, cos inner, casts the shadow map (1/0)
        uniform sampler2DShadow shadowMap;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;   // on, bias, texel size, strength
        out vec4 finalColor;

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
                for (int i = 0; i < MAX_LIGHTS; i++)
                {
                    if (i >= lightCount) break;
                    // The same for every pixel of a draw, so a software renderer skips the light outright.
                    if ((lightMask & (1 << i)) == 0) continue;
                    int type = int(lightPos[i].w + 0.5);
                    vec3 l;
                    float att = 1.0;
                    if (type == 1)
                    {
                        l = -lightDir[i].xyz;
                    }
                    else
                    {
                        vec3 d = lightPos[i].xyz - fragPos;
                        float range = lightDir[i].w;
                        float dist2 = dot(d, d);
                        if (dist2 >= range * range) continue;
                        float dist = sqrt(dist2);
                        l = d / max(dist, 0.0001);
                        float x = dist / range;
                        float fade = clamp(1.0 - x * x, 0.0, 1.0);
                        att = fade * fade / (1.0 + 4.0 * x * x);
                        if (type == 0)
                        {
                            float c = dot(-l, lightDir[i].xyz);
                            att *= smoothstep(lightCone[i].x, lightCone[i].y, c);
                        }
                    }
                    float ndl = max(dot(n, l), 0.0);
                    if (ndl <= 0.0 || att <= 0.0) continue;
                    if (lightCone[i].z > 0.5 && shadowParams.x > 0.5) att *= shadowFactor(n, l);
                    light += lightColor[i].rgb * ndl * att;
                    vec3 h = normalize(l + v);
                    spec += pow(max(dot(n, h), 0.0), 32.0) * att * 0.25 * dot(lightColor[i].rgb, vec3(0.333));
                }
                color = texel.rgb * light + vec3(spec) + emission;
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
            finalColor = vec4(color, texel.a);
        }
        """;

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

    const string DepthFragment = """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    const string Header = "#version 330\n";
    const string InstancedHeader = "#version 330\n#define INSTANCED\n";

    public static string LitVertex(bool instanced) => (instanced ? InstancedHeader : Header) + Vertex;
    public static string LitFragment => Header + Fragment;
    public static string LitFragmentCutout => Header + "#define CUTOUT\n" + Fragment;
    public static string ShadowVertex(bool instanced) => (instanced ? InstancedHeader : Header) + DepthVertex;
    public static string ShadowFragment => Header + DepthFragment;
}
