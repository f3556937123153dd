namespace SkywayStunts.Desktop;

/// <summary>
/// GLSL of the per-corner lit program (OpenGL 3.3) for materials marked <c>VertexLit</c>: the sun,
/// both ambients, the rim and the point lights are worked out per vertex, the fragment stage only
/// samples the texture and fogs. No shadows, no highlights. It reads the same uniform names as the
/// lit program, so one <see cref="LitProgram"/> drives it.
/// </summary>
internal static class MatteShaders
{
    public static string Vertex(int pointLights) => "#version 330\n#define POINT_LIGHTS " + pointLights + "\n" + VertexBody;

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform int pointCount;
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;

        void main()
        {
            vec3 wp = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 toEye = viewPos - wp;
            float dist = length(toEye);
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * max(dot(n, sunDir), 0.0);
        #if POINT_LIGHTS > 0
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPos[i].xyz - wp;
                float dl = length(d);
                float att = clamp(1.0 - dl / pointPos[i].w, 0.0, 1.0);
                light += pointColor[i] * (max(dot(n, d / max(dl, 0.0001)), 0.0) * att * att);
            }
        #endif
            float rim = 1.0 - max(dot(n, toEye / max(dist, 0.0001)), 0.0);
            rim = rim * rim;
            light += skyAmbient * (rim * rim * 0.22);
            fragLight = mix(light, vec3(1.0), unlit);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragFog = f * f * (3.0 - 2.0 * f);
            fragUV = vertexTexCoord * texScale + texOffset;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 emissive;
        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            finalColor = vec4(mix(base.rgb * fragLight + emissive, fogColor, fragFog), base.a);
        }
        """;
}
