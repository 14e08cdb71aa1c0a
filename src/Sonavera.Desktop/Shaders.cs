namespace Sonavera.Desktop;

/// <summary>The GLSL 330 programs of the desktop renderer.</summary>
internal static class Shaders
{
    /// <summary>Every mesh material kind: Lambert with one directional and up to four point lights, or unlit.</summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 vWorld;
        out vec2 vUv;
        out vec3 vNormal;
        out vec4 vColor;
        void main()
        {
            vWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vUv = vertexTexCoord;
            vNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            vColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The mesh fragment program, compiled once for each mix of its switches that is drawn (see
    /// <see cref="MeshVariant"/>): LIT (Lambert and the roll-off towards white), POINTS (point
    /// lights), NIGHT (the city lights map), VERTEX_COLORS, TWO_SIDED, RIM and EDGE (a smooth
    /// outline: see below). A software renderer
    /// runs every instruction of a program for every pixel, so a part a material does not use is
    /// left out rather than skipped at run time.
    /// </summary>
    public const string MeshFragment = """
        in vec3 vWorld;
        in vec2 vUv;
        in vec3 vNormal;
        in vec4 vColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 tint;
        uniform vec4 emission;
        uniform vec4 nightLights;
        uniform vec4 rim;
        uniform vec4 uvST;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];
        out vec4 finalColor;
        vec3 shoulder(vec3 c)
        {
            // Unchanged below the knee; above it an exponential roll-off that approaches 0.97.
            const float k = 0.68;
            const float top = 0.97;
            vec3 over = max(c - k, 0.0);
            return min(c, vec3(k)) + (top - k) * (1.0 - exp(-over / (top - k)));
        }
        void main()
        {
            // Scene texture coordinates have v = 0 at the bottom row of the image.
            vec2 uv = vUv * uvST.xy + uvST.zw;
            vec4 base = texture(texture0, vec2(uv.x, 1.0 - uv.y)) * tint;
        #ifdef VERTEX_COLORS
            base *= vColor;
        #endif
            vec3 color = base.rgb;
        #if defined(LIT) || defined(RIM) || defined(EDGE)
            vec3 n = normalize(vNormal);
        #endif
        #if defined(RIM) || defined(TWO_SIDED) || defined(EDGE)
            vec3 v = normalize(viewPos - vWorld);
        #endif
        #if defined(TWO_SIDED) && (defined(LIT) || defined(RIM))
            if (dot(n, v) < 0.0) n = -n;
        #endif
        #ifdef LIT
            float sun = dot(n, -lightDir);
            vec3 light = ambient + lightColor * max(sun, 0.0);
        #ifdef POINTS
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPosRange[i].xyz - vWorld;
                float dist = length(d);
                float fall = clamp(1.0 - dist / max(pointPosRange[i].w, 1e-4), 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dist, 1e-4)), 0.0) * fall * fall;
            }
        #endif
            color *= light;
        #ifdef NIGHT
            // City lights on the night side, fading in across the terminator.
            float dark = 1.0 - smoothstep(-0.1, 0.12, sun);
            // The day side, most of what is seen, reads no second picture.
            if (dark > 0.0)
                color += texture(texture1, vec2(uv.x, 1.0 - uv.y)).rgb * nightLights.rgb * (nightLights.a * dark);
        #endif
        #endif
        #ifdef RIM
            float edge = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), max(rim.a, 0.01));
            color += rim.rgb * edge;
        #endif
            color += emission.rgb;
        #ifdef LIT
            // Lit surfaces roll off softly towards white instead of clipping, so a bright map in
            // full light (deserts, ice) keeps its detail.
            color = shoulder(color);
        #endif
        #ifdef EDGE
            // Where a curved surface turns away from the eye, n·v falls to 0 at its outline, and
            // for a round body n·v over twice its change per pixel is the distance to the outline in
            // pixels: the last pixel fades out, blended over what lies behind. Flat faces (no change)
            // keep their full cover.
            float facing = dot(n, v);
            float perPixel = length(vec2(dFdx(facing), dFdy(facing)));
            base.a *= clamp(0.5 * facing / max(perPixel, 1e-6), 0.0, 1.0);
        #endif
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>The switches of <see cref="MeshFragment"/>, one bit each.</summary>
    [Flags]
    public enum MeshVariant
    {
        None = 0, Lit = 1, Points = 2, Night = 4, VertexColors = 8, TwoSided = 16, Rim = 32, Edge = 64,
    }

    /// <summary>The mesh fragment program with the switches of <paramref name="variant"/> on.</summary>
    public static string MeshFragmentFor(MeshVariant variant)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        if (variant.HasFlag(MeshVariant.Lit)) defines.Append("#define LIT\n");
        if (variant.HasFlag(MeshVariant.Points)) defines.Append("#define POINTS\n");
        if (variant.HasFlag(MeshVariant.Night)) defines.Append("#define NIGHT\n");
        if (variant.HasFlag(MeshVariant.VertexColors)) defines.Append("#define VERTEX_COLORS\n");
        if (variant.HasFlag(MeshVariant.TwoSided)) defines.Append("#define TWO_SIDED\n");
        if (variant.HasFlag(MeshVariant.Rim)) defines.Append("#define RIM\n");
        if (variant.HasFlag(MeshVariant.Edge)) defines.Append("#define EDGE\n");
        return defines + MeshFragment;
    }

    /// <summary>
    /// Noise for dithering, from an integer hash of the pixel: `dither` is triangular noise of ±1
    /// step of an 8-bit channel; added to a slow gradient it turns the gradient's steps into a fine
    /// grain, so no bands show. `grain` is the same noise shifted to 0..2 steps, for a colour that
    /// is blended over the picture (a negative colour would be cut off).
    /// </summary>
    public const string DitherFunction = """
        float hash01(vec2 p)
        {
            uvec2 q = uvec2(ivec2(p)) * uvec2(1597334673u, 3812015801u);
            uint n = (q.x ^ q.y) * 1597334673u;
            return float(n) * (1.0 / 4294967296.0);
        }
        float grain(vec2 p) { return (hash01(p) + hash01(p + vec2(1031.0, 2417.0))) / 255.0; }
        vec3 dither(vec2 p) { return vec3(grain(p) - 1.0 / 255.0); }
        """;

    /// <summary>The program text with <see cref="DitherFunction"/> in place of its marker line "DITHER".</summary>
    public static string WithDither(string program) => program.Replace("DITHER", DitherFunction);

    /// <summary>The colour of the vertices, plus a grain of dither (the space gradient).</summary>
    public const string BackdropFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        DITHER
        void main()
        {
            finalColor = vec4(fragColor.rgb + dither(gl_FragCoord.xy), fragColor.a);
        }
        """;

    /// <summary>
    /// The bright pass and a soft 2-D blur in one: nine bilinear taps of the objects' small picture
    /// on a 3 × 3 grid (about 6 × 6 texels; none past <c>uvMax</c>), each kept where brighter than
    /// the threshold (with a soft knee), weighed 4 : 2 : 1 from the middle out.
    /// </summary>
    public const string BrightBlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        uniform vec2 uvMax;
        uniform float threshold;
        uniform float knee;
        out vec4 finalColor;
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, min(uv, uvMax)).rgb;
            float br = max(c.r, max(c.g, c.b));
            float k = max(knee, 1e-4);
            float soft = clamp(br - threshold + k, 0.0, 2.0 * k);
            soft = soft * soft / (4.0 * k);
            return c * (max(soft, br - threshold) / max(br, 1e-4));
        }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = bright(uv) * 0.25;
            c += (bright(uv + vec2(step.x, 0.0)) + bright(uv - vec2(step.x, 0.0))
                + bright(uv + vec2(0.0, step.y)) + bright(uv - vec2(0.0, step.y))) * 0.125;
            c += (bright(uv + step) + bright(uv - step)
                + bright(uv + vec2(step.x, -step.y)) + bright(uv - vec2(step.x, -step.y))) * 0.0625;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The glow (a quarter-size picture, filtered up), to be laid over the window through a screen
    /// (c + g (1 − c)). Reads stop at <c>glowMax</c>, the last texel worked out this frame.
    /// </summary>
    public const string GlowFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 glowMax;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(clamp(texture(texture0, min(fragTexCoord, glowMax)).rgb * intensity, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>
    /// A line's band with a smooth edge: the cover of each pixel by a band of the line's width,
    /// worked out from the distance to its middle. The band's texture coordinates carry, in pixels,
    /// the signed distance across (x) and half the line's width (y); the band is drawn half a pixel
    /// wider each side, so a line thinner than a pixel is an even faint line, not broken dots.
    /// </summary>
    public const string LineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float halfWidth = fragTexCoord.y;
            float cover = clamp(min(min(2.0 * halfWidth, 1.0), halfWidth + 0.5 - abs(fragTexCoord.x)), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * cover);
        }
        """;

    /// <summary>
    /// A flat colour laid over the picture (the popup dim) with a grain of dither: over a dark
    /// gradient the dim leaves only a few levels, which would show as wide bands.
    /// </summary>
    public const string ScrimFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        DITHER
        void main()
        {
            // The blend keeps colour × alpha, so the grain is divided by alpha to land at 0..2 steps.
            finalColor = vec4(fragColor.rgb + vec3(grain(gl_FragCoord.xy)) / max(fragColor.a, 0.05), fragColor.a);
        }
        """;

    /// <summary>A texture clipped to a rounded rectangle, with a one-pixel soft edge.</summary>
    public const string RoundedImageFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 rect;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            vec2 halfSize = rect.zw * 0.5;
            vec2 q = abs(gl_FragCoord.xy - (rect.xy + halfSize)) - halfSize + radius;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            vec4 t = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(t.rgb, t.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;
}
