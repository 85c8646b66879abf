namespace MilkBrawl.Desktop.Rendering;

/// <summary>
/// The GLSL of the baked scenery: world-space corners whose colour carries the baked occlusion in its alpha, lit
/// by the same light as the instanced shapes (<see cref="Shaders.Light"/>), edges and floor grid included; Medium
/// and up add the surface textures (wood, concrete, grass).
/// </summary>
internal static class SceneryShaders
{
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

    public const string Fragment = $$"""
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 faceUv;
        flat in vec2 faceSize;
        in vec4 tintOpen;
        flat in float surface;
        out vec4 finalColor;
        {{Shaders.Grade}}
        {{Shaders.Light}}
        #ifdef FANCY
        uniform sampler2D woodTex;
        uniform sampler2D concreteTex;
        uniform sampler2D grassTex;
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
            #ifdef FANCY
            base *= pattern();
            #endif
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 n = normalize(fragNormal);
            vec3 c = lit(base, fragPos, n, v, tintOpen.a);
            vec2 e2 = min(faceUv, faceSize - faceUv);
            c *= edgeShade(min(e2.x, e2.y));
            if (n.y > 0.5 && faceSize.x > 6.0 && faceSize.y > 6.0) c *= gridShade(fragPos, dist);
            finalColor = vec4(finish(c, dist), 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
