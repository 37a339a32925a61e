namespace DrivingSchool.Desktop.Render;

/// <summary>
/// The GLSL 330 sources of the world's two shaders. They stay within what Mesa's software rasteriser runs well:
/// per-vertex normals from flat-shaded meshes, one directional light, one exponential fog term.
/// </summary>
internal static class WorldShaders
{
    /// <summary>
    /// Lights each vertex: the meshes are flat-shaded (every face has its own vertices and one normal), so light
    /// worked out per vertex is the same as per pixel, and the fragment shader is left with the fog alone, which is
    /// what a software rasteriser pays for per pixel. Sky-tinted ambient on every face (a little more on faces
    /// turned up) plus a soft sun, so shaded sides of a building stay readable and take the sky's cool tint while
    /// sunny sides warm up. Emissive draws (lamps) skip the light but not the fog. Attribute names are raylib's.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float emissive;
        out vec3 fragOffset;
        out vec4 fragColor;
        void main()
        {
            vec4 base = colDiffuse * vertexColor;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Wrapped Lambert: walls turned a little away from the sun still catch some of it, as in overcast-soft
            // daylight, so facades read by colour rather than by a hard lit/unlit split.
            float sun = max((dot(n, -sunDirection) + 0.5) / 1.5, 0.0);
            float sky = 0.85 + 0.15 * n.y;
            vec3 light = ambientColor * 1.5 * sky + sunColor * 0.38 * sun;
            // Soft shoulder instead of a hard clip where sun and ambient add up past white.
            light = light / (1.0 + 0.3 * max(light - 1.0, 0.0));
            fragColor = vec4(mix(base.rgb * light, base.rgb, emissive), base.a);
            fragOffset = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Fogs the lit colour by the distance from the eye, so distant things of every kind melt into the horizon colour.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragOffset;
        in vec4 fragColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragOffset) * fogDensity;
            finalColor = vec4(mix(fragColor.rgb, fogColor, 1.0 - exp(-d * d)), fragColor.a);
        }
        """;

    /// <summary>
    /// The sky's gradient: its vertex colours as they are, with no texture to sample, drawn unblended. On a software
    /// rasteriser the sky band is a good part of the window, and raylib's own shader samples a white texture and
    /// blends every one of its pixels.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Blob shadows: the soft round texture, darkened by the tint, fading into the fog like the ground under it.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 viewPos;
        out vec2 fragTexCoord;
        out vec3 fragOffset;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragOffset = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragOffset;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            float d = length(fragOffset) * fogDensity;
            finalColor = vec4(mix(base.rgb, fogColor, 1.0 - exp(-d * d)), base.a);
        }
        """;

    /// <summary>
    /// The edge filter for pictures drawn without MSAA, run as the scene is put on screen: where the luma of the
    /// four neighbours spans a visible step, the pixel is blended half a texel across the edge (one bilinear tap),
    /// by how far it stands out of its neighbourhood. Six taps a pixel: a fraction of what 4× MSAA costs a
    /// software rasteriser, and it softens the stair steps of roofs, kerbs and road lines.
    /// </summary>
    private const string EdgeFilter = """
        uniform vec2 texel;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 smoothEdges(sampler2D image, vec2 uv)
        {
            vec3 m = texture(image, uv).rgb;
            float lm = luma(m);
            float ln = luma(texture(image, uv - vec2(0.0, texel.y)).rgb);
            float ls = luma(texture(image, uv + vec2(0.0, texel.y)).rgb);
            float lw = luma(texture(image, uv - vec2(texel.x, 0.0)).rgb);
            float le = luma(texture(image, uv + vec2(texel.x, 0.0)).rgb);
            float lo = min(lm, min(min(ln, ls), min(lw, le)));
            float hi = max(lm, max(max(ln, ls), max(lw, le)));
            float range = hi - lo;
            if (range < max(0.04, hi * 0.1)) return m;
            bool across = abs(ln + ls - 2.0 * lm) >= abs(lw + le - 2.0 * lm);
            vec2 step = across ? vec2(0.0, texel.y) : vec2(texel.x, 0.0);
            float back = across ? ln : lw;
            float ahead = across ? ls : le;
            vec2 offset = abs(back - lm) >= abs(ahead - lm) ? -step : step;
            float t = clamp(abs((ln + ls + lw + le) * 0.25 - lm) / range, 0.0, 1.0);
            t = t * t * (3.0 - 2.0 * t);
            vec3 other = texture(image, uv + offset * 0.5).rgb;
            return mix(m, other, min(0.5 + 0.5 * t, 1.0));
        }
        """;

    /// <summary>The scene put on screen through the edge filter alone. Runs on raylib's default vertex shader.</summary>
    public const string EdgeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        """ + EdgeFilter + """
        void main()
        {
            finalColor = vec4(smoothEdges(texture0, fragTexCoord), 1.0);
        }
        """;

    /// <summary>
    /// The post-processing look: a warm grade, a gentle S-curve for contrast, a touch more colour and a soft vignette,
    /// over the edge-filtered scene when <c>edges</c> is 1. Runs on raylib's default vertex shader.
    /// </summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 viewSize;
        uniform float edges;
        out vec4 finalColor;
        """ + EdgeFilter + """
        void main()
        {
            vec3 c = edges > 0.5 ? smoothEdges(texture0, fragTexCoord) : texture(texture0, fragTexCoord).rgb;
            // Warm the mid-tones and highlights; leave the darks (and the blue of the sky) mostly alone.
            float lum = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(c, c * vec3(1.08, 1.02, 0.90), smoothstep(0.15, 0.8, lum) * (1.0 - 0.6 * max(c.b - c.r, 0.0)));
            c = clamp(c, 0.0, 1.0);
            c = mix(c, c * c * (3.0 - 2.0 * c), 0.4);
            float grey = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(grey), c, 1.12);
            vec2 p = fragTexCoord - 0.5;
            p.x *= viewSize.x / viewSize.y;
            float vignette = 1.0 - 0.32 * smoothstep(0.4, 1.05, length(p));
            finalColor = vec4(clamp(c * vignette, 0.0, 1.0), 1.0);
        }
        """;
}
