using System.Numerics;

namespace Sonavera.Engine;

/// <summary>Something an interface element draws: a picture or a text. The pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    Color _color = Color.white;

    /// <summary>Fill or text colour.</summary>
    public Color color { get => _color; set => _color = value; }

    /// <summary>Whether the pointer can hit this graphic (and so the element it belongs to).</summary>
    public bool raycastTarget = true;

    /// <summary>What tints the graphic on top of its colour (a button's state colours).</summary>
    internal ITintSource? TintSource;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs an interface object (SceneObject.CreateUI).");

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    internal Color CurrentTint(bool groupInteractable) => TintSource?.TintFor(this, groupInteractable) ?? Color.white;

    /// <summary>Adds this graphic's commands to the draw list.</summary>
    internal abstract void Emit(UIRenderContext ctx, in UIFrame frame, Color tint);

    /// <summary>Whether a window point inside the rectangle counts as a hit (all of it, by default).</summary>
    internal virtual bool IsRaycastLocationValid(Vector2 screenPoint, in UIFrame frame) => true;

    protected override void OnEnable() => UILayoutStamp.Bump();
    protected override void OnDisable() => UILayoutStamp.Bump();
}

internal interface ITintSource
{
    Color TintFor(Graphic g, bool groupInteractable);
}

/// <summary>A picture cut from a texture: a rectangle in its pixels (origin top-left, y down).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect pixelRect, string name = "")
    {
        this.texture = texture;
        rect = pixelRect;
        this.name = name;
    }

    public Texture2D texture { get; }
    /// <summary>The part of the texture, in pixels with the origin at the top-left.</summary>
    public Rect rect { get; }
    public string name { get; set; }

    /// <summary>A sprite showing the whole texture.</summary>
    public static Sprite Create(Texture2D texture, string name = "") => new(texture, new Rect(0, 0, texture.width, texture.height), name);

    /// <summary>Texture coordinates 0..1 (x, y, width, height), y down.</summary>
    public Rect Uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}

/// <summary>
/// A rectangle, plain or showing a sprite: colour (the tint of a sprite), rounded corners, a border,
/// and optionally the sprite's aspect kept inside the rectangle.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    Sprite? _sprite;

    public Sprite? sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; UILayoutStamp.Bump(); } } }

    /// <summary>Shows a whole texture (sets <see cref="sprite"/>).</summary>
    public Texture2D? texture
    {
        get => _sprite?.texture;
        set => sprite = value == null ? null : Sprite.Create(value, value.name);
    }

    /// <summary>Corner radius in reference pixels.</summary>
    public float cornerRadius;
    /// <summary>Border width in reference pixels (0 = none).</summary>
    public float borderWidth;
    public Color borderColor = Color.white;
    /// <summary>Fit the sprite inside the rectangle without stretching it.</summary>
    public bool preserveAspect;
    /// <summary>Whether the inside is filled (false draws only the border).</summary>
    public bool fillCenter = true;

    internal override void Emit(UIRenderContext ctx, in UIFrame frame, Color tint)
    {
        var r = frame.Screen;
        float scale = MathF.Abs(frame.Scale.Y);
        var fill = color * tint;
        fill.a *= ctx.Alpha;
        var border = borderColor * tint;
        border.a *= ctx.Alpha;
        float radius = cornerRadius * scale, bw = borderWidth * scale;

        if (_sprite != null)
        {
            if (preserveAspect && _sprite.rect.height > 0 && r.height > 0)
            {
                float aspect = _sprite.rect.width / _sprite.rect.height;
                if (r.width / r.height > aspect) { float w = r.height * aspect; r = new Rect(r.x + (r.width - w) / 2, r.y, w, r.height); }
                else { float h = r.width / aspect; r = new Rect(r.x, r.y + (r.height - h) / 2, r.width, h); }
            }
            if (fillCenter && fill.a > 0)
                ctx.Add(new UIDrawCommand { Kind = UIDrawKind.Image, Rect = ctx.ToDraw(r), Color = fill, CornerRadius = radius, Texture = _sprite.texture, Uv = _sprite.Uv });
            if (bw > 0 && border.a > 0)
                ctx.Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = ctx.ToDraw(r), Color = Color.clear, CornerRadius = radius, BorderWidth = bw, BorderColor = border });
            return;
        }
        if (!fillCenter) fill = Color.clear;
        if (fill.a <= 0 && (bw <= 0 || border.a <= 0)) return;
        ctx.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Rect, Rect = ctx.ToDraw(r), Color = fill, CornerRadius = radius,
            BorderWidth = bw, BorderColor = bw > 0 ? border : Color.clear,
        });
    }

    // A sprite's pixel size is its preferred size; a plain rectangle asks for nothing.
    public float minWidth => 0;
    public float preferredWidth => _sprite?.rect.width ?? 0;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float preferredHeight => _sprite?.rect.height ?? 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}
