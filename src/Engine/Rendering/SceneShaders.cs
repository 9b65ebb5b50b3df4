namespace Engine;

/// <summary>
/// GLSL 330 sources of the scene shaders: one for single draws, one for instanced batches, one fragment stage for
/// both. The fragment stage lights with the sun (shadowed through its map), up to <see cref="MaxLights"/> point and
/// spot lights, the ambient colour, and adds the material's emission on top.
/// </summary>
static class SceneShaders
{
    public const int MaxLights = 8;

    public const string Single = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragShadowPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragShadowPos = lightVP * vec4(world.xyz + fragNormal * shadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The bottom row of each instance matrix carries the instance colour (a pose's row is always 0, 0, 0, 1).
    // Normals go through the cofactor matrix: the inverse transpose up to a positive factor once the sign of the
    // determinant is taken out, so scaled and mirrored instances light right without an inverse per vertex.
    public const string Instanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragShadowPos;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec3 a = model[0].xyz, b = model[1].xyz, c = model[2].xyz;
            mat3 cofactor = mat3(cross(b, c), cross(c, a), cross(a, b));
            float handedness = dot(a, cofactor[0]) < 0.0 ? -1.0 : 1.0;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            fragNormal = normalize(handedness * (cofactor * vertexNormal));
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragShadowPos = lightVP * vec4(world.xyz + fragNormal * shadowNormalOffset, 1.0);
            gl_Position = mvp * world;
        }
        """;

    // Point and spot lights: lightPos (xyz, range), lightCol (rgb times intensity, w the cosine of the spot's outer
    // half-angle or -2 for a point light), lightAxis (the spot's direction, w the cosine where it is full).
    public const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragShadowPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int unlit;
        uniform int shadowMode;
        uniform float shadowTexel;
        uniform vec2 shadowBias;
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];
        uniform vec4 lightCol[MAX_LIGHTS];
        uniform vec4 lightAxis[MAX_LIGHTS];
        out vec4 finalColor;

        float Lit(vec2 texel, float z)
        {
            return z > texture(shadowMap, (texel + 0.5) * shadowTexel).r ? 0.0 : 1.0;
        }

        // Comparisons are weighted by where the point falls between texels, so edges come out smooth instead of
        // in texel steps: two by two for hard shadows, a three-texel box (four by four taps) for soft ones.
        float Sunlit(float facing)
        {
            if (shadowMode == 0) return 1.0;
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // Slope-scaled: a face the sun grazes spans more depth across one texel.
            float c = clamp(facing, 0.05, 1.0);
            float slope = min(sqrt(1.0 - c * c) / c, 8.0);
            float z = p.z - shadowBias.x - shadowBias.y * slope;
            vec2 st = p.xy / shadowTexel - 0.5;
            vec2 base = floor(st);
            vec2 f = st - base;
            if (shadowMode == 1)
            {
                float a = mix(Lit(base, z), Lit(base + vec2(1.0, 0.0), z), f.x);
                float b = mix(Lit(base + vec2(0.0, 1.0), z), Lit(base + vec2(1.0, 1.0), z), f.x);
                return mix(a, b, f.y);
            }
            vec4 wx = vec4(1.0 - f.x, 1.0, 1.0, f.x);
            vec4 wy = vec4(1.0 - f.y, 1.0, 1.0, f.y);
            float lit = 0.0;
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++)
                    lit += wx[x] * wy[y] * Lit(base + vec2(float(x - 1), float(y - 1)), z);
            return lit / 9.0;
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit == 1) { finalColor = vec4(albedo.rgb + emission, albedo.a); return; }
            vec3 n = normalize(fragNormal);
            float facing = dot(n, -lightDir);
            vec3 light = ambient + lightColor * max(facing, 0.0) * (facing > 0.0 ? Sunlit(facing) : 1.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPos[i].xyz - fragPosition;
                float dist = length(d);
                float range = lightPos[i].w;
                if (dist >= range) continue;
                vec3 l = d / max(dist, 1e-4);
                float k = dist / range;
                float window = 1.0 - k * k * k * k;
                float fall = window * window / (1.0 + 25.0 * k * k);
                float cone = 1.0;
                if (lightCol[i].w > -1.5) cone = smoothstep(lightCol[i].w, lightAxis[i].w, dot(-l, lightAxis[i].xyz));
                light += lightCol[i].rgb * max(dot(n, l), 0.0) * fall * cone;
            }
            finalColor = vec4(albedo.rgb * light + emission, albedo.a);
        }
        """;

    /// <summary>The shadow pass writes depth only; its colour goes nowhere.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
