/*
 * Holds the GLSL for the instanced shapes, the sky and the sun's depth pass, with Grade and Light
 * as text that other shaders splice in. LitVertex unpacks each instance and LitFragment shades it,
 * ending in finish so that fog and then the grade act on the completed colour. Light must follow
 * Grade, since finish calls toned. Fancy defines FANCY right after the version line, which GLSL
 * wants first, and leaves a source unchanged unless a bare line feed ends that line. SunShadow
 * pairs LitVertex with DepthFragment, so a change to the instance packing reaches the shadows too.
 */
namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// The scene's GLSL. Everything solid is drawn instanced: the last row of each instance matrix (unused by a
/// placement) carries the instance's colour, glow, opacity and whether it is lit, so one call draws every
/// primitive of a shape, whatever its colour.
/// </summary>
internal static class Shaders
{
    /// <summary>A shader with its Medium-and-up parts (sun shadows, the grade) compiled in; Low keeps the plain one.</summary>
    public static string Fancy(string source) => source.Replace("#version 330\n", "#version 330\n#define FANCY\n");

    /// <summary>
    /// The packed w is 1, plus 1000 if rimmed, plus 100 times the glow in whole steps, plus 0.99
    /// times the opacity, negated when unlit. The 1 keeps the sign readable when the rest is zero,
    /// and 0.99 stops full opacity rolling over into the glow. So 1051.99 is rimmed with glow 0.5
    /// and opacity 1, and -51.495 is unlit with glow 0.5 and opacity 0.5. Glow has to stay under
    /// 10, or it would read as the rimmed mark. The last row returns to 0, 0, 0, 1 before the
    /// transform, or the position's own w would be wrong.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec3 localPos;
        flat out vec3 localNormal;
        flat out vec3 axisScale;
        flat out vec4 tint;
        flat out float glow;
        flat out float unlit;
        flat out float rimmed;
        void main() {
            mat4 m = instanceTransform;
            vec4 extra = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            mat3 m3 = mat3(m);
            axisScale = vec3(length(m3[0]), length(m3[1]), length(m3[2]));
            // Rotation times scale: the inverse transpose is the same turn with the scale divided out.
            fragNormal = m3 * (vertexNormal / max(axisScale * axisScale, vec3(1e-8)));
            fragPos = world.xyz;
            localPos = vertexPosition;
            localNormal = vertexNormal;
            float w = abs(extra.w) - 1.0;
            unlit = extra.w < 0.0 ? 1.0 : 0.0;
            // A thousand on top marks a character's part, which gets the rim light.
            rimmed = w >= 1000.0 ? 1.0 : 0.0;
            w -= rimmed * 1000.0;
            glow = floor(w) / 100.0;
            tint = vec4(extra.rgb, min(fract(w) / 0.99, 1.0));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The grade, shared by everything drawn in the world, the sky included; a no-op on Low.</summary>
    public const string Grade = """
        #ifdef FANCY
        uniform float grade;
        // The game's one look: a filmic curve that keeps highlights from clipping, warm lights, slightly cool shade.
        vec3 graded(vec3 c) {
            // Straight up to 0.8, then a soft shoulder towards white.
            vec3 over = max(c - 0.8, 0.0);
            c = min(c, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(l), c, 1.15);
            c = mix(c, c * c * (3.0 - 2.0 * c), 0.25);
            c *= mix(vec3(0.96, 0.99, 1.05), vec3(1.04, 1.0, 0.94), smoothstep(0.2, 0.8, l));
            return clamp(c, 0.0, 1.0);
        }
        #endif
        vec3 toned(vec3 c) {
            #ifdef FANCY
            if (grade > 0.5) c = graded(c);
            #endif
            return c;
        }
        """;

    /// <summary>
    /// The light of every lit surface, the instanced shapes and the baked scenery alike: sun, sky and ground
    /// ambient, the sun's shadow map (Medium and up), drawn edges, the floor grid and the fog. Put after
    /// <see cref="Grade"/>.
    /// </summary>
    public const string Light = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #ifdef FANCY
        uniform float sunShadow;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform vec2 shadowTexel;
        // High: how far round each point the map is read, in texels (0 reads it once), for soft edges.
        uniform float shadowSoft;
        // Four taps of the sun's depth map about a point, blended across the texel: how lit it is.
        float sunTaps(vec2 at, float depth) {
            vec2 t = at / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 c0 = (floor(t) + 0.5) * shadowTexel;
            float a = step(depth, texture(shadowMap, c0).r);
            float b = step(depth, texture(shadowMap, c0 + vec2(shadowTexel.x, 0.0)).r);
            float c = step(depth, texture(shadowMap, c0 + vec2(0.0, shadowTexel.y)).r);
            float d = step(depth, texture(shadowMap, c0 + shadowTexel).r);
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }
        // How much of the sun reaches this point.
        float sunReach(vec3 pos, float facing) {
            vec4 ls = lightVP * vec4(pos, 1.0);
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0008 + 0.0025 * (1.0 - facing);
            float r = sunTaps(p.xy, p.z - bias);
            if (shadowSoft > 0.0) {
                // Four more on the diagonals round it: the edge of a shadow fades over some ten centimetres.
                float deeper = p.z - bias * (1.0 + 0.3 * shadowSoft);
                vec2 o = shadowTexel * shadowSoft;
                r += sunTaps(p.xy + o, deeper) + sunTaps(p.xy - o, deeper)
                   + sunTaps(p.xy + vec2(o.x, -o.y), deeper) + sunTaps(p.xy + vec2(-o.x, o.y), deeper);
                r /= 5.0;
            }
            return r;
        }
        #endif
        // Sun, ambient, a highlight and a rim. Open is how much sky a corner sees (1 in the open): a hidden
        // corner loses its sky light and some of the sun's bounce.
        vec3 lit(vec3 base, vec3 pos, vec3 n, vec3 v, float open) {
            float diff = max(dot(n, -sunDir), 0.0);
            #ifdef FANCY
            if (sunShadow > 0.5 && diff > 0.0) diff *= sunReach(pos, diff);
            #endif
            vec3 amb = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 h = normalize(v - sunDir);
            float shine = pow(max(dot(n, h), 0.0), 40.0) * 0.22 * step(0.0, diff);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.10;
            return base * (amb * open + diff * sunColor * (0.6 + 0.4 * open)) + (shine * sunColor + rim * skyAmbient) * open;
        }
        // Darkened edges, so crates, steps and ramps read at a glance; e is the distance to the face's nearest edge.
        float edgeShade(float e) {
            float line = 1.0 - smoothstep(0.03, 0.03 + fwidth(e) * 1.5, e);
            return 1.0 - 0.3 * line;
        }
        // A two-unit grid on the tops of floors and platforms, fading with distance.
        float gridShade(vec3 pos, float dist) {
            vec2 g = pos.xz * 0.5;
            vec2 f = abs(fract(g - 0.5) - 0.5) / max(fwidth(g), vec2(1e-4));
            float gl = 1.0 - min(min(f.x, f.y), 1.0);
            return 1.0 - 0.12 * gl * (1.0 - clamp(dist / 60.0, 0.0, 1.0));
        }
        // The haze towards the distance, then the grade.
        vec3 finish(vec3 c, float dist) {
            float fog = clamp((dist - fogRange.x) / fogRange.y, 0.0, 0.8);
            return toned(mix(c, fogColor, fog));
        }
        """;

    /// <summary>
    /// The blob pass returns before light, fog and grade; a point 0.3125 from the plane's centre
    /// has r = 0.625 and so half the alpha. For edges, d is the distance to the nearer side on each
    /// axis in world units, which holds for shapes filling -0.5 to 0.5. The axis along the normal
    /// would read 0 all over its own face, so 1000 lifts it out of the min: on top of a 4 by 2 by 1
    /// box, local (0.4, 0.5, 0) gives (0.4, 1000, 0.5), so 0.4. lit gets an openness of 1, as
    /// instances carry no baked occlusion.
    /// </summary>
    public const string LitFragment = $$"""
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec3 localPos;
        flat in vec3 localNormal;
        flat in vec3 axisScale;
        flat in vec4 tint;
        flat in float glow;
        flat in float unlit;
        flat in float rimmed;
        uniform vec4 colDiffuse;
        uniform float edges;
        uniform float shadowPass;
        out vec4 finalColor;
        {{Grade}}
        {{Light}}
        void main() {
            vec3 base = tint.rgb * colDiffuse.rgb;
            float alpha = tint.a * colDiffuse.a;
            if (shadowPass > 0.5) {
                // A soft round blob on a unit plane.
                float r = length(localPos.xz) * 2.0;
                finalColor = vec4(0.04, 0.06, 0.12, (1.0 - smoothstep(0.25, 1.0, r)) * alpha);
                return;
            }
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 c;
            if (unlit > 0.5) {
                // Glowing and see-through things fade towards their outline, so a blast reads as a ball of light.
                float facing = abs(dot(normalize(fragNormal), v));
                c = base * (1.0 + glow) * (0.88 + 0.24 * facing);
                if (alpha < 0.995) alpha *= 0.35 + 0.65 * facing;
            } else {
                vec3 n = normalize(fragNormal);
                c = lit(base, fragPos, n, v, 1.0) + base * glow;
                if (rimmed > 0.5) {
                    // A bright edge round the characters where they turn away from the eye, stronger on their
                    // tops and sides than underneath, so they stand out against the floor.
                    float edge = smoothstep(0.5, 0.9, 1.0 - max(dot(n, v), 0.0)) * (0.55 + 0.45 * max(n.y + 0.4, 0.0));
                    c += edge * (0.35 * base + vec3(0.30, 0.29, 0.26));
                }
                if (edges > 0.5) {
                    vec3 d = (0.5 - abs(localPos)) * axisScale + abs(localNormal) * 1000.0;
                    c *= edgeShade(min(d.x, min(d.y, d.z)));
                    if (localNormal.y > 0.5 && axisScale.x > 6.0 && axisScale.z > 6.0) c *= gridShade(fragPos, dist);
                }
            }
            finalColor = vec4(finish(c, dist), alpha);
        }
        """;

    /// <summary>
    /// Writing w into z makes the depth after the divide exactly 1, so the depth test has to let
    /// equal values pass for the sky to show where nothing else was drawn. The position doubles as
    /// the direction of view, which holds while the shape is centred on the eye, so mvp has to keep
    /// it there. dir is left at its own length: it varies linearly across a flat face, and
    /// SkyFragment normalises it at each pixel, where normalising at the corners would bend the
    /// gradient and the sun's disc.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main() {
            dir = vertexPosition;
            // On the far plane, behind everything drawn before it.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    /// <summary>
    /// pow needs a base that is not negative, so the sign of up is tested first, and the glow uses
    /// s while the disc keeps the signed k. Colour changes quickest near the horizon: up = 0.25 is
    /// already about 0.47 of the way to zenith, and up = -0.25 is fully below. A cosine of 0.99925
    /// puts the disc's edge about 2.2 degrees from its centre, and fwidth keeps that edge a pixel
    /// or so soft at any resolution. toned is called without finish, so the sky takes the grade but
    /// no fog. sunDir is declared here because Light, which also declares it, is not spliced in.
    /// </summary>
    public const string SkyFragment = $$"""
        #version 330
        in vec3 dir;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 below;
        uniform vec3 sunDir;
        out vec4 finalColor;
        {{Grade}}
        void main() {
            vec3 d = normalize(dir);
            float up = d.y;
            vec3 c = up >= 0.0 ? mix(horizon, zenith, pow(up, 0.55)) : mix(horizon, below, clamp(-up * 4.0, 0.0, 1.0));
            // The sun: a crisp disc with a warm glow round it (sunDir is where the disc is drawn).
            float k = dot(d, -sunDir);
            float s = max(k, 0.0);
            float edge = fwidth(k) * 1.5;
            float disc = smoothstep(0.99925 - edge, 0.99925 + edge, k);
            c += vec3(1.0, 0.93, 0.75) * (pow(s, 180.0) * 0.35 + pow(s, 12.0) * 0.16);
            c = mix(c, vec3(1.25, 1.18, 1.0), disc);
            finalColor = vec4(toned(c), 1.0);
        }
        """;

    /// <summary>The sun's depth pass: only solid, lit things cast shadows.</summary>
    public const string DepthFragment = """
        #version 330
        flat in float unlit;
        flat in vec4 tint;
        out vec4 finalColor;
        void main() {
            if (unlit > 0.5) discard;
            finalColor = vec4(1.0);
        }
        """;
}
