/*
 * Checks that raising one flag on the changer makes the next frame write scale, offset and surface
 * values into the renderer's shared materials. Row and column are read from each material's name,
 * so the test builds materials by name alone and reads them back after the frames. The host in the
 * fixture runs the frames and keeps the log that the assertions count.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Globe;

/// <summary>The tile materials of a globe drawn as 8 × 4 tiles.</summary>
public sealed class EarthMaterialChangerTests : IDisposable
{
    readonly FlowFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Setting_the_flag_sets_every_tile_once_on_the_next_frame_and_leaves_strangers_alone()
    {
        // The names vary the separator and add an instance suffix; "ocean" carries no row and
        // column and must stay untouched.
        var names = new[] { "earth1_1", "earth3_7 (Instance)", "earth2-8", "earth0_9", "ocean" };
        var mats = names.Select(n => new Material { name = n }).ToArray();
        var so = new SceneObject("Globe Tiles");
        so.AddComponent<MeshRenderer>().sharedMaterials = mats;
        var changer = so.AddComponent<EarthMaterialChanger>(c => c.main_brightness = 0.8f);
        _f.Host.RunFrame();
        // A frame with the flag still down must not write anything.
        Assert.False(_f.Logged("Setting Material"));

        changer.SetMaterial = true;
        // Two frames run, so a count of exactly one proves the flag was lowered after the first.
        _f.Host.RunFrames(2);
        Assert.False(changer.SetMaterial);
        Assert.Equal(1, _f.CountExact("Setting Material"));

        // (row, column) → offset (c, row − 4); the separator can be any one character.
        var expected = new (int i, Vector2 offset)[] { (0, new(-2, -3)), (1, new(0, -1)), (2, new(-1, -2)), (3, new(4, -4)) };
        foreach (var (i, offset) in expected)
        {
            var m = mats[i];
            foreach (var map in EarthMaterialChanger.TiledMaps)
            {
                Assert.Equal(new Vector2(8, 4), m.GetTextureScale(map));
                Assert.Equal(offset, m.GetTextureOffset(map));
            }
            Assert.Equal(0.8f, m.GetFloat("_Brightness"));
            Assert.Equal(0.22f, m.GetFloat("_Shininess"));
            Assert.Equal(3f, m.GetFloat("_AtmosFalloff"));
            // The near atmosphere colour is kept in 8 bits a channel.
            Assert.Equal(43 / 255f, m.GetColor("_AtmosNear").r, 5);
        }
        Assert.False(mats[4].HasFloat("_Brightness"));
        Assert.True(_f.Logged("Material \"ocean\" is not an Earth tile"));
    }
}
