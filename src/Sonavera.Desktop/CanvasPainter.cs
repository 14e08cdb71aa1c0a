/*
 * Walks the frame's draw commands in list order, so later ones cover earlier ones, and turns each
 * into Raylib calls. Paint resets the clip stack and records the target's size first, because the
 * scrim test and the scissor both read those fields. Glyph runs go through two passes: the first
 * rasterizes what the atlas lacks, the second draws. Clips form a stack whose top is already cut
 * to its parents, so a pop only has to put the new top back. The shaders and the atlas belong to
 * this class; the image textures come from the shared GpuResources, which the host disposes.
 */
using System.Numerics;
using Sonavera.Engine;
using static Raylib_cs.Raylib;
using RlRect = Raylib_cs.Rectangle;
using RlShader = Raylib_cs.Shader;

namespace Sonavera.Desktop;

/// <summary>
/// Draws the interface draw list: rounded rectangles with borders, images, text and nested clips,
/// in window pixels with the origin at the top left. Rectangles and glyphs share the glyph
/// atlas texture, so a panel of text and frames is a handful of draw calls.
/// </summary>
internal sealed class CanvasPainter : IDisposable
{
    readonly GlyphAtlas _atlas;
    readonly GpuResources _gpu;
    readonly RlShader _rounded, _scrim;
    readonly int _locRect, _locRadius;
    readonly List<(int x, int y, int w, int h)> _clips = new();
    /// <summary>
    /// Codepoints still to rasterize, by face and raster size. The lists are emptied for each run
    /// but stay in the dictionary, so they are reused from run to run.
    /// </summary>
    readonly Dictionary<(FontFace, int), List<int>> _missing = new();

    public CanvasPainter(GpuResources gpu, Func<FontFace, string> facePath)
    {
        _gpu = gpu;
        _atlas = new GlyphAtlas(facePath);
        _rounded = LoadShaderFromMemory(null, Shaders.RoundedImageFragment);
        _locRect = GetShaderLocation(_rounded, "rect");
        _locRadius = GetShaderLocation(_rounded, "radius");
        _scrim = LoadShaderFromMemory(null, Shaders.WithDither(Shaders.ScrimFragment));
    }

    public GlyphAtlas Atlas => _atlas;

