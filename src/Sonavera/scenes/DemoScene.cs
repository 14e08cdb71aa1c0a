/*
 * Builds a self-contained showpiece under one root object: camera, sun, globe, rings and
 * particles, all made in code. Build does the wiring once; afterwards the Spin components on the
 * globe, the rings and the dust do the turning frame by frame. The globe's picture is loaded from
 * disk or computed, and the computed one rests on a chain of pure functions, from fractal sum to
 * lattice noise to integer hash. Grid lines and generated picture use the same formula from
 * latitude and longitude to a direction, so a change to one must be made in the other.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A small scene that shows what the renderer does: the Earth, lit from one side with a
/// turquoise rim and a faint graticule, rings of light around it, a slow cloud of star dust,
/// all turning slowly in deep space.
/// </summary>
public static class DemoScene
{
    public static readonly Color Turquoise = Color.Hex("#3FE0D0");
    public static readonly Color Amethyst = Color.Hex("#A877F0");
    public static readonly Color Gold = Color.Hex("#F2C94C");
    public static readonly Color Luminescence = Color.Hex("#F4F1C9");

    /// <summary>Turns its object about one of its own axes at a steady rate.</summary>
    public sealed class Spin : Behaviour
    {
        public Vector3 axis = Vector3.UnitY;
        public float degreesPerSecond = 6f;
        /// <summary>
        /// Scaling by the frame time keeps the rate independent of the frame rate: 6 degrees a
        /// second at 60 frames a second is 0.1 degree a frame. A negative rate turns the other way,
        /// as Ring B does.
        /// </summary>
        protected override void Update() => transform.Rotate(axis, degreesPerSecond * Time.deltaTime, Space.Self);
    }

    /// <summary>Builds the scene into the current runtime's active scene; returns its root.</summary>
    public static SceneObject Build(string assetsDir)
    {
        var root = new SceneObject("Demo");
        RenderSettings.ambientLight = new Color(0.035f, 0.045f, 0.085f);

        var cam = new SceneObject("Main Camera", root.transform) { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0.55f, -5.4f);
        cam.transform.LookAt(new Vector3(0, 0.05f, 0));
        cam.AddComponent<Camera>(c => { c.fieldOfView = 40f; c.nearClipPlane = 0.1f; c.farClipPlane = 200f; });
        cam.AddComponent<PostProcessing>(p => p.profile = new PostProcessingProfile
        {
            name = "Desktop",
            bloom = { enabled = true, intensity = 1.0f, threshold = 0.55f, softKnee = 0.6f, radius = 4.5f },
            antialiasing = { enabled = true },
        });

        var sun = new SceneObject("Sun", root.transform);
        sun.transform.rotation = LookRotation.From(Vector3.Normalize(new Vector3(0.85f, -0.25f, 0.55f)), Vector3.UnitY);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = new Color(1f, 0.97f, 0.92f); l.intensity = 1.25f; });

        // The Earth, tilted on its axis and turning.
        var tilt = new SceneObject("Earth Tilt", root.transform);
        // The tilt sits on a parent, so the child's own Y axis is the tilted pole and spinning
        // leaves the tilt alone.
        tilt.transform.localEulerAngles = new Vector3(0, 0, 23.4f);
        var earth = new SceneObject("Earth", tilt.transform);
        earth.AddComponent<Spin>(s => s.degreesPerSecond = 4f);
        earth.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateSphere(32, 64, 1f);
        var earthMat = new Material(ShaderKind.Lit) { name = "Earth", mainTexture = EarthTexture(assetsDir) };
        earthMat.SetColor("_RimColor", Turquoise * 0.9f);
        earthMat.SetFloat("_RimPower", 3.2f);
        earth.AddComponent<MeshRenderer>().sharedMaterial = earthMat;
        earth.AddComponent<SphereCollider>(c => c.radius = 1f);

        var grid = new Material(ShaderKind.Transparent) { name = "Graticule", color = Turquoise.WithAlpha(0.22f) };
        // The lines lie at 1.004, just outside the globe's radius of 1, so the surface does not
        // cover them. They are children of the globe and turn with it.
        for (int lat = -60; lat <= 60; lat += 30) Graticule(earth.transform, grid, 1.004f, lat, null);
        // Stops before 180 because each line is a full circle that also covers the opposite
        // meridian: six circles give twelve meridians.
        for (int lon = 0; lon < 180; lon += 30) Graticule(earth.transform, grid, 1.004f, null, lon);

        // Rings of light.
        var glow = new Material(ShaderKind.Additive) { name = "Ring glow" };
        Ring(root.transform, glow, "Ring A", 1.55f, new Vector3(74, 0, 12), Turquoise * 0.9f, 0.012f, 5f);
        Ring(root.transform, glow, "Ring B", 1.75f, new Vector3(62, 40, -8), Amethyst * 0.9f, 0.010f, -3.5f);
        Ring(root.transform, glow, "Ring C", 1.95f, new Vector3(112, 25, 38), Gold * 0.7f, 0.008f, 2.5f);

        // Star dust drifting in a shell around the globe.
        var dust = new SceneObject("Star Dust", root.transform);
        var ps = dust.AddComponent<ParticleSystem>(p =>
        {
            p.useAutoRandomSeed = false;
            p.randomSeed = 11;
            p.main.maxParticles = 400;
            p.main.startLifetime = new FloatRange(6f, 11f);
            p.main.startSpeed = new FloatRange(0.02f, 0.09f);
            p.main.startSize = new FloatRange(0.018f, 0.05f);
            p.main.startColor = new ColorRange(Turquoise, Luminescence);
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            // At 32 a second and at most 11 seconds of life, no more than 352 particles are alive,
            // which stays under the limit of 400.
            p.emission.rateOverTime = 32f;
            p.shape.shapeType = ParticleSystemShapeType.Sphere;
            p.shape.radius = 2.5f;
            p.shape.radiusThickness = 0.35f;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new ColorRamp(new[] { 0f, 0.2f, 0.8f, 1f },
                new[] { Color.white.WithAlpha(0), Color.white.WithAlpha(0.6f), Color.white.WithAlpha(0.6f), Color.white.WithAlpha(0) });
        });
        dust.AddComponent<Spin>(s => { s.degreesPerSecond = 1.5f; });
        // Must follow the setup above. Ten seconds is close to the longest lifetime, so the cloud
        // is already near its steady size.
        ps.Simulate(10f);   // start with a full cloud

        // The interface panel (a button and an input field) joins here once the interface toolkit is in.

        return root;
    }

    /// <summary>
    /// Pass one of latitude and longitude, in degrees, and null for the other. Latitude wins if
    /// both are set; with neither, reading the longitude throws.
    /// </summary>
    static void Graticule(Transform parent, Material mat, float radius, int? latitude, int? longitude)
    {
        var go = new SceneObject(latitude is { } la ? $"Parallel {la}" : $"Meridian {longitude}", parent);
        var lr = go.AddComponent<LineRenderer>();
        lr.sharedMaterial = mat;
        lr.useWorldSpace = false;
        lr.loop = true;
        lr.startWidth = lr.endWidth = 0.005f;
        // Points are 5 degrees apart; the last is at 355, and the loop setting closes the gap.
        const int n = 72;
        lr.positionCount = n;
        for (int i = 0; i < n; i++)
        {
            double a = 2 * Math.PI * i / n;
            double phi, lambda;
            // A parallel holds phi and sweeps lambda. A meridian folds the sweep back past the
            // pole and moves to the far side: for longitude 30 at a = 120 degrees, phi is 60 and
            // lambda 210.
            if (latitude is { } lat) { phi = lat * Math.PI / 180; lambda = a; }
            else { phi = Math.Asin(Math.Sin(a)); lambda = longitude!.Value * Math.PI / 180 + (Math.Cos(a) < 0 ? Math.PI : 0); }
            // Latitude 0, longitude 0 points to -Z, longitude 90 to +X and the north pole to +Y.
            lr.SetPosition(i, new Vector3((float)(Math.Cos(phi) * Math.Sin(lambda)), (float)Math.Sin(phi), (float)(-Math.Cos(phi) * Math.Cos(lambda))) * radius);
        }
    }

    static void Ring(Transform parent, Material mat, string name, float radius, Vector3 euler, Color color, float width, float speed)
    {
        var go = new SceneObject(name, parent);
        go.transform.localEulerAngles = euler;
        // The circle lies in the local XY plane, so turning about Z keeps it in its plane; the
        // motion shows only through the fade in colour along the line.
        go.AddComponent<Spin>(s => { s.axis = Vector3.UnitZ; s.degreesPerSecond = speed; });
        var lr = go.AddComponent<LineRenderer>();
        lr.sharedMaterial = mat;
        lr.useWorldSpace = false;
        lr.loop = true;
        lr.startWidth = lr.endWidth = width;
        lr.startColor = color;
        lr.endColor = color.WithAlpha(0.15f);
        const int n = 120;
        lr.positionCount = n;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            lr.SetPosition(i, new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius);
        }
    }

    /// <summary>The day map from the assets folder, or a made-up planet when it is not there.</summary>
    static Texture2D EarthTexture(string assetsDir)
    {
        var path = Path.Combine(assetsDir, "textures", "earth.jpg");
        // A file that is there but loads as null also falls through to the generated planet.
        if (File.Exists(path) && Texture2D.Load(path) is { } tex) return tex;
        return GenerateEarth(1024, 512);
    }

    /// <summary>An equirectangular picture of oceans, land and ice from smooth noise on the sphere (seamless).</summary>
    public static Texture2D GenerateEarth(int width, int height)
    {
        var px = new byte[width * height * 4];
        var deep = new Vector3(0.02f, 0.10f, 0.26f);
        var shallow = new Vector3(0.05f, 0.24f, 0.42f);
        var green = new Vector3(0.16f, 0.36f, 0.18f);
        var dry = new Vector3(0.52f, 0.44f, 0.28f);
        var ice = new Vector3(0.90f, 0.94f, 0.98f);
        // Rows can run in parallel without locks: each writes only its own slice of px, and the
        // noise functions keep no state.
        Parallel.For(0, height, y =>
        {
            double phi = Math.PI / 2 - Math.PI * (y + 0.5) / height;   // row 0 is the north
            for (int x = 0; x < width; x++)
            {
                double lambda = -Math.PI + 2 * Math.PI * (x + 0.5) / width;
                // Noise is sampled at the point on the sphere, not at x and y, so the left and
                // right edges meet and the poles do not pinch.
                var d = new Vector3((float)(Math.Cos(phi) * Math.Sin(lambda)), (float)Math.Sin(phi), (float)(-Math.Cos(phi) * Math.Cos(lambda)));
                // Five octaves stay within about ±0.97; subtracting 0.08 raises the sea level.
                // Below zero is water.
                float h = Fbm(d * 1.6f, 5) - 0.08f;
                float lat = MathF.Abs((float)phi) / (MathF.PI / 2);
                Vector3 c;
                // Water is shallow at the coast and fully deep from h = -0.25 down; h = -0.1 gives
                // a blend of 0.6.
                if (h < 0) c = Vector3.Lerp(deep, shallow, Math.Clamp(1 + h * 4f, 0, 1));
                else c = Vector3.Lerp(green, dry, Math.Clamp(Fbm(d * 4f + new Vector3(7, 3, 1), 3) * 1.4f + 0.45f, 0, 1));
                // Without noise, ice starts at 0.78 of the way to the pole, about 70 degrees, and
                // is complete near 81. The noise makes the edge ragged, over sea and land alike.
                float iceAmount = Math.Clamp((lat - 0.78f) * 8f + Fbm(d * 6f, 2) * 0.8f, 0, 1);
                c = Vector3.Lerp(c, ice, iceAmount);
                int i = (y * width + x) * 4;
                // Clamped blends of colours within 0 to 1 stay in that range, so the byte casts
                // cannot wrap.
                px[i] = (byte)(c.X * 255); px[i + 1] = (byte)(c.Y * 255); px[i + 2] = (byte)(c.Z * 255); px[i + 3] = 255;
            }
        });
        return new Texture2D(width, height, px) { name = "generated earth" };
    }

    static float Fbm(Vector3 p, int octaves)
    {
        float sum = 0, amp = 0.5f;
        // Each octave has half the strength and about twice the detail; the noise is first moved
        // from 0..1 to -1..1.
        for (int o = 0; o < octaves; o++) { sum += amp * (Noise(p) * 2 - 1); p *= 2.03f; amp *= 0.5f; }
        return sum;
    }

    static float Noise(Vector3 p)
    {
        // Floor, not a plain cast, because directions have negative parts: -0.3 gives cell -1 and
        // fraction 0.7, where a cast would give 0 and -0.3.
        int ix = (int)MathF.Floor(p.X), iy = (int)MathF.Floor(p.Y), iz = (int)MathF.Floor(p.Z);
        float fx = p.X - ix, fy = p.Y - iy, fz = p.Z - iz;
        // Smoothing flattens the slope at both ends of a cell, so no creases show at its borders;
        // 0.25 becomes about 0.156.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy); fz = fz * fz * (3 - 2 * fz);
        float L(float a, float b, float t) => a + (b - a) * t;
        float x00 = L(Hash(ix, iy, iz), Hash(ix + 1, iy, iz), fx), x10 = L(Hash(ix, iy + 1, iz), Hash(ix + 1, iy + 1, iz), fx);
        float x01 = L(Hash(ix, iy, iz + 1), Hash(ix + 1, iy, iz + 1), fx), x11 = L(Hash(ix, iy + 1, iz + 1), Hash(ix + 1, iy + 1, iz + 1), fx);
        return L(L(x00, x10, fy), L(x01, x11, fy), fz);
    }

    /// <summary>
    /// Equal coordinates give equal values, so neighbouring cells agree on shared corners. The
    /// products rely on integer wrap-around and would throw in a checked context.
    /// </summary>
    static float Hash(int x, int y, int z)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177;
        // Keeps 24 bits, which a float holds exactly, for a result from 0 to 1 inclusive.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
