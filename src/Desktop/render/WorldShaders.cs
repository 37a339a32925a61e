namespace DrivingSchool.Desktop.Render;

/// <summary>
/// The GLSL 330 sources of the world's two shaders. They stay within what Mesa's software rasteriser runs well:
/// per-vertex normals from flat-shaded meshes, one directional light, one exponential fog term.
/// </summary>
internal static class WorldShaders
{
    /// <summary>Passes the world position for fog and the world normal for light; attribute names are raylib's.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Sky-tinted ambient on every face (a little more on faces turned up) plus a soft sun, so shaded sides of a
    /// building stay readable and take the sky's cool tint while sunny sides warm up. Emissive draws (lamps, blob shadows) skip the light but not the fog, so distant
    /// things of every kind melt into the same horizon colour.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float emissive;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // Wrapped Lambert: walls turned a little away from the sun still catch some of it, as in overcast-soft
            // daylight, so facades read by colour rather than by a hard lit/unlit split.
            float sun = max((dot(n, -sunDirection) + 0.5) / 1.5, 0.0);
            float sky = 0.85 + 0.15 * n.y;
            vec3 light = ambientColor * 1.5 * sky + sunColor * 0.38 * sun;
            // Soft shoulder instead of a hard clip where sun and ambient add up past white.
            light = light / (1.0 + 0.3 * max(light - 1.0, 0.0));
            vec3 lit = mix(base.rgb * light, base.rgb, emissive);
            float d = length(fragPosition - viewPos) * fogDensity;
            float fog = 1.0 - exp(-d * d);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// The post-processing look: a warm grade, a gentle S-curve for contrast, a touch more colour and a soft vignette.
    /// Runs on raylib's default vertex shader, which supplies fragTexCoord and fragColor.
    /// </summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 viewSize;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            // Warm the mid-tones and highlights; leave the darks (and the blue of the sky) mostly alone.
            float lum = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(c, c * vec3(1.08, 1.02, 0.90), smoothstep(0.15, 0.8, lum) * (1.0 - 0.6 * max(c.b - c.r, 0.0)));
            c = clamp(c, 0.0, 1.0);
            c = mix(c, c * c * (3.0 - 2.0 * c), 0.4);
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, 1.12);
            vec2 p = fragTexCoord - 0.5;
            p.x *= viewSize.x / viewSize.y;
            float vignette = 1.0 - 0.32 * smoothstep(0.4, 1.05, length(p));
            finalColor = vec4(clamp(c * vignette, 0.0, 1.0), 1.0);
        }
        """;
}
