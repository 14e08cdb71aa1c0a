/*
 * Checks the list of draw commands that UIRenderer.Build makes from the live canvases: their
 * order, clip rectangles, colours and texture parts. Box places a coloured image by its top left
 * corner, and Build fills a new list on each call, so a test can change the scene and build again
 * without leftovers from the previous result.
 */
using System.Numerics;

namespace Sonavera.Engine.Tests.UI;

public class DrawListTests
{
    static UIRenderList Build(UIFixture ui)
    {
        var list = new UIRenderList();
        UIRenderer.Build(ui.Rt, list);
        return list;
    }

    /// <summary>
    /// Takes y downwards from the parent's top left corner and negates it, so the arguments match
    /// the rectangles expected in the commands.
    /// </summary>
    static Image Box(string name, Transform parent, Color c, float x, float y, float w, float h)
    {
        var img = UIFactory.Image(name, parent, c);
        img.rectTransform.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
        return img;
    }

    [Fact]
    public void Canvases_draw_in_sort_order_back_to_front()
    {
        using var ui = new UIFixture(960, 540);
        var top = UIFactory.Canvas("Top", 10);
        Box("Red", top.transform, Color.red, 0, 0, 100, 100);
        Box("Green", ui.Root, Color.green, 200, 100, 100, 50);
        var list = Build(ui);
        // Green comes first although it was made last, because its canvas sorts below the one with
        // order 10.
        Assert.Equal(new[] { Color.green, Color.red }, list.Commands.Select(c => c.Color));
        Assert.Equal(new Rect(100, 50, 50, 25), list.Commands[0].Rect);   // drawing space at half scale

        top.enabled = false;
        Assert.Single(Build(ui).Commands);
    }

    [Fact]
    public void Masks_push_and_pop_nested_clips()
    {
        using var ui = new UIFixture();
        var outer = Box("Outer", ui.Root, Color.white, 100, 100, 400, 400);
        // The mask still clips with its graphic hidden, so Outer adds a clip but no rectangle of
        // its own.
        outer.sceneObject.AddComponent<Mask>(m => m.showMaskGraphic = false);
        var inner = UIFactory.Rect("Inner", outer.transform);
        inner.Place(new Vector2(0, 1), new Vector2(300, -300), new Vector2(200, 200));
        inner.sceneObject.AddComponent<RectMask2D>();
        Box("Pic", inner, Color.blue, 0, 0, 50, 50);
        Box("Far", inner, Color.blue, 5000, 0, 50, 50);   // outside every clip: not drawn

        var kinds = Build(ui).Commands.Select(c => c.Kind).ToArray();
        Assert.Equal(new[] { UIDrawKind.PushClip, UIDrawKind.PushClip, UIDrawKind.Rect, UIDrawKind.PopClip, UIDrawKind.PopClip }, kinds);
        var cmds = Build(ui).Commands;
        Assert.Equal(new Rect(100, 100, 400, 400), cmds[0].Rect);
        // Outer spans 100 to 500 and Inner 400 to 600 on both axes, which leaves 400 to 500, a
        // square of 100.
        Assert.Equal(new Rect(400, 400, 100, 100), cmds[1].Rect);   // the overlap of both clips
    }

    [Fact]
    public void Group_alpha_and_rich_colours_reach_the_commands()
    {
        using var ui = new UIFixture();
        var panel = Box("Panel", ui.Root, new Color(1, 1, 1, 0.8f), 0, 0, 600, 200);
        // The group's alpha multiplies that of its contents: 0.8 · 0.5 = 0.4 for the panel. The
        // label gets only the group's 0.5, not the panel's own 0.8.
        panel.sceneObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        panel.cornerRadius = 16;
        panel.borderWidth = 1;
        var label = UIFactory.Label("Text", panel.transform, "a<color=#ff000080>b</color>", 24, color: new Color(0, 0, 1, 1));
        label.rectTransform.Stretch();
        var list = Build(ui);

        var rect = list.Commands[0];
        Assert.Equal(0.4f, rect.Color.a, 4);
        Assert.Equal(16, rect.CornerRadius);
        Assert.Equal(1, rect.BorderWidth);
        var glyphs = list.Commands[1];
        Assert.Equal(UIDrawKind.Glyphs, glyphs.Kind);
        // The colour tags produce no glyphs, so only a and b are left. The tag's alpha, hex 80 or
        // 128 of 255, is multiplied by the group's 0.5.
        Assert.Equal(2, glyphs.GlyphCount);
        Assert.Equal(new Color(0, 0, 1, 0.5f), list.Glyphs[0].Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f * 128 / 255f), list.Glyphs[1].Color);
        Assert.Equal(FontFace.Regular, list.Glyphs[1].Face);

        panel.sceneObject.GetComponent<CanvasGroup>()!.alpha = 0;
        // At alpha 0 the commands are left out altogether instead of being drawn transparent.
        Assert.Empty(Build(ui).Commands);
    }

    [Fact]
    public void Sprites_draw_their_part_of_the_texture_keeping_aspect_when_asked()
    {
        using var ui = new UIFixture();
        var tex = new Texture2D(200, 100);
        var img = Box("Pic", ui.Root, Color.white, 0, 0, 300, 300);
        img.sprite = new Sprite(tex, new Rect(50, 0, 100, 100));
        var cmd = Build(ui).Commands.Single();
        Assert.Equal(UIDrawKind.Image, cmd.Kind);
        Assert.Same(tex, cmd.Texture);
        // The part is given as fractions of the 200 by 100 texture: 50/200 = 0.25 and 100/200 =
        // 0.5 across, and the full height.
        Assert.Equal(new Rect(0.25f, 0, 0.5f, 1), cmd.Uv);
        img.sprite = Sprite.Create(tex);
        img.preserveAspect = true;
        // The whole texture is 2:1, so in a 300 by 300 box it is drawn 300 by 150 and centred,
        // (300 − 150)/2 = 75 from the top.
        Assert.Equal(new Rect(0, 75, 300, 150), Build(ui).Commands.Single().Rect);
    }
}
