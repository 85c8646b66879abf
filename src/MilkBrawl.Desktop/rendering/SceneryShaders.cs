/*
 * Builds the GLSL text that draws the baked scenery: Vertex hands each corner's data on and
 * Fragment colours it, splicing in Shaders.Grade and then Shaders.Light so that lit, edgeShade,
 * gridShade and finish are the same code the instanced shapes run. Fragment also takes Span, the
 * ground map's width, as a GLSL literal. Passing Fragment through Shaders.Fancy defines FANCY,
 * which brings in the wood, concrete and grass samplers.
 */
namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// The GLSL of the baked scenery: world-space corners whose colour carries the baked occlusion in its alpha, lit
/// by the same light as the instanced shapes (<see cref="Shaders.Light"/>), edges included; the top of the arena's floor
/// is packed earth or grass by the ground map (<see cref="SurfaceTextures.PaintGround"/>) at every preset; Medium
/// and up add the surface textures (wood, concrete, grass, and grit in the earth).
/// </summary>
internal static class SceneryShaders
{
    /// <summary>
    /// A GLSL float literal, 96 becoming 96.0; the invariant culture keeps a decimal comma out of
    /// it. It must stay above Fragment, because static fields are initialised in textual order and
    /// Fragment would otherwise splice in null.
    /// </summary>
    private static readonly string Span = SurfaceTextures.GroundSpan.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Corners are already in world space, so mvp must add no placement, or fragPos would no longer
    /// match what is drawn. faceSize and surface are flat, read from one corner of a triangle, so
    /// its corners should agree on them.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 faceUv;
        flat out vec2 faceSize;
        out vec4 tintOpen;
        flat out float surface;
        void main() {
            fragPos = vertexPosition;
            fragNormal = vertexNormal;
            faceUv = vertexTexCoord;
            faceSize = vertexTexCoord2;
            tintOpen = vertexColor;
            surface = vertexTangent.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The tests on surface fit the order of Surface: 3 and 4 take grass, and 4 facing up takes the
    /// ground map, whose rows run against the drawing's z (z = -24 gives 24 / 96 + 0.5 = 0.75).
    /// Without FANCY, blades stays 0.5 and leaves the earth's border unmoved. For edges, the point
    /// (3.5, 1) on a 4 by 2 face lies 0.5 from the nearest.
    /// </summary>
    public static readonly string Fragment = $$"""
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 faceUv;
        flat in vec2 faceSize;
        in vec4 tintOpen;
        flat in float surface;
        out vec4 finalColor;
        uniform sampler2D groundTex;
        {{Shaders.Grade}}
        {{Shaders.Light}}
        #ifdef FANCY
        uniform sampler2D woodTex;
        uniform sampler2D concreteTex;
        uniform sampler2D grassTex;
        // The pattern of wood and concrete as a brightness about 1: planks and grain, or cast concrete (grass is in main).
        float pattern() {
            if (surface > 1.5) return 0.82 + 0.36 * texture(concreteTex, faceUv / 4.0).r;
            if (surface > 0.5) return 0.7 + 0.5 * texture(woodTex, faceUv / 2.0).r;
            return 1.0;
        }
        #endif
        void main() {
            vec3 base = tintOpen.rgb;
            // The grass's own fine breakup, which frays the edge of the earth (even on Low).
            float blades = 0.5;
            #ifdef FANCY
            if (surface > 2.5) {
                float big = texture(grassTex, faceUv / 23.0 + vec2(0.37, 0.11)).r;
                blades = texture(grassTex, faceUv / 5.0).r;
                base *= 0.8 + 0.4 * mix(blades, big, 0.55);
            } else base *= pattern();
            #endif
            bool floorTop = surface > 3.5 && fragNormal.y > 0.5;
            if (floorTop) {
                // Packed earth where feet wear it, grass in patches and along the walls: one map in world metres.
                vec4 g = texture(groundTex, vec2(fragPos.x, -fragPos.z) / {{Span}} + 0.5);
                base *= mix(vec3(0.84, 0.92, 0.76), vec3(0.96, 1.02, 0.90), g.g);
                float e = smoothstep(0.40, 0.60, g.r + (blades - 0.5) * 0.45);
                vec3 earth = vec3(0.71, 0.59, 0.45);
                #ifdef FANCY
                earth *= 0.78 + 0.44 * texture(concreteTex, faceUv / 3.0).r;
                #endif
                base = mix(base, earth, e);
            }
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 n = normalize(fragNormal);
            vec3 c = lit(base, fragPos, n, v, tintOpen.a);
            vec2 e2 = min(faceUv, faceSize - faceUv);
            c *= edgeShade(min(e2.x, e2.y));
            // Platforms and other floors keep their grid; the arena's earth and grass show movement instead.
            if (!floorTop && n.y > 0.5 && faceSize.x > 6.0 && faceSize.y > 6.0) c *= gridShade(fragPos, dist);
            finalColor = vec4(finish(c, dist), 1.0);
        }
        """;

    /// <summary>
    /// Leaves gl_FragDepth alone, so depth comes from gl_Position. It discards nothing, unlike
    /// Shaders.DepthFragment, as Vertex passes on no unlit flag.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
