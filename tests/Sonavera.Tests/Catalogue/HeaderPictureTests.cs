using Sonavera.Engine;

namespace Sonavera.Tests.Catalogue;

/// <summary>The four group header pictures, read from their pixels.</summary>
public sealed class HeaderPictureTests
{
    public static readonly TheoryData<string, string> Pictures = new()
    {
        { "blue", "#4A90E2" }, { "red", "#E8476A" }, { "amethyst", "#A877F0" }, { "green", "#43C59E" },
    };

    static Texture2D Picture(string name)
    {
        var p = BrowserLayout.HeaderPictures();
        var sprite = name switch { "blue" => p.blue, "red" => p.red, "amethyst" => p.amethyst, _ => p.green };
        return sprite.texture!;
    }

    /// <summary>The solid part of a picture: (x, y, r, g, b) of pixels at least nearly opaque, x and y in ±1.</summary>
    static List<(float x, float y, float r, float g, float b)> Solid(Texture2D t)
    {
        var list = new List<(float, float, float, float, float)>();
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                int o = (y * t.width + x) * 4;
                if (t.Pixels[o + 3] < 240) continue;
                list.Add(((x + 0.5f) / t.width * 2 - 1, 1 - (y + 0.5f) / t.height * 2, t.Pixels[o] / 255f, t.Pixels[o + 1] / 255f, t.Pixels[o + 2] / 255f));
            }
        return list;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_picture_is_a_faceted_stone_in_its_group_colour_not_a_plain_orb(string name, string hex)
    {
        var solid = Solid(Picture(name));
        Assert.True(solid.Count > 0.15 * Picture(name).width * Picture(name).height, $"the {name} picture is mostly empty");

        // Its colour: the mean of the solid part points the way of the palette colour.
        var want = Color.Hex(hex);
        float mr = solid.Average(s => s.r), mg = solid.Average(s => s.g), mb = solid.Average(s => s.b);
        float cos = (mr * want.r + mg * want.g + mb * want.b)
                    / MathF.Sqrt((mr * mr + mg * mg + mb * mb) * (want.r * want.r + want.g * want.g + want.b * want.b));
        Assert.True(cos > 0.985f, $"the {name} picture's colour ({mr:0.00}, {mg:0.00}, {mb:0.00}) is not its group's {hex}");

        // Faces, not a radial glow: at the same distance from the middle the brightness changes a
        // great deal round the picture (an orb's rings are each of one tone).
        var rings = solid.GroupBy(s => (int)(MathF.Sqrt(s.x * s.x + s.y * s.y) * 20))
            .Where(g => g.Count() >= 12)
            .Select(g =>
            {
                var v = g.Select(s => (s.r + s.g + s.b) / 3).ToArray();
                float m = v.Average();
                return MathF.Sqrt(v.Select(x => (x - m) * (x - m)).Average());
            }).ToArray();
        Assert.NotEmpty(rings);
        Assert.True(rings.Average() > 0.05f, $"the {name} picture is about one tone at each distance from its middle ({rings.Average():0.000})");
        // Lit from one side: the solid part's upper left half is brighter than its lower right.
        float lit = solid.Where(s => s.y - s.x > 0).Average(s => s.r + s.g + s.b);
        float shaded = solid.Where(s => s.y - s.x < 0).Average(s => s.r + s.g + s.b);
        Assert.True(lit > shaded, $"the {name} picture is not lit from the upper left ({lit:0.00} against {shaded:0.00})");
    }

    [Fact]
    public void The_four_pictures_differ_in_shape_not_only_in_colour()
    {
        var names = new[] { "blue", "red", "amethyst", "green" };
        var masks = names.Select(n => Picture(n).Pixels.Where((_, i) => i % 4 == 3).Select(a => a >= 128).ToArray()).ToArray();
        for (int i = 0; i < masks.Length; i++)
            for (int j = i + 1; j < masks.Length; j++)
            {
                int differ = masks[i].Zip(masks[j]).Count(p => p.First != p.Second);
                double share = differ / (double)masks[i].Length;
                Assert.True(share > 0.08, $"the {names[i]} and {names[j]} pictures have nearly the same outline ({share:P1} of pixels differ)");
            }
    }
}
