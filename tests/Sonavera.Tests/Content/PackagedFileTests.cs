/*
 * Checks files on disk without starting the app: the offline copy of a published file must match
 * it byte for byte, the listed pictures must decode to their stated size and transparency, and the
 * asset list must credit the earth map. The tests share no state, and their paths come from
 * ContentFiles.
 */
using Sonavera.Engine;

namespace Sonavera.Tests.Content;

/// <summary>The offline copies of the published files and the packaged pictures.</summary>
public class PackagedFileTests
{
    public static TheoryData<string> PublishedNames => new(ContentFiles.PublishedNames);

    [Theory]
    [MemberData(nameof(PublishedNames))]
    public void The_offline_copy_equals_the_published_file(string name)
    {
        var published = Path.Combine(ContentFiles.Uploads, name);
        var offline = Path.Combine(ContentFiles.Assets, "offline", name);
        // Checked before reading, so that a missing copy fails with its name and not with an
        // exception from ReadAllBytes.
        Assert.True(File.Exists(offline), $"assets/offline/{name} missing");
        Assert.Equal(File.ReadAllBytes(published), File.ReadAllBytes(offline));
    }

    [Theory]
    [InlineData("textures/earth.jpg", 2048, 1024, false)]
    [InlineData("textures/logo.png", 1024, 512, true)]
    [InlineData("logo.png", 256, 256, true)]
    public void A_picture_decodes_at_its_size(string relative, int width, int height, bool transparent)
    {
        var texture = Texture2D.Load(Path.Combine(ContentFiles.Assets, relative));
        Assert.NotNull(texture);
        Assert.Equal((width, height), (texture.width, texture.height));
        // A pixel takes four bytes with alpha last, so pixel 2 has its alpha at 2 * 4 + 3 = 11.
        // The set keeps one of each level found.
        var alphas = Enumerable.Range(0, width * height).Select(i => texture.Pixels[i * 4 + 3]).ToHashSet();
        if (transparent)
        {
            // a glowing mark on a clear ground: fully clear corners, solid lines, soft glow between
            Assert.Equal(0, texture.Pixels[3]);
            Assert.Contains((byte)255, alphas);
            Assert.True(alphas.Count > 100, "the glow has few levels of transparency");
        }
        else
        {
            // A set holding just 255 means that no pixel lets anything through.
            Assert.Equal([(byte)255], alphas);
        }
    }

    [Fact]
    public void The_earth_map_has_its_credit_in_the_asset_list()
    {
        var list = File.ReadAllText(Path.Combine(ContentFiles.RepoRoot, "ASSETS.md"));
        Assert.Contains("textures/earth.jpg", list);
        Assert.Contains("NASA", list);
    }
}
