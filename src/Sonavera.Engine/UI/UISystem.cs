namespace Sonavera.Engine;

/// <summary>
/// The interface of one runtime: its canvases, the layout pass (run before hit-testing and before
/// drawing, when something changed) and the event system. Made the first time a canvas is enabled.
/// </summary>
internal sealed class UISystem
{
    readonly Runtime _rt;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _roots = new();
    int _registrations;
    int _laidOutStamp = int.MinValue;
    UILayoutStamp.Counter? _laidOutCounter;
    int _laidOutWidth = -1, _laidOutHeight = -1;

    UISystem(Runtime rt)
    {
        _rt = rt;
        Events = new EventSystem(rt, this);
        rt.AddSystem(FrameSystemSlot.InterfaceEvents, Events);
        rt.AddSystem(FrameSystemSlot.Layout, new LayoutStage(this));
    }

    public static UISystem Of(Runtime rt) => rt.GetOrAddService(static r => new UISystem(r));

    public EventSystem Events { get; }

    /// <summary>How many full layout passes ran (tests read it).</summary>
    public int LayoutPasses { get; private set; }

    public void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = ++_registrations;
        _canvases.Add(c);
    }

    public void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>The enabled root canvases, bottom first (by sort order, then by when they were enabled).</summary>
    public List<Canvas> RootCanvases()
    {
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || c.transform is not RectTransform || !c.isRootCanvas) continue;
            // Insertion keeps equal sort orders in registration order.
            int at = _roots.Count;
            while (at > 0 && Compare(_roots[at - 1], c) > 0) at--;
            _roots.Insert(at, c);
        }
        return _roots;

        static int Compare(Canvas a, Canvas b) =>
            a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    /// <summary>Runs the layout pass over every canvas when anything changed since the last one.</summary>
    public void EnsureLayout()
    {
        var screen = _rt.Screen;
        var counter = UILayoutStamp.Current;
        if (_laidOutCounter == counter && _laidOutStamp == counter.Value && _laidOutWidth == screen.Width && _laidOutHeight == screen.Height) return;
        RebuildAll();
    }

    public void RebuildAll()
    {
        var screen = _rt.Screen;
        var roots = RootCanvases();
        for (int i = 0; i < roots.Count; i++) roots[i].FitToWindow(screen);
        for (int i = 0; i < roots.Count; i++)
        {
            try { LayoutRebuilder.Rebuild(roots[i].rectTransform); }
            catch (Exception ex) { _rt.ReportException(ex, $"layout of canvas '{roots[i].name}'"); }
        }
        LayoutPasses++;
        _laidOutCounter = UILayoutStamp.Current;
        _laidOutStamp = _laidOutCounter.Value;
        _laidOutWidth = screen.Width;
        _laidOutHeight = screen.Height;
    }

    sealed class LayoutStage(UISystem ui) : IFrameSystem
    {
        public void Tick(Runtime rt) => ui.EnsureLayout();
    }
}
