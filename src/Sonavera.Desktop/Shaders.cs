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

    public const string MeshFragment = """
        #version 330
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
        uniform int lit;
        uniform int vertexColors;
        uniform int twoSided;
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
            if (vertexColors == 1) base *= vColor;
            vec3 color = base.rgb;
            vec3 v = normalize(viewPos - vWorld);
            vec3 n = normalize(vNormal);
            if (twoSided == 1 && dot(n, v) < 0.0) n = -n;
            if (lit == 1)
            {
                vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
                for (int i = 0; i < 4; i++)
                {
                    if (i >= pointCount) break;
                    vec3 d = pointPosRange[i].xyz - vWorld;
                    float dist = length(d);
                    float fall = clamp(1.0 - dist / max(pointPosRange[i].w, 1e-4), 0.0, 1.0);
                    light += pointColor[i] * max(dot(n, d / max(dist, 1e-4)), 0.0) * fall * fall;
                }
                color *= light;
                // City lights on the night side, fading in across the terminator.
                if (nightLights.a > 0.0)
                {
                    float dark = 1.0 - smoothstep(-0.1, 0.12, dot(n, -lightDir));
                    // The day side, most of what is seen, reads no second picture.
                    if (dark > 0.0)
                        color += texture(texture1, vec2(uv.x, 1.0 - uv.y)).rgb * nightLights.rgb * (nightLights.a * dark);
                }
            }
            float edge = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), max(rim.a, 0.01));
            color += rim.rgb * edge + emission.rgb;
            // Lit surfaces roll off softly towards white instead of clipping, so a bright map in
            // full light (deserts, ice) keeps its detail.
            if (lit == 1) color = shoulder(color);
            finalColor = vec4(color, base.a);
        }
        """;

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
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = texture(texture0, uv + texel * vec2(-1.0, -1.0)).rgb
                   + texture(texture0, uv + texel * vec2( 1.0, -1.0)).rgb
                   + texture(texture0, uv + texel * vec2(-1.0,  1.0)).rgb
                   + texture(texture0, uv + texel * vec2( 1.0,  1.0)).rgb;
            c *= 0.25;
            float br = max(c.r, max(c.g, c.b));
            float k = max(knee, 1e-4);
            float soft = clamp(br - threshold + k, 0.0, 2.0 * k);
            soft = soft * soft / (4.0 * k);
            float contrib = max(soft, br - threshold) / max(br, 1e-4);
            finalColor = vec4(c * contrib, 1.0);
        }
        """;

    /// <summary>A soft 2-D blur in one pass: nine bilinear taps on a 3 × 3 grid (about 6 × 6 texels).</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = texture(texture0, uv).rgb * 0.25;
            c += (texture(texture0, uv + vec2(step.x, 0.0)).rgb + texture(texture0, uv - vec2(step.x, 0.0)).rgb
                + texture(texture0, uv + vec2(0.0, step.y)).rgb + texture(texture0, uv - vec2(0.0, step.y)).rgb) * 0.125;
            c += (texture(texture0, uv + step).rgb + texture(texture0, uv - step).rgb
                + texture(texture0, uv + vec2(step.x, -step.y)).rgb + texture(texture0, uv - vec2(step.x, -step.y)).rgb) * 0.0625;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The picture plus its glow, with optional edge smoothing. The picture is read pixel by pixel
    /// (texelFetch: the target has the picture's size), which software renderers do much faster
    /// than filtered reads; only the quarter-size glow is filtered.
    /// </summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec2 texel;
        uniform float intensity;
        uniform int smoothEdges;
        uniform int backdrop;
        uniform vec3 centreColor;
        uniform vec3 edgeColor;
        uniform vec2 size;
        out vec4 finalColor;
        DITHER
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(ivec2 p) { return texelFetch(texture0, p, 0).rgb; }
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
            // Empty space (nothing drawn there) has no edges to smooth.
            if (smoothEdges == 1 && px.a > 0.0) c = smoothed(p, c);
            if (backdrop == 1 && px.a < 1.0)
            {
                // Deep space behind what the scene left open: a radial gradient.
                vec2 ndc = gl_FragCoord.xy / size * 2.0 - 1.0;
                float aspect = size.x / size.y;
                float r = clamp(length(ndc * vec2(aspect, 1.0)) / length(vec2(aspect, 1.0)), 0.0, 1.0);
                c += (mix(centreColor, edgeColor, r * r * (3.0 - 2.0 * r)) + dither(gl_FragCoord.xy)) * (1.0 - px.a);
            }
            // The glow is laid on as light through a screen: it brightens dark and mid tones
            // fully and bright ones less and less, so it never pushes the picture into white.
            if (intensity > 0.0)
            {
                vec3 g = clamp(texture(texture1, fragTexCoord).rgb * intensity, 0.0, 1.0);
                c = c + g * (1.0 - clamp(c, 0.0, 1.0));
            }
            finalColor = vec4(c, 1.0);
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
