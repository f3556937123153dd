namespace SkywayStunts.Desktop;

/// <summary>GLSL sources of the renderer (OpenGL 3.3).</summary>
internal static class Shaders
{
    /// <summary>
    /// What the two lit vertex stages share: raylib's vertex attributes, the varyings the lit fragment
    /// stage reads, and <c>emit</c>, which fills them from a world position and a world normal.
    /// </summary>
    private const string LitVertexPrelude = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;

        void emit(vec4 wp, vec3 normal)
        {
            fragPos = wp.xyz;
            fragUV = vertexTexCoord * texScale + texOffset;
            fragNormal = normal;
            fragColor = vertexColor;
            fragLight = lightVP * wp;
        }

        """;

    public const string LitVertex = LitVertexPrelude + """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            emit(wp, normalize(mat3(matNormal) * vertexNormal));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit vertex stage for instanced draws: the model matrix comes per instance, always at
    /// attribute 8 (past raylib's own), so a mesh's vertex array never has a stale instance stream on
    /// an attribute another program reads.
    /// </summary>
    public const string LitInstancedVertex = LitVertexPrelude + """
        layout(location = 8) in mat4 instanceTransform;
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            // Normals go through the cofactor matrix (the inverse transpose up to a factor that
            // normalising removes): three cross products instead of a matrix inverse per vertex.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            emit(wp, normalize(cofactor * vertexNormal) * sign(dot(m[0], cofactor[0])));
            gl_Position = mvp * wp;
        }
        """;

    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The lit fragment stage. Its cost is set at build time per quality level: SHADOW_TAPS (0 = no
    /// shadows; 4: one filtered compare of 2x2 texels; 9: four of them, softer) and POINT_LIGHTS (0..4,
    /// of which the first <c>pointCount</c> are added up); software GL pays for every branch it takes.
    /// </summary>
    public static string LitFragment(int shadowTaps, int pointLights) =>
        "#version 330\n#define SHADOW_TAPS " + shadowTaps + "\n#define POINT_LIGHTS " + pointLights + "\n" + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform vec3 emissive;
        uniform float unlit;
        uniform float gloss;
        uniform sampler2DShadow shadowMap;
        uniform float shadowTexel;
        uniform int pointCount;
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        out vec4 finalColor;

        float shadowAt(vec3 n)
        {
        #if SHADOW_TAPS > 0
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            vec2 e = abs(p.xy - 0.5) * 2.0;
            // Beyond the shadow map everything is lit: skip the taps.
            if (max(max(e.x, e.y), p.z) >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, sunDir)), 0.0012);
            vec3 q = vec3(p.xy, p.z - bias);
            // The map compares and filters: each tap is a 2x2 percentage-closer test weighted by
            // where the point falls between texels, so an edge slides smoothly instead of stepping.
        #if SHADOW_TAPS >= 9
            // Four such taps around the point: a wider, softer edge.
            float o = 0.75 * shadowTexel;
            float lit = (texture(shadowMap, q + vec3(-o, -o, 0.0)) + texture(shadowMap, q + vec3(o, -o, 0.0))
                       + texture(shadowMap, q + vec3(-o, o, 0.0)) + texture(shadowMap, q + vec3(o, o, 0.0))) * 0.25;
        #else
            float lit = texture(shadowMap, q);
        #endif
            return mix(lit, 1.0, smoothstep(0.85, 1.0, max(e.x, e.y)));
        #else
            return 1.0;
        #endif
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Wholly in the fog: its colour is all that shows.
            if (f >= 1.0) { finalColor = vec4(fogColor, base.a); return; }
            vec3 v = toEye / max(dist, 0.0001);
            float ndl = dot(n, sunDir);
            float sh = ndl > 0.0 ? shadowAt(n) : 0.0;
            vec3 amb = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 h = normalize(sunDir + v);
            float specular = pow(max(dot(n, h), 0.0), 12.0 + 108.0 * gloss) * gloss;
            vec3 light = amb + sunColor * (clamp(ndl, 0.0, 1.0) * sh);
        #if POINT_LIGHTS > 0
            // Only the lights whose reach touches this draw: most draws have none.
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPos[i].xyz - fragPos;
                float dl = length(d);
                float att = clamp(1.0 - dl / pointPos[i].w, 0.0, 1.0);
                light += pointColor[i] * (max(dot(n, d / max(dl, 0.0001)), 0.0) * att * att);
            }
        #endif
            float rim = 1.0 - max(dot(n, v), 0.0);
            rim = rim * rim;
            rim = rim * rim * 0.22;
            vec3 lit = base.rgb * (light + skyAmbient * rim) + sunColor * (specular * sh);
            vec3 color = mix(lit, base.rgb, unlit) + emissive;
            color = mix(color, fogColor, f * f * (3.0 - 2.0 * f));
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition;
            vec4 p = matProjection * vec4(mat3(matView) * vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunCos;
        uniform float cloudCover;
        uniform vec3 cloudColor;
        uniform float cloudSpeed;
        uniform float stars;
        uniform float time;
        out vec4 finalColor;

        uniform sampler2D texture0;

        // Cloud noise from a tileable noise picture (its grey runs 0.72..1): two scales, 0..1.
        float clouds(vec2 uv)
        {
            float a = texture(texture0, uv * 0.11).r;
            float b = texture(texture0, uv * 0.37 + vec2(0.31, 0.77)).r;
            return clamp(((a * 0.68 + b * 0.32) - 0.72) / 0.28, 0.0, 1.0);
        }

        void main()
        {
            vec3 d = normalize(dir);
            float y = d.y;
            vec3 col = y >= 0.0 ? mix(horizon, zenith, pow(y, 0.55)) : mix(horizon, ground, min(1.0, -y * 4.0));
            if (stars > 0.0 && y > 0.0)
            {
                vec3 c = floor(d * 420.0);
                float h = fract(sin(dot(c, vec3(12.9898, 78.233, 45.164))) * 43758.5453);
                col += vec3(step(0.9975, h) * stars * smoothstep(0.02, 0.35, y) * (0.5 + 0.5 * fract(h * 97.0)));
            }
            float sd = max(dot(d, sunDir), 0.0);
            if (sunCos < 0.99999)
            {
                float disc = smoothstep(sunCos - 0.00015, sunCos + 0.00015, sd);
                col += sunColor * (pow(sd, 400.0) * 0.7 + pow(sd, 10.0) * 0.22) + sunColor * disc * 1.6;
            }
            if (cloudCover > 0.0 && y > 0.0)
            {
                vec2 uv = d.xz / (y + 0.15) * 0.7 + vec2(time * cloudSpeed, time * cloudSpeed * 0.35);
                float n = clouds(uv);
                float edge = 0.8 - cloudCover * 0.45;
                float c = smoothstep(edge - 0.12, edge + 0.18, n) * smoothstep(0.0, 0.2, y);
                vec3 cc = cloudColor * (0.8 + 0.3 * n);
                cc += sunColor * pow(sd, 6.0) * 0.35;
                col = mix(col, cc, c * 0.92);
            }
            finalColor = vec4(col, 1.0);
        }
        """;
}
