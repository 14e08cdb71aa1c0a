using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// The transform of an interface element: anchors (fractions of the parent's rectangle), a pivot,
/// the pivot's offset from the anchors (<see cref="anchoredPosition"/>) and the size beyond the
/// anchors (<see cref="sizeDelta"/>). Units are canvas reference pixels, y up.
/// </summary>
public class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Touch(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Touch(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Touch(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Touch(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Touch(); } }

    /// <summary>The rectangle of the parent in its own local space (a root interface object spans its canvas size).</summary>
    internal virtual Rect ParentRect => parent is RectTransform p ? p.rect : new Rect(0, 0, _sizeDelta.X, _sizeDelta.Y);

    /// <summary>This element's rectangle in its local space, with the pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            if (parent is not RectTransform p) return new Rect(-_pivot.X * _sizeDelta.X, -_pivot.Y * _sizeDelta.Y, _sizeDelta.X, _sizeDelta.Y);
            var pr = p.rect;
            float w = pr.width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X;
            float h = pr.height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y;
            return new Rect(-_pivot.X * w, -_pivot.Y * h, w, h);
        }
    }

    /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical), whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var pr = parent is RectTransform p ? p.rect : default;
        var s = _sizeDelta;
        if (axis == 0) s.X = size - pr.width * (_anchorMax.X - _anchorMin.X);
        else s.Y = size - pr.height * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = s;
    }
}

/// <summary>An axis-aligned rectangle: x, y of its lower-left corner (y up), width and height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;
}
