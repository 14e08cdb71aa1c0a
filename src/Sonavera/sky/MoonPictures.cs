using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The series of moon pictures the moon panel shows, drawn by the app: a lit sphere with a
/// surface of dark seas, bright highlands and craters (one fixed face, as the Moon always turns the
/// same side to us), the terminator at the phase angle, a soft limb and a faint earthshine on the
/// night side so the disc still reads at new moon. Picture 0 is new moon, the middle one full moon.
/// Pictures are drawn when first asked for and kept.
/// </summary>
public sealed class MoonPictures
{
    public const int DefaultCount = 30;
    public const int DefaultSize = 320;

    readonly Sprite?[] _sprites;
    float[]? _albedo;

    public MoonPictures(int count = DefaultCount, int size = DefaultSize)
    {
        if (count < 2) throw new ArgumentOutOfRangeException(nameof(count));
        Count = count;
        Size = size;
        _sprites = new Sprite?[count];
    }

    public int Count { get; }
    public int Size { get; }

    /// <summary>The sprites of the whole series; each is drawn the first time it is shown.</summary>
    public Sprite[] All()
    {
        var all = new Sprite[Count];
        for (int i = 0; i < Count; i++) all[i] = Get(i);
        return all;
    }

    /// <summary>The picture for index <paramref name="i"/> (cycle position i / (Count − 1)).</summary>
    public Sprite Get(int i)
    {
        if (_sprites[i] is { } s) return s;
        var tex = Draw(i / (double)(Count - 1));
        tex.name = "Moon " + i;
        return _sprites[i] = Sprite.Create(tex, tex.name);
    }

    /// <summary>Draws the Moon at cycle position <paramref name="cycle"/> (0 new, 0.5 full).</summary>
    public Texture2D Draw(double cycle)
    {
        int n = Size;
        var surface = _albedo ??= SurfaceAlbedo(n);
        var px = new byte[n * n * 4];
        // Direction to the Sun seen from the Earth, in the picture's frame (x right, y up, z to the viewer):
        // behind the Moon at new moon, from the right while waxing, from the viewer at full moon.
        double e = cycle * 2 * Math.PI;
        var sun = new Vector3((float)Math.Sin(e), 0.08f, (float)-Math.Cos(e));
        sun = Vector3.Normalize(sun);
        float r = n * 0.46f, c = (n - 1) / 2f;
        var tint = new Vector3(0.96f, 0.94f, 0.86f);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = (x - c) / r, dy = (c - y) / r;
                float d2 = dx * dx + dy * dy;
                int o = (y * n + x) * 4;
                // Anti-aliased edge of the disc.
                float edge = Math.Clamp((1f - MathF.Sqrt(d2)) * r + 0.5f, 0f, 1f);
                if (edge <= 0) continue;
                float dz = MathF.Sqrt(MathF.Max(0, 1 - d2));
                var nrm = new Vector3(dx, dy, dz);
                float lambert = Vector3.Dot(nrm, sun);
                // A soft terminator: light wraps a little past the geometric edge.
                float day = SmoothStep(-0.06f, 0.12f, lambert) * (0.35f + 0.65f * MathF.Max(lambert, 0));
                float albedo = surface[y * n + x];
                float limb = 0.78f + 0.22f * dz;
                float earthshine = 0.045f;
                float v = albedo * limb * (day + earthshine * (1 - day));
                var col = tint * v;
                px[o + 0] = ToByte(col.X);
                px[o + 1] = ToByte(col.Y);
                px[o + 2] = ToByte(col.Z * 1.02f);
                px[o + 3] = ToByte(edge);
            }
        }
        return new Texture2D(n, n, px);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// The brightness of the surface at each pixel of the disc: highlands near 0.95, the large dark
    /// seas near 0.55, and craters with bright rims and darker floors, from a fixed seed.
    /// </summary>
    static float[] SurfaceAlbedo(int n)
    {
        var a = new float[n * n];
        float r = n * 0.46f, c = (n - 1) / 2f;
        // Seas: soft blobs on the visible face (centre x, y on the disc, radius), loosely where they are.
        (float X, float Y, float R)[] seas =
        [
            (-0.35f, 0.38f, 0.30f), (-0.05f, 0.45f, 0.20f), (0.18f, 0.28f, 0.20f), (0.36f, 0.40f, 0.16f),
            (0.30f, 0.02f, 0.22f), (-0.55f, -0.05f, 0.30f), (-0.22f, -0.12f, 0.18f), (0.05f, -0.15f, 0.14f),
            (0.60f, 0.20f, 0.12f), (-0.30f, -0.45f, 0.16f),
        ];
        var rng = new Random(1969);
        var craters = new (float X, float Y, float R)[90];
        for (int i = 0; i < craters.Length; i++)
        {
            float rad = (float)(0.012 + Math.Pow(rng.NextDouble(), 3) * 0.09);
            double ang = rng.NextDouble() * Math.PI * 2, dist = Math.Sqrt(rng.NextDouble()) * 0.98;
            craters[i] = ((float)(Math.Cos(ang) * dist), (float)(Math.Sin(ang) * dist), rad);
        }
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = (x - c) / r, dy = (c - y) / r;
                if (dx * dx + dy * dy > 1.02f) continue;
                float sea = 0;
                foreach (var s in seas)
                {
                    float q = ((dx - s.X) * (dx - s.X) + (dy - s.Y) * (dy - s.Y)) / (s.R * s.R);
                    sea = MathF.Max(sea, MathF.Exp(-q * q * 0.9f));
                }
                // Fine mottling from a few sine layers (no texture file needed).
                float mottle = 0.035f * MathF.Sin(dx * 23f + MathF.Sin(dy * 17f)) * MathF.Sin(dy * 29f + dx * 7f)
                             + 0.008f * MathF.Sin(dx * 61f + dy * 43f);
                float v = 0.92f - 0.42f * sea + mottle;
                foreach (var k in craters)
                {
                    float ddx = dx - k.X, ddy = dy - k.Y;
                    float d = MathF.Sqrt(ddx * ddx + ddy * ddy) / k.R;
                    if (d > 1.35f) continue;
                    if (d < 0.85f) v -= 0.06f * (1 - d / 0.85f) + 0.02f;
                    else v += 0.07f * (1 - MathF.Abs(d - 1.02f) / 0.33f);
                }
                a[y * n + x] = Math.Clamp(v, 0.25f, 1f);
            }
        }
        return a;
    }
}
