using Sonavera.Engine;

namespace Sonavera.Tests;

/// <summary>What the interface draws, read from the same draw list the window paints.</summary>
public static class DrawnText
{
    /// <summary>The texts drawn now, one per label, as the window would show them (spaces draw no glyph).</summary>
    public static List<string> Of(Runtime rt)
    {
        var list = new UIRenderList();
        UIRenderer.Build(rt, list);
        var texts = new List<string>();
        foreach (var c in list.Commands)
        {
            if (c.Kind != UIDrawKind.Glyphs) continue;
            var sb = new System.Text.StringBuilder();
            for (int i = c.GlyphStart; i < c.GlyphStart + c.GlyphCount; i++) sb.Append(char.ConvertFromUtf32(list.Glyphs[i].Codepoint));
            texts.Add(sb.ToString());
        }
        return texts;
    }
}
