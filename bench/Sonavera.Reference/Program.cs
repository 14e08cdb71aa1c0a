using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sonavera.Reference;

/// <summary>
/// The bare picture the app's Earth view is measured against: the app's Earth texture on a sphere
/// as large on screen as the app's globe, lit per pixel (Lambert), over a vertical gradient with
/// 700 stars and one line of text, drawn straight to the window with no post-processing.
/// <code>
/// Sonavera.Reference [--size WxH] [--bench-frames N | --frames N] [--wait-events] [--screenshot FILE.png]
/// </code>
/// --bench-frames runs N frames without waiting for the display and prints the frame times in the
/// same form as the app's --bench-frames; without it the loop is paced by the display (60 Hz) and
/// redraws every frame, or with --wait-events waits for input between frames (the floor for idle).
/// </summary>
public static class Program
{
    /// <summary>The globe's radius on screen as a share of the window height (the app's Earth view).</summary>
    const float GlobeRadiusShare = 0.233f;
    const float FieldOfView = 45f;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDir), 0.0);
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(texel.rgb * (0.08 + 0.92 * lambert), 1.0);
        }
        """;

    public static int Main(string[] args)
    {
        int width = 1600, height = 900, benchFrames = 0, frames = 0;
        bool waitEvents = false;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size":
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--bench-frames": benchFrames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--wait-events": waitEvents = true; break;
                case "--screenshot": shot = args[++i]; break;
                default:
                    Console.Error.WriteLine($"Sonavera.Reference: unknown option {args[i]}");
                    return 2;
            }
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        if (benchFrames == 0) SetConfigFlags(ConfigFlags.VSyncHint);
        InitWindow(width, height, "Sonavera reference");
        SetTargetFPS(benchFrames > 0 ? 0 : 60);
        if (waitEvents) EnableEventWaiting();

        // Uploaded as the app uploads it: RGBA, with mipmaps, read from the nearest level.
        var image = LoadImage(FindAsset("assets/textures/earth.jpg"));
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        var sphere = LoadModelFromMesh(GenMeshSphere(1f, 48, 96));
        sphere.Transform = Raymath.MatrixRotateZ(MathF.PI / 2f) * Raymath.MatrixRotateX(-MathF.PI / 2f);   // the poles up and down
        var shader = LoadShaderFromMemory(Vertex, Fragment);
        int lightLoc = GetShaderLocation(shader, "lightDir");
        var light = Vector3.Normalize(new Vector3(-0.6f, -0.3f, -0.75f));
        SetShaderValue(shader, lightLoc, light, ShaderUniformDataType.Vec3);
        unsafe
        {
            sphere.Materials[0].Shader = shader;
            sphere.Materials[0].Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        }

        // The distance at which a unit sphere spans the globe's share of the window height.
        float halfFov = FieldOfView * MathF.PI / 360f;
        float sine = GlobeRadiusShare * 2f * MathF.Tan(halfFov);
        float distance = MathF.Sqrt(1f / (sine * sine) + 1f);
        var camera = new Camera3D(new Vector3(0, 0, distance), Vector3.Zero, Vector3.UnitY, FieldOfView, CameraProjection.Perspective);

        var rng = new Random(7);
        var stars = new (int x, int y, Color c)[700];
        for (int i = 0; i < stars.Length; i++)
        {
            byte v = (byte)rng.Next(90, 230);
            stars[i] = (rng.Next(width), rng.Next(height), new Color(v, v, (byte)Math.Min(255, v + 20), (byte)255));
        }

        var times = new List<double>(Math.Max(benchFrames, 16));
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        int run = 0;
        float spin = 0;
        while (!WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            spin += 2f * GetFrameTime();
            BeginDrawing();
            ClearBackground(Color.Black);   // colour and depth
            DrawRectangleGradientV(0, 0, width, height, new Color(4, 8, 20, 255), new Color(10, 22, 40, 255));
            foreach (var (x, y, c) in stars) DrawRectangle(x, y, 2, 2, c);
            BeginMode3D(camera);
            DrawModelEx(sphere, Vector3.Zero, Vector3.UnitY, spin, Vector3.One, Color.White);
            EndMode3D();
            DrawText("Sonavera reference picture", 24, 24, 20, new Color(200, 220, 230, 255));
            bool last = (benchFrames > 0 && run + 1 >= benchFrames) || (frames > 0 && run + 1 >= frames);
            if (last && shot != null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = LoadImageFromScreen();
                ExportImage(img, shot);
                UnloadImage(img);
            }
            EndDrawing();
            if (benchFrames > 0) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            run++;
            if (benchFrames > 0 && run >= benchFrames) break;
            if (frames > 0 && run >= frames) break;
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;

        if (benchFrames > 0)
        {
            // The same reading as the app's: the first frames upload, the steady state counts.
            var sorted = times.Skip(Math.Min(10, times.Count / 4)).OrderBy(t => t).ToArray();
            double median = sorted[sorted.Length / 2], p90 = sorted[(int)(sorted.Length * 0.9)], mean = sorted.Average();
            Console.WriteLine(FormattableString.Invariant(
                $"Frame time over {sorted.Length} of {benchFrames} frames at {width}x{height}: median {median:0.00} ms, 90th percentile {p90:0.00} ms, mean {mean:0.00} ms; processor time {cpu / benchFrames:0.00} ms a frame (all threads)"));
        }
        UnloadModel(sphere);
        UnloadTexture(texture);
        CloseWindow();
        return 0;
    }

    static string FindAsset(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, relative);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("Run the reference from inside the repository.", relative);
    }
}
