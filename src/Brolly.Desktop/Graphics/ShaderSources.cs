namespace Brolly.Desktop.Graphics;

/// <summary>
/// GLSL 330 sources. Every 3D object is drawn instanced; each instance carries its colour in the
/// unused bottom row of its model matrix (rgb in [0..2][3], alpha in [3][3]), which the vertex shader
/// reads and then resets so the matrix is affine again.
/// The instance matrix sits at the same attribute slots (8..11) in every shader: raylib leaves the per-instance
/// divisor set on the mesh's vertex array, so a slot that means "normal" in one shader and "instance" in another
/// would feed garbage normals to the next draw of that mesh.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Works on a copy because a shader input cannot be written. The tint must be read before the
    /// row is reset, or every instance would come out black with alpha 1. The joins add no line
    /// break, so a trailing line comment here would swallow the first statement of the tail.
    /// </summary>
    private const string InstanceUnpack = """
        mat4 m = instanceTransform;
        vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
        m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragShadow;
        out vec3 fragWorld;
        void main() {
    """ + InstanceUnpack + """
            mat3 r = mat3(m);
            // inverse-transpose of rotation*scale without inverse(): divide by the squared axis lengths
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            fragNormal = normalize(r * (vertexNormal / max(s2, vec3(1e-8))));
            vec4 wp = m * vec4(vertexPosition, 1.0);
            fragWorld = wp.xyz;
            fragColor = tint;
            // the light's projection is orthographic: its map coordinates are affine in the world, so they
            // interpolate exactly and the fragment needs no divide
            fragShadow = (lightVP * wp).xyz * 0.5 + 0.5;
            gl_Position = mvp * wp;
        }
    """;

    /// <summary>
    /// The lit fragment shader for a number of shadow-map taps (0 none, 1 hard, 4 soft), fixed when it is compiled:
    /// software GL runs both sides of every branch, so a tap count chosen at run time would pay for every path.
    /// </summary>
    public static string LitFragment(int shadowTaps) => LitFragmentHead + shadowTaps switch
    {
        0 => "float shadowAt(vec3 n) { return 1.0; }\n",
        1 => ShadowLookup + "    return texture(shadowMap, vec3(p.xy, ref));\n}\n",
        _ => ShadowLookup + SoftTaps,
    } + LitFragmentMain.Replace("SHADOWED", shadowTaps > 0 ? "mix(1.0, shadowAt(n), shadowStrength)" : "1.0", StringComparison.Ordinal);

    private const string LitFragmentHead = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragShadow;
        in vec3 fragWorld;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform sampler2DShadow shadowMap;
        uniform vec2 shadowTexel;
        uniform float shadowStrength;
        out vec4 finalColor;

    """;

    private const string ShadowLookup = """
        float shadowAt(vec3 n) {
            vec3 p = fragShadow;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, -lightDir)), 0.0006);
            float ref = p.z - bias;

    """;

    // four hardware-filtered taps: a soft 4x4 footprint for the price of four samples
    private const string SoftTaps = """
            vec2 t = shadowTexel;
            float s = texture(shadowMap, vec3(p.xy + vec2(-0.75, -0.75) * t, ref))
                    + texture(shadowMap, vec3(p.xy + vec2( 0.75, -0.75) * t, ref))
                    + texture(shadowMap, vec3(p.xy + vec2(-0.75,  0.75) * t, ref))
                    + texture(shadowMap, vec3(p.xy + vec2( 0.75,  0.75) * t, ref));
            return s * 0.25;
        }

    """;

    private const string LitFragmentMain = """
        void main() {
            vec3 n = normalize(fragNormal);
            vec3 base = fragColor.rgb;
            float ndl = max(dot(n, -lightDir), 0.0);
            float sh = SHADOWED;
            vec3 ambient = mix(groundColor, skyColor, 0.5 + 0.5 * n.y);
            vec3 v = normalize(viewPos - fragWorld);
            // powers by multiplication: pow() costs a log and an exp per pixel on software GL
            float f = 1.0 - max(dot(n, v), 0.0);
            float rim = f * f * f * 0.18;
            vec3 h = normalize(v - lightDir);
            float g = max(dot(n, h), 0.0);
            float g2 = g * g, g4 = g2 * g2, g8 = g4 * g4;
            float glint = g8 * g8 * g8 * 0.12 * sh;
            vec3 c = base * (ambient + lightColor * ndl * sh) + vec3(rim + glint);
            finalColor = vec4(c, fragColor.a);
        }
    """;

    /// <summary>
    /// Needs no normal, so slot 8 still has to be named explicitly to keep the instance matrix
    /// where the lit shader has it.
    /// </summary>
    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() {
    """ + InstanceUnpack + """
            fragColor = tint;
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
    """;

    /// <summary>
    /// Passes alpha through untouched, so blending is left to the draw state.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
    """;

    /// <summary>
    /// Drops the tint but still needs the unpacking: colour left in the bottom row would leak into
    /// w and distort the depth.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() {
    """ + InstanceUnpack + """
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
    """;

    /// <summary>
    /// An empty main is enough, as the fixed pipeline writes the depth.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main() { }
    """;
}
