using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A chevron that follows its object's rotation. Interface pictures are drawn upright, so the
/// chevron turns in quarter steps: at 0° it points right, at 90° up, at 180° left, at 270° (−90°)
/// down, and in between it shows the nearest of the four (a group's arrow goes ▼ ▶ ▲ as it opens).
/// </summary>
public sealed class ArrowPicture : Behaviour
{
    const int Size = 64;
    static readonly Lazy<Texture2D[]> Pictures = new(() => [Make(0), Make(1), Make(2), Make(3)]);

    public Image? image;

    /// <summary>Which way the chevron points now: 0 right, 1 up, 2 left, 3 down.</summary>
    public int Quarter { get; private set; } = -1;

    /// <summary>The quarter turn nearest to a rotation about z, in degrees.</summary>
    public static int QuarterOf(float degrees) => ((int)MathF.Round(degrees / 90f) % 4 + 4) % 4;

    /// <summary>
    /// A button that shows only a chevron: a 28 × 28 arrow in <paramref name="arrowColor"/>, turned
    /// to <paramref name="degrees"/>, centred on a face of <paramref name="background"/>. The caller
    /// places the button and styles its face.
    /// </summary>
    public static Button ChevronButton(string name, Transform parent, float degrees, Color arrowColor, Color background)
    {
        var b = Styled.Button(name, parent, "", null, background);
        if (UIFactory.Caption(b) is { } caption) DestroyImmediate(caption.sceneObject);
        var arrow = UIFactory.Image("Arrow", b.transform, arrowColor);
        arrow.raycastTarget = false;
        arrow.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        arrow.rectTransform.localEulerAngles = new Vector3(0, 0, degrees);
        arrow.sceneObject.AddComponent<ArrowPicture>(a => a.image = arrow);
        return b;
    }

    protected override void Awake() => Refresh();

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (image == null) return;
        int q = QuarterOf(transform.eulerAngles.Z);
        if (q == Quarter && image.texture != null) return;
        Quarter = q;
        image.texture = Pictures.Value[q];
    }

    /// <summary>A white chevron with soft edges on a clear square, turned by <paramref name="quarter"/> quarter turns anticlockwise.</summary>
    static Texture2D Make(int quarter)
    {
        // The right-pointing chevron in y-up coordinates around the centre.
        Vector2[] points = [new(-7, 17), new(9, 0), new(-7, -17)];
        float angle = quarter * MathF.PI / 2;
        var rot = Matrix3x2.CreateRotation(angle);
        for (int i = 0; i < points.Length; i++) points[i] = Vector2.Transform(points[i], rot);
        const float halfStroke = 4.5f;
        var pixels = new byte[Size * Size * 4];
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                var p = new Vector2(px + 0.5f - Size / 2f, Size / 2f - (py + 0.5f));
                float d = MathF.Min(Distance(p, points[0], points[1]), Distance(p, points[1], points[2]));
                float a = Math.Clamp(halfStroke + 0.5f - d, 0f, 1f);
                int o = (py * Size + px) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)MathF.Round(a * 255);
            }
        return new Texture2D(Size, Size, pixels) { name = $"Chevron {quarter * 90}" };
    }

    static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
