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
    /// lights), NIGHT (the city lights map), VERTEX_COLORS, TWO_SIDED and RIM. A software renderer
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
        #if defined(LIT) || defined(RIM)
            vec3 n = normalize(vNormal);
        #endif
        #if defined(RIM) || defined(TWO_SIDED)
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
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>The switches of <see cref="MeshFragment"/>, one bit each.</summary>
    [Flags]
    public enum MeshVariant
    {
        None = 0, Lit = 1, Points = 2, Night = 4, VertexColors = 8, TwoSided = 16, Rim = 32,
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

    /// <summary>Keeps what is brighter than the threshold (with a soft knee), averaging 4 bilinear taps.</summary>
    public const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        uniform float knee;
        out vec4 finalColor;
        vec3 at(vec2 uv) { return texture(texture0, uv).rgb; }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = at(uv + texel * vec2(-1.0, -1.0))
                   + at(uv + texel * vec2( 1.0, -1.0))
                   + at(uv + texel * vec2(-1.0,  1.0))
                   + at(uv + texel * vec2( 1.0,  1.0));
            c *= 0.25;
            float br = max(c.r, max(c.g, c.b));
            float k = max(knee, 1e-4);
            float soft = clamp(br - threshold + k, 0.0, 2.0 * k);
            soft = soft * soft / (4.0 * k);
            float contrib = max(soft, br - threshold) / max(br, 1e-4);
            finalColor = vec4(c * contrib, 1.0);
        }
        """;

    /// <summary>A soft 2-D blur in one pass: nine bilinear taps on a 3 × 3 grid (about 6 × 6 texels), none past <c>uvMax</c>.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        uniform vec2 uvMax;
        out vec4 finalColor;
        vec3 at(vec2 uv) { return texture(texture0, min(uv, uvMax)).rgb; }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = at(uv) * 0.25;
            c += (at(uv + vec2(step.x, 0.0)) + at(uv - vec2(step.x, 0.0))
                + at(uv + vec2(0.0, step.y)) + at(uv - vec2(0.0, step.y))) * 0.125;
            c += (at(uv + step) + at(uv - step)
                + at(uv + vec2(step.x, -step.y)) + at(uv - vec2(step.x, -step.y))) * 0.0625;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The objects' picture (drawn over transparent, so its colour is already weighed by its cover)
    /// plus its glow, with optional edge smoothing, to be laid over the backdrop with premultiplied
    /// blending. The picture is read pixel by pixel (texelFetch: it has the window's size), which
    /// software renderers do much faster than filtered reads; only the quarter-size glow is filtered.
    /// The glow brightens what lies under it as light through a screen would; where the objects
    /// leave the backdrop open, the backdrop is dimmed by the glow's strongest channel so the sum
    /// keeps to the same screen. A pixel with nothing drawn and no glow is dropped before any of
    /// that (the blend would keep the backdrop as it is), so the sky inside the area costs little.
    /// </summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec2 last;
        uniform vec2 glowMax;
        uniform float intensity;
        uniform int smoothEdges;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(ivec2 p) { return texelFetch(texture0, clamp(p, ivec2(0), ivec2(last)), 0).rgb; }
        vec3 smoothed(ivec2 p, vec3 m)
        {
            // A light edge smoothing: find the edge across the four neighbours and blend a little
            // towards the side it runs along. Isolated points (stars, particles) are left alone.
            vec3 n = at(p + ivec2(0, 1)), s = at(p + ivec2(0, -1)), e = at(p + ivec2(1, 0)), w = at(p + ivec2(-1, 0));
            float lM = luma(m), lN = luma(n), lS = luma(s), lE = luma(e), lW = luma(w);
            float lo = min(min(lN, lS), min(lE, lW)), hi = max(max(lN, lS), max(lE, lW));
            float range = max(hi, lM) - min(lo, lM);
            if (range < max(0.04, max(hi, lM) * 0.15)) return m;
            if (lM > hi + range * 0.35 || lM < lo - range * 0.35) return m;
            bool horizontal = abs(lN + lS - 2.0 * lM) >= abs(lE + lW - 2.0 * lM);
            float l1 = horizontal ? lN : lW, l2 = horizontal ? lS : lE;
            vec3 other = abs(l1 - lM) >= abs(l2 - lM) ? (horizontal ? n : w) : (horizontal ? s : e);
            float sub = clamp(abs((lN + lS + lE + lW) * 0.25 - lM) / range, 0.0, 1.0);
            sub = sub * sub * (3.0 - 2.0 * sub);
            return mix(m, other, 0.5 * sub);
        }
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec4 px = texelFetch(texture0, p, 0);
            vec3 c = px.rgb;
            float cover = clamp(px.a, 0.0, 1.0);
            vec3 g = intensity > 0.0 ? clamp(texture(texture1, min(fragTexCoord, glowMax)).rgb * intensity, 0.0, 1.0) : vec3(0.0);
            float glow = max(g.r, max(g.g, g.b));
            // Nothing drawn and no glow: the blend would leave the backdrop as it is.
            if (px.a <= 0.0 && glow <= 0.0) discard;
            // Empty space (nothing drawn there) has no edges to smooth.
            if (smoothEdges == 1 && px.a > 0.0) c = smoothed(p, c);
            c = c + g * (1.0 - clamp(c, 0.0, 1.0));
            cover = 1.0 - (1.0 - cover) * (1.0 - glow);
            finalColor = vec4(c, cover);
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
