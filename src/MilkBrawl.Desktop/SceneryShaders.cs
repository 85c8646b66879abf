/*
 * Shades scenery whose corners are already in world space, in one forward pass. The vertex stage
 * projects each corner and hands its normal, face coordinates, tint and surface number on; the
 * fragment stage turns them into sun, sky and ground light, then draws edges, grid and fog over
 * the result. The two are joined by the names of their outputs and inputs, so a change to one
 * declaration, its type or its flat qualifier needs the same change in the other. FANCY is tested
 * but not defined in these strings: a define has to go in after the #version line, which GLSL
 * wants first.
 */
namespace MilkBrawl.Desktop;

/// <summary>
/// The GLSL of the baked scenery: world-space corners whose colour carries the baked occlusion in its alpha, lit
/// as the instanced shapes are, with the same drawn box edges and floor grid; Medium and up add the sun's
/// shadows, the grade and the surface textures (wood, concrete, grass).
/// </summary>
internal static class SceneryShaders
{
    /// <summary>
    /// There is no model matrix: mvp takes world positions straight to clip space and normals pass
    /// through unrotated, so moving a piece means rewriting its corners. The second texture
    /// coordinate carries the face's whole size, in the same units as faceUv, and the tangent's x
    /// carries the surface number. Both are flat, taken from one corner of each triangle, so the
    /// corners of a face must agree on them.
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
    /// Surface numbers are split at the halves: 0 is plain, 1 wood, 2 concrete, 3 grass. sunReach
    /// compares four neighbouring shadow texels and blends the answers, giving soft edges; points
    /// outside the map count as lit, and the bias grows from 0.0008 facing the sun to 0.0033 at
    /// grazing angles. An open value of 0 removes the ambient light but leaves 60% of the sun.
    /// fogRange is a start and a length, not an end: with (40, 100), a distance of 90 gives 0.5,
    /// and 0.8 is the cap. Grading comes last, so it also shifts the fog colour.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 faceUv;
        flat in vec2 faceSize;
        in vec4 tintOpen;
        flat in float surface;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        #ifdef FANCY
        uniform float sunShadow;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform vec2 shadowTexel;
        uniform float grade;
        uniform sampler2D woodTex;
        uniform sampler2D concreteTex;
        uniform sampler2D grassTex;
        vec3 graded(vec3 c) {
            vec3 over = max(c - 0.8, 0.0);
            c = min(c, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(l), c, 1.15);
            c = mix(c, c * c * (3.0 - 2.0 * c), 0.25);
            c *= mix(vec3(0.96, 0.99, 1.05), vec3(1.04, 1.0, 0.94), smoothstep(0.2, 0.8, l));
            return clamp(c, 0.0, 1.0);
        }
        float sunReach(float facing) {
            vec4 ls = lightVP * vec4(fragPos, 1.0);
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0008 + 0.0025 * (1.0 - facing);
            vec2 t = p.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 c0 = (floor(t) + 0.5) * shadowTexel;
            float a = step(p.z - bias, texture(shadowMap, c0).r);
            float b = step(p.z - bias, texture(shadowMap, c0 + vec2(shadowTexel.x, 0.0)).r);
            float c = step(p.z - bias, texture(shadowMap, c0 + vec2(0.0, shadowTexel.y)).r);
            float d = step(p.z - bias, texture(shadowMap, c0 + shadowTexel).r);
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }
        // The surface's pattern as a brightness about 1: planks and grain, cast concrete, or grass in two scales.
        float pattern() {
            if (surface > 2.5) {
                float big = texture(grassTex, faceUv / 23.0 + vec2(0.37, 0.11)).r;
                float small = texture(grassTex, faceUv / 5.0).r;
                return 0.8 + 0.4 * mix(small, big, 0.55);
            }
            if (surface > 1.5) return 0.82 + 0.36 * texture(concreteTex, faceUv / 4.0).r;
            if (surface > 0.5) return 0.7 + 0.5 * texture(woodTex, faceUv / 2.0).r;
            return 1.0;
        }
        #endif
        void main() {
            vec3 base = tintOpen.rgb;
            float open = tintOpen.a;
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 n = normalize(fragNormal);
            float diff = max(dot(n, -sunDir), 0.0);
            #ifdef FANCY
            base *= pattern();
            if (sunShadow > 0.5 && diff > 0.0) diff *= sunReach(diff);
            #endif
            vec3 amb = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 h = normalize(v - sunDir);
            float shine = pow(max(dot(n, h), 0.0), 40.0) * 0.22 * step(0.0, diff);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.10;
            // A hidden corner loses its sky light and some of the sun's bounce.
            vec3 c = base * (amb * open + diff * sunColor * (0.6 + 0.4 * open)) + (shine * sunColor + rim * skyAmbient) * open;
            // Darkened edges on every face, so crates, steps and ramps read at a glance.
            vec2 e2 = min(faceUv, faceSize - faceUv);
            float e = min(e2.x, e2.y);
            float line = 1.0 - smoothstep(0.03, 0.03 + fwidth(e) * 1.5, e);
            c *= 1.0 - 0.3 * line;
            // A two-unit grid on the tops of floors and platforms, fading with distance.
            if (n.y > 0.5 && faceSize.x > 6.0 && faceSize.y > 6.0) {
                vec2 g = fragPos.xz * 0.5;
                vec2 f = abs(fract(g - 0.5) - 0.5) / max(fwidth(g), vec2(1e-4));
                float gl = 1.0 - min(min(f.x, f.y), 1.0);
                c *= 1.0 - 0.12 * gl * (1.0 - clamp(dist / 60.0, 0.0, 1.0));
            }
            float fog = clamp((dist - fogRange.x) / fogRange.y, 0.0, 0.8);
            c = mix(c, fogColor, fog);
            #ifdef FANCY
            if (grade > 0.5) c = graded(c);
            #endif
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The colour is a constant because the depth is what counts: with no discard and no
    /// gl_FragDepth, the rasterizer's own depth is stored. It reads no inputs, so it links whatever
    /// the vertex stage puts out.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