    /// <summary>Draws the list into the current target, which is <paramref name="height"/> pixels tall.</summary>
    public void Paint(UIRenderList list, int width, int height)
    {
        if (list.Commands.Count == 0) return;
        // Solid shapes sample the atlas's white patch, so they need no texture switch between text
        // and fills.
        SetShapesTexture(_atlas.Texture, _atlas.WhiteRect);
        _clips.Clear();
        _targetHeight = height;
        _targetWidth = width;
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case UIDrawKind.Rect: DrawRect(c); break;
                case UIDrawKind.Image: DrawImage(c, height); break;
                case UIDrawKind.Glyphs: DrawGlyphs(list, c); break;
                case UIDrawKind.PushClip: PushClip(c.Rect, width, height); break;
                case UIDrawKind.PopClip: PopClip(); break;
            }
        }
        // A list with more pushes than pops would otherwise leave the scissor on for whatever is
        // drawn after it.
        if (_clips.Count > 0) Unclip();
        _clips.Clear();
    }

    int _targetHeight, _targetWidth;

    /// <summary>A dark, see-through, square rectangle over most of the target: a dim, drawn with dither.</summary>
    bool IsScrim(in UIDrawCommand c, float radius)
        => radius <= 0.5f && c.Color.a >= 0.2f && c.Color.a < 1f && c.Color.r + c.Color.g + c.Color.b < 0.3f
           && c.Rect.width * c.Rect.height >= 0.8f * _targetWidth * _targetHeight;

    // Scissor in the target's own pixels (origin bottom left), the same on screen and in a texture.
    void Clip((int x, int y, int w, int h) c)
    {
        // Queued shapes are drawn with the scissor in force when the batch is flushed, so they
        // must go out before it changes.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableScissorTest();
        // The y axis is turned over: in a target 600 high, a clip at y 100 and 50 high starts at
        // 600 - 150 = 450.
        Raylib_cs.Rlgl.Scissor(c.x, _targetHeight - (c.y + c.h), c.w, c.h);
    }

    static void Unclip()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableScissorTest();
    }

    static RlRect R(Sonavera.Engine.Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>
    /// Segments grow with the radius, within limits: radius 3 gives 4, radius 20 gives 12, radius
    /// 60 gives 24.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 4, 24);

    void DrawRect(in UIDrawCommand c)
    {
        if (c.Rect.width <= 0 || c.Rect.height <= 0) return;
        var rect = R(c.Rect);
        // A corner can't exceed half the shorter side: a 100 x 20 rectangle asking for 50 gets 10.
        float radius = MathF.Min(c.CornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (c.Color.a > 0)
        {
            // For example, black at alpha 0.5 over 1000 x 700 of a 1000 x 800 target covers 87.5%
            // and counts as a scrim.
            if (IsScrim(c, radius))
            {
                BeginShaderMode(_scrim);
                DrawRectangleRec(rect, Rl.ToRl(c.Color));
                EndShaderMode();
            }
            else if (radius <= 0.5f) DrawRectangleRec(rect, Rl.ToRl(c.Color));
            else DrawRectangleRounded(rect, radius / (MathF.Min(rect.Width, rect.Height) * 0.5f), Segments(radius), Rl.ToRl(c.Color));
        }
        if (c.BorderWidth > 0 && c.BorderColor.a > 0)
        {
            float t = MathF.Min(c.BorderWidth, MathF.Min(rect.Width, rect.Height) * 0.5f);
            if (radius <= 0.5f) DrawRectangleLinesEx(rect, t, Rl.ToRl(c.BorderColor));
            else
            {
                // Raylib strokes outside the rectangle: stroke the rectangle shrunk by the width.
                var inner = new RlRect(rect.X + t, rect.Y + t, rect.Width - 2 * t, rect.Height - 2 * t);
                // The stroke's inner edge has a radius smaller by its width, which keeps the outer
                // edge on the requested curve.
                float r = MathF.Max(0, radius - t);
                float min = MathF.Min(inner.Width, inner.Height);
                if (min <= 0) return;
                // Roundness is the radius as a share of half the shorter side: a 100 x 40 box with
                // radius 10 and border 2 gives 8 / 18, about 0.44.
                DrawRectangleRoundedLinesEx(inner, r <= 0 ? 0 : r / (min * 0.5f), Segments(radius), t, Rl.ToRl(c.BorderColor));
            }
        }
    }

    void DrawImage(in UIDrawCommand c, int targetHeight)
    {
        if (c.Texture is null || c.Rect.width <= 0 || c.Rect.height <= 0) return;
        var tex = _gpu.Texture(c.Texture);
        // A zero-sized Uv means the whole texture.
        var uv = c.Uv.width == 0 && c.Uv.height == 0 ? new Sonavera.Engine.Rect(0, 0, 1, 1) : c.Uv;
        var src = new RlRect(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        var dst = R(c.Rect);
        float radius = MathF.Min(c.CornerRadius, MathF.Min(dst.Width, dst.Height) * 0.5f);
        if (radius <= 0.5f)
        {
            DrawTexturePro(tex, src, dst, Vector2.Zero, 0, Rl.ToRl(c.Color));
            return;
        }
        // The rounded clip works in framebuffer coordinates (origin bottom left).
        BeginShaderMode(_rounded);
        var rect = new Vector4(dst.X, targetHeight - dst.Y - dst.Height, dst.Width, dst.Height);
        // The values hold for this image alone; leaving the shader mode flushes it before the next
        // image sets its own.
        SetShaderValue(_rounded, _locRect, rect, Raylib_cs.ShaderUniformDataType.Vec4);
        SetShaderValue(_rounded, _locRadius, radius, Raylib_cs.ShaderUniformDataType.Float);
        DrawTexturePro(tex, src, dst, Vector2.Zero, 0, Rl.ToRl(c.Color));
        EndShaderMode();
    }

    void DrawGlyphs(UIRenderList list, in UIDrawCommand c)
    {
        var glyphs = list.Glyphs;
        int end = Math.Min(glyphs.Count, c.GlyphStart + c.GlyphCount);
        // First make sure every glyph of the run is in the atlas, a face and size at a time.
        foreach (var l in _missing.Values) l.Clear();
        bool anyMissing = false;
        for (int i = c.GlyphStart; i < end; i++)
        {
            var g = glyphs[i];
            // Here px is the size the glyph is rasterized at and k, in the second pass, scales it
            // to the size asked for.
            if (!_atlas.RasterSize(g.Face, g.Size, out int px, out _)) continue;
            if (_atlas.TryGet(g.Face, px, g.Codepoint, out _)) continue;
            if (!_missing.TryGetValue((g.Face, px), out var l)) _missing[(g.Face, px)] = l = new List<int>();
            if (!l.Contains(g.Codepoint)) { l.Add(g.Codepoint); anyMissing = true; }
        }
        if (anyMissing)
            foreach (var (key, l) in _missing)
                if (l.Count > 0) _atlas.Add(key.Item1, key.Item2, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(l));
        // Adding may have grown the atlas into a new texture: the shapes read it too.
        if (anyMissing) SetShapesTexture(_atlas.Texture, _atlas.WhiteRect);

        // Read only after the additions, since they may have replaced the texture.
        var tex = _atlas.Texture;
        for (int i = c.GlyphStart; i < end; i++)
        {
            var g = glyphs[i];
            if (g.Color.a <= 0) continue;
            if (!_atlas.RasterSize(g.Face, g.Size, out int px, out float k)) continue;
            // Glyphs the atlas still lacks, and those without a picture, are skipped.
            if (!_atlas.TryGet(g.Face, px, g.Codepoint, out var gl) || gl.Empty) continue;
            var dst = new RlRect(g.X + gl.OffsetX * k, g.Y + gl.OffsetY * k, gl.Source.Width * k, gl.Source.Height * k);
            DrawTexturePro(tex, gl.Source, dst, Vector2.Zero, 0, Rl.ToRl(g.Color));
        }
    }

    void PushClip(Sonavera.Engine.Rect r, int width, int height)
    {
        // Edges round outwards so partly covered pixels stay visible: x 10.4 with width 5.2
        // becomes 10 to 16.
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        int x1 = (int)MathF.Ceiling(r.x + r.width), y1 = (int)MathF.Ceiling(r.y + r.height);
        if (_clips.Count > 0)
        {
            var p = _clips[^1];
            x0 = Math.Max(x0, p.x); y0 = Math.Max(y0, p.y);
            x1 = Math.Min(x1, p.x + p.w); y1 = Math.Min(y1, p.y + p.h);
        }
        else
        {
            x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
            x1 = Math.Min(x1, width); y1 = Math.Min(y1, height);
        }
        // Clips that don't overlap give a zero size rather than a negative one, and are still
        // pushed so that the matching pop stays in step.
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Add(clip);
        Clip(clip);
    }

    void PopClip()
    {
        // A pop without a push is ignored.
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0) Unclip();
        else Clip(_clips[^1]);
    }

    public void Dispose()
    {
        // Needs the graphics context, so it must run before the window closes.
        UnloadShader(_rounded);
        UnloadShader(_scrim);
        _atlas.Dispose();
    }
}
