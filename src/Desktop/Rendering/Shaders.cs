/*
 * Holds the shader pair that MeshDrawer feeds, with the flag bits that switch its optional steps.
 * The vertex stage moves positions and normals into the world and scales the texture coordinates.
 * The fragment stage multiplies texture, material and vertex colour, drops pixels under the
 * cutoff, lights the rest, adds emission, compresses bright values and premultiplies last. With
 * the soft shoulder a channel of 1.0 comes out near 0.93, and values up to 0.8 stay unchanged.
 */
namespace Desktop.Rendering;

/// <summary>GLSL 330 sources. Matrices arrive as row-vector matrices, so vectors multiply from the left.</summary>
internal static class Shaders
{
    /// <summary>
    /// The flags are separate bits, so lit with alpha test is 3. The fragment source tests them as
    /// the literals 1, 2 and 4, so a changed value must be changed there too.
    /// </summary>
    public const int FlagLit = 1;
    public const int FlagAlphaTest = 2;
    public const int FlagPremultiply = 4;

    /// <summary>
    /// RaylibRenderer looks the uniforms up by name, so a rename must be made in both places.
    /// uMainST holds scale in xy and offset in zw: a coordinate of 0.5 with scale 2 and offset 0.1
    /// becomes 1.1. The unscaled coordinate is passed on as well, for the emission map. Normals use
    /// w = 0, which keeps translation out of them.
    /// </summary>
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 uMvp;
        uniform mat4 uModel;
        uniform mat4 uNormal;
        uniform vec4 uMainST;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec2 fragRawUV;
        out vec4 fragColor;
        void main()
        {
            fragPos = (vec4(vertexPosition, 1.0) * uModel).xyz;
            fragNormal = (vec4(vertexNormal, 0.0) * uNormal).xyz;
            fragUV = vertexTexCoord * uMainST.xy + uMainST.zw;
            fragRawUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition, 1.0) * uMvp;
        }
        """;

    // Wrapped diffuse and a sky/ground ambient keep shaded sides bright, as casual games look;
    // with ambient about 0.6 and a light of 1, an upward face shows about its own colour.
    // Gloss adds a small Blinn-Phong highlight.
    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec2 fragRawUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 uColor;
        uniform vec4 uEmission;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uCameraPos;
        uniform float uGloss;
        uniform float uMetallic;
        uniform float uCutoff;
        uniform int uFlags;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragUV) * uColor * fragColor;
            if ((uFlags & 2) != 0 && albedo.a < uCutoff) discard;
            vec3 rgb = albedo.rgb;
            if ((uFlags & 1) != 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -normalize(uLightDir);
                float ndl = dot(n, l);
                float wrap = max((ndl + 0.3) / 1.3, 0.0);
                vec3 v = normalize(uCameraPos - fragPos);
                vec3 h = normalize(l + v);
                float power = exp2(uGloss * 9.0 + 1.0);
                float spec = pow(max(dot(n, h), 0.0), power) * uGloss * 0.45 * step(0.0, ndl);
                vec3 sky = uAmbient * 0.6 * mix(0.8, 1.0, 0.5 + 0.5 * n.y);
                vec3 diffuse = rgb * (1.0 - uMetallic * 0.6);
                rgb = diffuse * (sky + uLightColor * wrap * 0.65) + uLightColor * spec * mix(vec3(1.0), albedo.rgb, uMetallic);
            }
            rgb += uEmission.rgb * texture(texture1, fragRawUV).rgb;

            // Soft shoulder: bright lit colours roll off towards white instead of clipping flat.
            vec3 over = max(rgb - 0.8, 0.0);
            rgb = min(rgb, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            if ((uFlags & 4) != 0) rgb *= albedo.a;
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}
