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
        uniform vec3 viewPos;
        uniform float shadowTexel;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragToEye;
        out vec3 fragShadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragToEye = viewPos - world.xyz;
            // The light's projection is orthographic, so its coordinates are linear across a triangle.
            vec3 p = (lightVP * world).xyz * 0.5 + 0.5;
            fragShadow = p;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same for batches of one mesh and material: each copy's model matrix comes per copy.
    public const string litVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec3 viewPos;
        uniform float shadowTexel;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragToEye;
        out vec3 fragShadow;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // Inverse transpose of a rotation-and-scale matrix without inverting it: divide by the squared axis scales.
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / scale2));
            fragToEye = viewPos - world.xyz;
            // The light's projection is orthographic, so its coordinates are linear across a triangle.
            vec3 p = (lightVP * world).xyz * 0.5 + 0.5;
            fragShadow = p;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The lit surface program with only the features asked for compiled in. Mesa's software renderer
    /// shades blocks of pixels together and steps through a branch a uniform switches off, so a
    /// feature left in costs part of its work on every pixel (measured: about a fifth of a level's
    /// frame for the picture fetch and the point-light loop); compiled out, it costs nothing.
    /// </summary>
    /// <param name="packedShadows">
    /// Reads a shadow map packed into a colour picture (see <see cref="ShadowMap"/>) with four taps compared by hand,
    /// instead of a depth map with one filtered comparison.
    /// </param>
    public static string LitFragment(bool textured, bool pointLights, bool packedShadows = false) =>
        litFragment.Replace("#version 330\n", "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (pointLights ? "#define POINT_LIGHTS\n" : "")
            + (packedShadows ? "#define PACKED_SHADOWS\n" : ""));

    /// <summary>Every feature compiled in, each switched by its uniform.</summary>
    public static string LitFragmentFull(bool packedShadows) => LitFragment(textured: true, pointLights: true, packedShadows);

    private const string litFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragToEye;
        in vec3 fragShadow;
        out vec4 finalColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        #ifdef PACKED_SHADOWS
        uniform sampler2D shadowMap;
        #else
        uniform sampler2DShadow shadowMap;
        #endif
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
        // x: where fog starts, y: 1 / the distance over which it thickens
        uniform vec2 fogScale;
        uniform vec4 emission;
        // x: receives shadows, y: unlit, z: rim strength
        uniform vec4 surface;
        // 1 when the material has a picture; otherwise the picture is not fetched at all.
        uniform int useTexture;
        uniform int pointCount;
        uniform vec4 pointPosition[4];
        uniform vec4 pointColor[4];

        // ndl: the sun's light on the surface, more than 0.
        float Shadow(float ndl)
        {
            vec3 p = fragShadow;
            vec2 off = abs(p.xy - 0.5);
            if (max(off.x, off.y) >= 0.5 - 2.0 * shadowTexel || p.z >= 1.0) return 1.0;
            float d = p.z - (0.0006 + 0.0025 * (1.0 - ndl));
        #ifdef PACKED_SHADOWS
            // Four taps on a rotated square soften the edge at half the cost of a 3x3 kernel.
            const vec3 unpack = vec3(1.0, 1.0 / 255.0, 1.0 / 65025.0);
            float lit = step(d, dot(texture(shadowMap, p.xy + vec2(-0.35, -0.95) * shadowTexel).rgb, unpack))
                      + step(d, dot(texture(shadowMap, p.xy + vec2(0.95, -0.35) * shadowTexel).rgb, unpack))
                      + step(d, dot(texture(shadowMap, p.xy + vec2(0.35, 0.95) * shadowTexel).rgb, unpack))
                      + step(d, dot(texture(shadowMap, p.xy + vec2(-0.95, 0.35) * shadowTexel).rgb, unpack));
            return mix(1.0 - shadowStrength, 1.0, lit * 0.25);
        #else
            // One lookup compares the four nearest depths and blends the results by distance, which softens the edge.
            return mix(1.0 - shadowStrength, 1.0, texture(shadowMap, vec3(p.xy, d)));
        #endif
        }

        void main()
        {
            vec4 base = colDiffuse;
        #ifdef TEXTURED
            if (useTexture == 1) base *= texture(texture0, fragTexCoord);
        #endif
            float eyeDistance = length(fragToEye);
            vec3 color;
            if (surface.y > 0.5)
            {
                color = base.rgb + emission.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 v = fragToEye / eyeDistance;
                vec3 l = -sunDirection;
                float ndl = max(dot(n, l), 0.0);
                float shadow = 1.0;
                if (shadowsOn == 1 && surface.x > 0.5 && ndl > 0.0) shadow = Shadow(ndl);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 light = ambient + sunColor * ndl * shadow;
            #ifdef POINT_LIGHTS
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 toLight = pointPosition[i].xyz - fragPosition;
                    float d = length(toLight);
                    float fall = clamp(1.0 - d / pointPosition[i].w, 0.0, 1.0);
                    light += pointColor[i].rgb * max(dot(n, toLight / max(d, 0.0001)), 0.0) * fall * fall;
                }
            #endif
                // Powers by repeated products: the general power function is slow on software renderers.
                vec3 h = normalize(l + v);
                float s1 = max(dot(n, h), 0.0);
                float s2 = s1 * s1;
                float s4 = s2 * s2;
                float s8 = s4 * s4;
                float s16 = s8 * s8;
                float specular = s16 * s16 * s16 * 0.2 * ndl * shadow;
                float edge = 1.0 - max(dot(n, v), 0.0);
                float rim = edge * edge * edge * surface.z;
                color = base.rgb * light + sunColor * specular + rim * (ambientSky * 0.6 + sunColor * 0.4 * shadow) + emission.rgb;
            }
            if (fogOn == 1)
            {
                float f = clamp((eyeDistance - fogScale.x) * fogScale.y, 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    // Shadow casters are drawn in batches of one mesh, each copy placed by its own model matrix, which
    // sits at attribute slots of its own (10 to 13), clear of the mesh's other attributes.
    public const int instanceLocation = 10;

    public const string depthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    // Casters into a map of depth alone: the depth test writes all there is.
    public const string depthOnlyFragment = """
        #version 330
        void main()
        {
        }
        """;

    public const string depthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            // Depth 0..1 spread over three bytes.
            vec3 bytes = fract(gl_FragCoord.z * vec3(1.0, 255.0, 65025.0));
            bytes -= bytes.yzz * vec3(1.0 / 255.0, 1.0 / 255.0, 0.0);
            finalColor = vec4(bytes, 1.0);
        }
        """;

    // The sky is drawn after the solid scene, as a screen-filling quad given in device coordinates at
    // the far end of the depth range, so only pixels that nothing covers are shaded.
    public const string skyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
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
            if (dir.y >= 0.0) color = mix(skyHorizon, skyTop, sqrt(dir.y));
            else color = mix(skyHorizon, skyGround, sqrt(sqrt(-dir.y)));
            float s1 = max(dot(dir, -sunDirection), 0.0);
            float s2 = s1 * s1;
            float s4 = s2 * s2;
            float s12 = s4 * s4 * s4;
            float s1024 = s12;
            for (int i = 0; i < 7; i++) s1024 *= s1024;
            color += sunColor * (s1024 * 1.5 + s12 * 0.12);
            finalColor = vec4(color, 1.0);
        }
        """;
}
