namespace Rotfall.Platform.Backends;

/// <summary>GLSL 330 sources of the lighting shader (compiled per <see cref="Rendering.ShaderVariant"/>), the shadow depth pass and the sky.</summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 8;

    // The lighting shader's features are chosen by the variant's #define lines (ShaderVariant): POINT_LIGHTS,
    // SHADOWS with SHADOW_FILTER, SPECULAR and FOG. What a variant leaves out is not in its program at all.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        // The same as the depth shader's, bit for bit, so the lit pass matches a depth pre-pass exactly.
        invariant gl_Position;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec4 fragLightPos;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragNormal = n;
            fragColor = vertexColor;
        #ifdef SHADOWS
            fragLightPos = lightVP * vec4(world.xyz + n * shadowNormalOffset, 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 emission;
        uniform vec4 surface;
        out vec4 finalColor;
        #if POINT_LIGHTS > 0
        uniform int pointCount;
        uniform vec4 pointPos[POINT_LIGHTS];
        uniform vec4 pointColor[POINT_LIGHTS];
        #endif
        #ifdef FOG
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        #endif
        #ifdef SHADOWS
        in vec4 fragLightPos;
        uniform sampler2D shadowMap;
        uniform int shadowOn;
        uniform float shadowTexel;
        uniform float shadowBias;

        float sunShadow(float ndl)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = shadowBias * (1.0 + 2.0 * (1.0 - ndl));
            float lit = 0.0;
            for (int x = -SHADOW_FILTER; x <= SHADOW_FILTER; x++)
            {
                for (int y = -SHADOW_FILTER; y <= SHADOW_FILTER; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            }
            // Fade out towards the edge of the shadowed area instead of stopping at a visible line.
            vec2 edge = abs(p.xy - 0.5) * 2.0;
            float fade = smoothstep(0.85, 1.0, max(edge.x, edge.y));
            float taps = float((2 * SHADOW_FILTER + 1) * (2 * SHADOW_FILTER + 1));
            return mix(lit / taps, 1.0, fade);
        }
        #endif

        // Bright light rolls off softly instead of clipping to white (skin in full sun keeps its colour).
        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - 0.75, 0.0);
            return min(c, vec3(0.75)) + 0.25 * (1.0 - exp(-over / 0.25));
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * colDiffuse * fragColor;
            vec3 color;
            if (surface.y > 0.5)
            {
                color = base.rgb + emission.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                // Double-sided surfaces light their back from behind; surface.w < 0 marks a mirrored object,
                // whose visible faces the rasteriser counts as back faces.
                if (surface.w != 0.0 && gl_FrontFacing == (surface.w < 0.0)) n = -n;
                vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float ndl = max(dot(n, -sunDir), 0.0);
                float shade = 1.0;
        #ifdef SHADOWS
                if (shadowOn == 1 && surface.z > 0.5 && ndl > 0.0) shade = sunShadow(ndl);
        #endif
                light += sunColor * ndl * shade;
                vec3 specular = vec3(0.0);
        #ifdef SPECULAR
                if (surface.x > 0.0)
                {
                    vec3 v = normalize(viewPos - fragPosition);
                    vec3 h = normalize(v - sunDir);
                    float power = mix(8.0, 128.0, surface.x);
                    specular = sunColor * pow(max(dot(n, h), 0.0), power) * surface.x * shade;
                }
        #endif
        #if POINT_LIGHTS > 0
                for (int i = 0; i < POINT_LIGHTS; i++)
                {
                    if (i >= pointCount) break;
                    vec3 toLight = pointPos[i].xyz - fragPosition;
                    float d2 = dot(toLight, toLight);
                    float r = pointPos[i].w;
                    float att = clamp(1.0 - d2 / (r * r), 0.0, 1.0);
                    att *= att;
                    vec3 l = toLight * inversesqrt(max(d2, 1e-6));
                    light += pointColor[i].rgb * max(dot(n, l), 0.0) * att;
                }
        #endif
                color = shoulder(base.rgb * light + specular + emission.rgb);
            }
        #ifdef FOG
            float dist = length(viewPos - fragPosition);
            float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, f * f * (3.0 - 2.0 * f));
        #endif
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    // The sky is drawn after the opaque meshes as a quad at the far end of the depth range, so only pixels
    // nothing covers run its fragment shader.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec4 viewport;
        uniform vec3 camPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunDisc;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - camPos);
            float h = dir.y;
            vec3 c;
            if (h >= 0.0) c = mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.6));
            else c = mix(skyHorizon, skyGround, pow(clamp(-h * 4.0, 0.0, 1.0), 0.7));
            if (sunDisc > 0.5)
            {
                float s = max(dot(dir, -sunDir), 0.0);
                c += sunColor * (pow(s, 900.0) * 3.0 + pow(s, 16.0) * 0.18);
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
