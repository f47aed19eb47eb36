namespace Skipvale.Desktop.Rendering;

/// <summary>GLSL 330 sources of the renderer's programs.</summary>
internal static class Shaders
{
    public const string litVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragLightSpace;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLightSpace = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string litFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragLightSpace;
        out vec4 finalColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        // The shadow map, bound by the material as its second map.
        uniform sampler2D texture1;
        uniform int shadowsOn;
        uniform float shadowTexel;
        uniform float shadowStrength;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 emission;
        // x: receives shadows, y: unlit, z: rim strength
        uniform vec4 surface;
        uniform int pointCount;
        uniform vec4 pointPosition[4];
        uniform vec4 pointColor[4];

        float Shadow(vec3 n, vec3 l)
        {
            vec3 p = fragLightSpace.xyz / fragLightSpace.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, l), 0.0, 1.0);
            float bias = 0.0006 + 0.0025 * slope;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float depth = texture(texture1, p.xy + vec2(x, y) * shadowTexel).r;
                    lit += (p.z - bias > depth) ? 0.0 : 1.0;
                }
            return mix(1.0 - shadowStrength, 1.0, lit / 9.0);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 color;
            if (surface.y > 0.5)
            {
                color = base.rgb + emission.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 v = normalize(viewPos - fragPosition);
                vec3 l = -sunDirection;
                float ndl = max(dot(n, l), 0.0);
                float shadow = 1.0;
                if (shadowsOn == 1 && surface.x > 0.5 && ndl > 0.0) shadow = Shadow(n, l);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 light = ambient + sunColor * ndl * shadow;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 toLight = pointPosition[i].xyz - fragPosition;
                    float d = length(toLight);
                    float fall = clamp(1.0 - d / pointPosition[i].w, 0.0, 1.0);
                    light += pointColor[i].rgb * max(dot(n, toLight / max(d, 0.0001)), 0.0) * fall * fall;
                }
                vec3 h = normalize(l + v);
                float spec = pow(max(dot(n, h), 0.0), 48.0) * 0.2 * ndl * shadow;
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * surface.z;
                color = base.rgb * light + sunColor * spec + rim * (ambientSky * 0.6 + sunColor * 0.4 * shadow) + emission.rgb;
            }
            if (fogOn == 1)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    public const string depthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string depthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public const string skyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string skyFragment = """
        #version 330
        out vec4 finalColor;
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 lens; // x: tan(fov / 2) * aspect, y: tan(fov / 2)
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * lens.x * camRight + ndc.y * lens.y * camUp);
            vec3 color;
            if (dir.y >= 0.0) color = mix(skyHorizon, skyTop, pow(dir.y, 0.55));
            else color = mix(skyHorizon, skyGround, pow(-dir.y, 0.35));
            float toSun = max(dot(dir, -sunDirection), 0.0);
            color += sunColor * (pow(toSun, 900.0) * 1.5 + pow(toSun, 12.0) * 0.12);
            finalColor = vec4(color, 1.0);
        }
        """;
}
