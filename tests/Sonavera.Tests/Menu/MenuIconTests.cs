using System.Numerics;
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Menu;

/// <summary>The pictures of the main menu's entries and their tooltips, on the real main scene.</summary>
public sealed class MenuIconTests : IDisposable
{
    const string Entries = "Main Menu/Rail/Entries";
    readonly AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    static readonly string[] Labels =
        { "Frequencies", "Light Packets", "Playlists", "Locations", "Quantum Scanner", "Messages", "Moon", "Schumann", "Information", "Settings" };

    [Fact]
    public void Every_entry_shows_a_picture_of_its_own_instead_of_letters()
    {
        var pictures = new List<(string label, byte[] pixels)>();
        foreach (var label in Labels)
        {
            var badge = _f.Find($"{Entries}/{label}/Badge").transform;
            Assert.Null(badge.Find("Letters"));
            var icon = badge.Find("Icon")?.GetComponent<Image>();
            Assert.True(icon?.texture is not null, $"{label} has no picture");
            var px = icon!.texture!.Pixels;
            // A real shape: a fair share of the square is drawn, and not all of it.
            int drawn = 0;
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 128) drawn++;
            double share = drawn / (px.Length / 4.0);
            Assert.InRange(share, 0.04, 0.6);
            pictures.Add((label, px));
        }
        // No two entries look alike (the letters confused Me/Mo and Sc/Se).
        for (int i = 0; i < pictures.Count; i++)
            for (int j = i + 1; j < pictures.Count; j++)
            {
                int differ = 0;
                for (int k = 3; k < pictures[i].pixels.Length; k += 4)
                    if (Math.Abs(pictures[i].pixels[k] - pictures[j].pixels[k]) > 100) differ++;
                Assert.True(differ > 60, $"{pictures[i].label} and {pictures[j].label} look alike ({differ} pixels differ)");
            }
    }

    [Theory]
    [InlineData("Moon")]
    [InlineData("Settings")]
    [InlineData("Quantum Scanner")]
    public void Hovering_an_entry_of_the_compact_rail_shows_its_name_beside_the_rail_until_the_pointer_leaves(string label)
    {
        var row = _f.Find($"{Entries}/{label}");
        var badge = _f.Find($"{Entries}/{label}/Badge");
        // The row's own label is drawn off screen in the compact form; the tooltip draws the name a second time.
        int Drawn() => _f.DrawnTexts().Count(t => t.Replace(" ", "") == label.Replace(" ", ""));
        int before = Drawn();

        _f.Host.MovePointer(AppFixture.CentreOf(badge));
        _f.Host.RunFrames(2);
        var tip = row.transform.Find("Tooltip")!;
        Assert.True(tip.sceneObject.activeInHierarchy);
        Assert.Equal(before + 1, Drawn());
        // Beside the visible part of the rail, level with the entry, and wide enough for the name.
        var tipRect = ((RectTransform)tip).GetScreenRect();
        var badgeRect = ((RectTransform)badge.transform).GetScreenRect();
        Assert.True(tipRect.xMin > badgeRect.xMax, "the tooltip lies over the entry's picture");
        Assert.InRange(tipRect.center.Y, badgeRect.yMin, badgeRect.yMax);
        var text = tip.Find("Text")!.GetComponent<TextLabel>()!;
        Assert.True(tipRect.width >= text.preferredWidth, $"the name ({text.preferredWidth:0}) does not fit its card ({tipRect.width:0})");

        _f.Host.MovePointer(new Vector2(800, 450));
        _f.Host.RunFrames(2);
        Assert.False(tip.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void The_slid_in_rail_shows_its_labels_and_no_tooltips()
    {
        _f.Menu.SlideIn();
        _f.Settle();
        _f.Host.MovePointer(AppFixture.CentreOf(_f.Find($"{Entries}/Moon/Text")));
        _f.Host.RunFrames(2);
        Assert.False(_f.Find($"{Entries}/Moon").transform.Find("Tooltip")!.sceneObject.activeInHierarchy);
    }
}
