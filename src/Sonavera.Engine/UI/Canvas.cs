using System.Numerics;

namespace Sonavera.Engine;

public enum CanvasScaleMode
{
    /// <summary>The reference resolution is scaled to the window (by its height, by default).</summary>
    ScaleWithScreenSize,
    /// <summary>One reference pixel is <see cref="Canvas.scaleFactor"/> window pixels.</summary>
    ConstantPixelSize,
}

/// <summary>
/// A drawing layer of interface elements over the whole window. Its object's rectangle spans the
/// window in reference pixels (1920 × 1080 scaled to the window's height by default); enabled
/// canvases are drawn and hit in <see cref="sortOrder"/> (higher on top). A canvas under another
/// canvas only switches its part of the tree on and off.
/// </summary>
public sealed class Canvas : Behaviour
{
    int _sortOrder;
    Vector2 _reference = new(1920, 1080);
    float _match = 1f;
    CanvasScaleMode _mode;
    float _scaleFactor = 1f;
    internal int RegistrationOrder;

    public int sortOrder { get => _sortOrder; set { _sortOrder = value; UILayoutStamp.Bump(); } }
    public Vector2 referenceResolution { get => _reference; set { _reference = value; UILayoutStamp.Bump(); } }
    /// <summary>0 scales by the window's width, 1 by its height (default), between them a blend.</summary>
    public float matchWidthOrHeight { get => _match; set { _match = Math.Clamp(value, 0f, 1f); UILayoutStamp.Bump(); } }
    public CanvasScaleMode scaleMode { get => _mode; set { _mode = value; UILayoutStamp.Bump(); } }
    /// <summary>Window pixels per reference pixel in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get => _scaleFactor; set { _scaleFactor = value > 0 ? value : 1f; UILayoutStamp.Bump(); } }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas on '{name}' needs an interface object (SceneObject.CreateUI).");

    /// <summary>True when no canvas is above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Window pixels per reference pixel for a window of the given size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (_mode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
        if (width <= 0 || height <= 0 || _reference.X <= 0 || _reference.Y <= 0) return 1f;
        float lw = MathF.Log2(width / _reference.X), lh = MathF.Log2(height / _reference.Y);
        return MathF.Pow(2, lw + (lh - lw) * _match);
    }

    /// <summary>The current window pixels per reference pixel.</summary>
    public float currentScale
    {
        get { var s = Runtime.Current.Screen; return ScaleFor(s.Width, s.Height); }
    }

    /// <summary>Makes the canvas's rectangle span the window (a root canvas only).</summary>
    internal void FitToWindow(ScreenState screen)
    {
        if (transform is not RectTransform rt || !isRootCanvas) return;
        float s = ScaleFor(screen.Width, screen.Height);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(screen.Width / s, screen.Height / s);
        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        var ls = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), 1f);
        if (rt.localScale != ls) rt.localScale = ls;
        var centre = new Vector3(screen.Width / 2f, screen.Height / 2f, rt.position.Z);
        if (rt.parent == null) rt.anchoredPosition = new Vector2(centre.X, centre.Y);
        else if (Vector3.DistanceSquared(rt.position, centre) > 1e-6f) rt.position = centre;

        static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
    }

    protected override void Awake()
    {
        if (transform is not RectTransform) Log.Warning($"The canvas on '{name}' is not on an interface object and draws nothing.");
    }

    protected override void OnEnable()
    {
        var ui = UISystem.Of(Runtime.Current);
        ui.Register(this);
        FitToWindow(Runtime.Current.Screen);
        UILayoutStamp.Bump();
    }

    protected override void OnDisable()
    {
        Runtime.CurrentOrNull?.GetService<UISystem>()?.Unregister(this);
        UILayoutStamp.Bump();
    }
}

/// <summary>
/// Fades a part of the interface and switches its input: <see cref="alpha"/> multiplies the alpha of
/// everything below; <see cref="interactable"/> off disables its buttons and fields;
/// <see cref="blocksRaycasts"/> off lets the pointer pass through it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Do not combine with the groups above.</summary>
    public bool ignoreParentGroups;
}
