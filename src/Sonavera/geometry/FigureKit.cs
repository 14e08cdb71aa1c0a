using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>Small helpers shared by the glowing figures: drawn parts, the eye, gradients, breathing.</summary>
internal static class FigureKit
{
    /// <summary>A child object that draws its own mesh with a new material of <paramref name="shader"/>.</summary>
    public static MeshRenderer MakePart(Transform parent, string name, ShaderKind shader, out Mesh mesh, Color? tint = null)
    {
        var so = new SceneObject(name, parent);
        mesh = new Mesh(name);
        so.AddComponent<MeshFilter>().mesh = mesh;
        var r = so.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(shader) { name = name, doubleSided = true, color = tint ?? Color.white };
        r.receiveLighting = shader == ShaderKind.Lit;
        return r;
    }

    /// <summary>The main camera's position in <paramref name="t"/>'s own space (far along -z when there is no camera).</summary>
    public static Vector3 EyeIn(Transform t)
    {
        var cam = Camera.main;
        var world = cam != null ? cam.transform.position : t.position + new Vector3(0, 0, -1000f);
        return t.InverseTransformPoint(world);
    }

    /// <summary>A colour of a cyclic gradient at <paramref name="t"/> (1 = once round), eased between keys.</summary>
    public static Color Cycle(Color[]? colors, float t)
    {
        if (colors is null || colors.Length == 0) return Color.white;
        if (colors.Length == 1) return colors[0];
        float x = (t - MathF.Floor(t)) * colors.Length;
        int i = (int)x % colors.Length;
        float f = x - MathF.Floor(x);
        f = f * f * (3f - 2f * f);
        return Color.LerpUnclamped(colors[i], colors[(i + 1) % colors.Length], f);
    }

    /// <summary>A slow rise and fall between 0 and 1 over <paramref name="period"/> seconds.</summary>
    public static float Breath(float time, float period, float phase = 0f)
        => period <= 0f ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.Tau * (time / period + phase));

    /// <summary>Shortest period allowed for anything that brightens and dims: about twice a second at most.</summary>
    public const float MinPulsePeriod = 0.5f;

    public static float SafePeriod(float period) => MathF.Max(MinPulsePeriod, period);

    public static Color Scale(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);

    /// <summary>A point on a circle of <paramref name="radius"/> in the local XY plane.</summary>
    public static Vector3 OnCircle(float radius, float radians, float z = 0f)
        => new(MathF.Cos(radians) * radius, MathF.Sin(radians) * radius, z);

    /// <summary>A stable pseudo-random generator for a figure.</summary>
    public static Random Random(int seed) => new(seed == 0 ? 12345 : seed);
}
