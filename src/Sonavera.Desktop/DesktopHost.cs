using System.Diagnostics;
using System.Numerics;
using Sonavera.Engine;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlRect = Raylib_cs.Rectangle;
using RlTarget = Raylib_cs.RenderTexture2D;

namespace Sonavera.Desktop;

/// <summary>
/// The windowed host: a resizable, HiDPI-aware window paced by the display, the scenes drawn in
/// 3-D with bloom and smoothing, the interface canvases on top, and mouse and keyboard read as
/// the engine's touches and keys (the left button is finger 0; the engine turns the wheel into a
/// pinch). Window pixels are framebuffer pixels: on a HiDPI screen the engine sees the larger size.
/// While the window is minimised nothing is drawn and frames run about thirty times a second, enough
/// to keep the sound fed. Shown, the window is drawn on demand (see <see cref="FramePacer"/>): at the
/// display's rate while input arrives or a tween runs (one that ends: tweens looping for ever are
/// ambient motion), slower for the ambient motion alone, slower
/// still without the focus; an ambient frame whose picture would be the one on screen (see
/// <see cref="PictureSignature"/>) is not drawn at all.
/// </summary>
public sealed unsafe class DesktopHost : IHost, IDisposable
{
    readonly Runtime _rt;
    readonly DesktopOptions _options;
    readonly GpuResources _gpu;
    readonly SceneRenderer _scene;
    readonly PostEffects _post;
    readonly CanvasPainter _painter;
    readonly UIRenderList _ui = new();
    readonly List<double> _frameTimes = new();
    readonly List<string> _pendingShots = new();
    bool _inFrame;
    bool _skipDraw, _paused, _disposed;
    (int w, int h) _windowedSize;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    double _lastFrame = -1;
    MprisService? _mpris;
    readonly FramePacer _pacer;

    /// <summary>The running frame's time: when it was due by the pacer's schedule (see <see cref="FramePacer"/>).</summary>
    double _frameTime;
    double _nextFrameAt = double.NaN, _frameStart;

    readonly PictureSignature _signature = new();
    ulong _shownSignature;
    double _shownAt;

    /// <summary>How long a picture that does not change stays on screen without being drawn again.</summary>
    const double StillRedrawSeconds = 2.0;
    bool _drawn;
    Vector2 _lastMouse = new(float.NaN);
    (int w, int h) _lastSize;

    /// <summary>
    /// Frame length while the window is hidden: slow enough to spare the processor, fast enough
    /// that the sound stream (two halves of about 46 ms) never runs dry.
    /// </summary>
    const double HiddenFrameSeconds = 0.03;

    /// <summary>Holds the screensaver off while the app asks the screen to stay awake.</summary>
    readonly ScreenSaverInhibitor _screenSaver;

    // The sound's own feed. The mixer runs in each frame, but a frame can take longer than the
    // sound queued on the device (a slow machine drawing in software, a busy processor), and the
    // device would run dry: a crackle. So while the frame loop draws or waits between frames, a
    // thread of its own tops the device up. It holds the frame gate as it mixes; the main thread
    // holds the gate for everything else a frame does, so the two never touch the sound at once,
    // and outside the frame loop (start, shut-down) the feed stays shut.
    readonly object _frameGate = new();
    bool _feedOpen;
    volatile bool _feedStop;
    Thread? _feeder;

    /// <summary>Runs while a frame is drawn into the window, the sound feed free to run (a test stands in a slow draw with it).</summary>
    internal Action? WhileDrawing;

    /// <summary>
    /// How often the sound feed looks whether the device has room: a half of the stream is about
    /// 46 ms, so a half found free within 10 ms is refilled with more than 30 ms of sound still
    /// queued, and the feed wakes a hundred times a second rather than two hundred and fifty.
    /// </summary>
    const int FeedPollMilliseconds = 10;

    /// <summary>Opens the window. Throws <see cref="DisplayUnavailableException"/> when there is no display or it refuses.</summary>
    public DesktopHost(Runtime runtime, DesktopOptions? options = null)
    {
        _rt = runtime;
        _options = options ?? new DesktopOptions();
        using var display = Display.EnsureAvailable();

        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var flags = Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.HighDpiWindow | Raylib_cs.ConfigFlags.AlwaysRunWindow;
        if (_options.VSync) flags |= Raylib_cs.ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title);
        if (!IsWindowReady())
            throw new DisplayUnavailableException("The window could not be opened: the display refused it or has no OpenGL 3.3.");
        _windowedSize = (_options.Width, _options.Height);
        SetIcon(_options.IconPath);
        SetWindowMinSize(Math.Min(DesktopOptions.MinimumWidth, _options.Width), Math.Min(DesktopOptions.MinimumHeight, _options.Height));
        SetExitKey(Raylib_cs.KeyboardKey.Null);   // Escape belongs to the app (it closes panels)
        DisplayHz = Display.RefreshRate();
        // The pacer keeps the display's rate itself (see FramePacer.ShowAt): the window library's
        // own limiter would wait after the picture has gone, so each picture would go as early or
        // as late as its frame's work took.
        SetTargetFPS(0);
        _pacer = new FramePacer(DisplayHz);

        try
        {
            _gpu = new GpuResources();
            _scene = new SceneRenderer(_gpu);
            _post = new PostEffects();
            _painter = new CanvasPainter(_gpu, FontSource.FacePath);
        }
        catch
        {
            CloseWindow();
            throw;
        }

        // Sound goes to the device when there is one; without, the mixer keeps time on its own.
        AudioMixer.For(_rt).Output = RaylibAudioOutput.TryStart(_rt);
        if (AudioMixer.For(_rt).Output is RaylibAudioOutput) StartSoundFeed(AudioMixer.For(_rt));
        _screenSaver = new ScreenSaverInhibitor(_rt.Logger);
        _rt.Input.ClipboardReader = () => GetClipboardText_() ?? "";
        _rt.GetOrAddService(static _ => new ScreenshotService()).Take = SaveScreenshot;
        _rt.GetOrAddService(static _ => new CameraCaptureService()).Capture = CaptureCamera;
        if (_options.FullScreen) ToggleBorderlessWindowed();
        UpdateScreenState();
    }

    public Runtime Runtime => _rt;

    /// <summary>Gives the window the picture in <paramref name="path"/> as its icon (the window library copies it).</summary>
    static void SetIcon(string? path)
    {
        if (path == null) return;
        if (!File.Exists(path))
        {
            Log.Warning($"The window icon {path} is missing; the window has none.");
            return;
        }
        var img = LoadImage(path);
        if (img.Data == null)
        {
            Log.Warning($"The window icon {path} could not be read; the window has none.");
            return;
        }
        try
        {
            ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            SetWindowIcon(img);
        }
        finally { UnloadImage(img); }
    }

    /// <summary>Called at the end of reading each frame's input (a script runner fills in its steps here).</summary>
    public Action<InputFrame>? InputFilter { get; set; }

    /// <summary>Fills the interface draw list each frame; the engine's canvases unless replaced.</summary>
    public Action<Runtime, UIRenderList> BuildInterface { get; set; } = UIRenderer.Build;

    /// <summary>Durations of the frames run so far, in milliseconds (when recording is on).</summary>
    public IReadOnlyList<double> FrameTimes => _frameTimes;

    public int FramesDrawn { get; private set; }

    /// <summary>The display's refresh rate the full rate keeps to (60 when the display does not say), asked again every <see cref="RefreshCheckSeconds"/>.</summary>
    public int DisplayHz { get; private set; }

    /// <summary>How often the display's refresh rate is asked again (the window may have moved to another monitor).</summary>
    const double RefreshCheckSeconds = 1.0;
    double _refreshCheckedAt;

    /// <summary>Frames run so far, drawn or not.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Called as each drawn frame has been handed to the display (a measurement of the spacing of
    /// drawn frames): when, in seconds of the host's clock; whether the full rate held; and how
    /// long the frame's work took from its start to its picture being ready, in seconds.
    /// </summary>
    public Action<double, bool, double>? FrameShown { get; set; }

    /// <summary>Uploads and glyph counts, for checks that nothing is re-uploaded while nothing changes.</summary>
    internal GpuResources Gpu => _gpu;
    internal GlyphAtlas Glyphs => _painter.Atlas;

    // ---- the loop ---------------------------------------------------------------------------

    /// <summary>
    /// Runs frames until the window is closed, the app quits, <paramref name="maxFrames"/> have run
    /// or <paramref name="maxSeconds"/> have passed (0 = no limit). Behaviours get OnApplicationQuit at the end.
    /// </summary>
    public void Run(int maxFrames = 0, double maxSeconds = 0)
    {
        RunFrames(maxFrames, maxSeconds);
        _rt.SendQuit();
    }

    void StartSoundFeed(AudioMixer mixer)
    {
        _feeder = new Thread(() =>
        {
            _rt.MakeCurrent();   // log lines from the mixer go to this runtime's log
            while (!_feedStop)
            {
                Thread.Sleep(FeedPollMilliseconds);
                lock (_frameGate)
                {
                    if (!_feedOpen || _feedStop) continue;
                    try { mixer.Tick(_rt); }
                    catch (Exception ex) { _rt.Logger.Write(LogType.Error, $"The sound feed stopped a block: {ex.GetType().Name}: {ex.Message}"); }
                }
            }
        })
        { IsBackground = true, Name = "Sound feed", Priority = ThreadPriority.AboveNormal };
        _feeder.Start();
    }

    void StopSoundFeed()
    {
        _feedStop = true;
        _feeder?.Join(TimeSpan.FromSeconds(2));
        _feeder = null;
    }

    /// <summary>Runs up to <paramref name="count"/> frames or <paramref name="maxSeconds"/> (0 = until the window closes or the app quits), without ending the run.</summary>
    public void RunFrames(int count, double maxSeconds = 0)
    {
        Monitor.Enter(_frameGate);
        _feedOpen = true;
        try { RunFramesGated(count, maxSeconds); }
        finally
        {
            _feedOpen = false;
            Monitor.Exit(_frameGate);
        }
    }

    /// <summary>Lets the sound feed run while the main thread waits or draws: true when the gate was given up and must be taken back.</summary>
    bool OpenGate()
    {
        bool held = Monitor.IsEntered(_frameGate);
        if (held) Monitor.Exit(_frameGate);
        return held;
    }

    void CloseGate(bool held)
    {
        if (held) Monitor.Enter(_frameGate);
    }

    void RunFramesGated(int count, double maxSeconds)
    {
        int maxFrames = count;
        var clock = _clock;
        int frames = 0;
        double until = maxSeconds > 0 ? clock.Elapsed.TotalSeconds + maxSeconds : double.PositiveInfinity;
        while (!_rt.QuitRequested && !WindowShouldClose() && clock.Elapsed.TotalSeconds < until)
        {
            long start = Stopwatch.GetTimestamp();
            ApplyScreenRequests();
            bool hidden = IsWindowMinimized() || IsWindowHidden();
            if (hidden != _paused)
            {
                _paused = hidden;
                _rt.SendPause(hidden);
            }
            _skipDraw = hidden;
            UpdateScreenState();
            double now = clock.Elapsed.TotalSeconds;
            _frameStart = now;
            double dt = _lastFrame < 0 ? 1.0 / 60.0 : now - _lastFrame;
            _lastFrame = now;
            _frameTime = FramePacer.FrameTime(_nextFrameAt, now);
            if ((_rt.Screen.Width, _rt.Screen.Height) != _lastSize)
            {
                _lastSize = (_rt.Screen.Width, _rt.Screen.Height);
                _pacer.Wake(now);
            }
            if (_options.HoldFullRate) _pacer.Wake(now);
            if (now - _refreshCheckedAt >= RefreshCheckSeconds && !hidden)
            {
                _refreshCheckedAt = now;
                _pacer.DisplayHz = DisplayHz = Display.RefreshRate();
            }
            _inFrame = true;
            _drawn = false;
            try { FrameRunner.RunFrame(_rt, this, dt); }
            finally { _inFrame = false; }
            _screenSaver.Wanted = _rt.Screen.KeepAwake;
            // The desktop's media controls: made on the first frame, told what plays after each.
            _mpris ??= new MprisService(_rt.Logger, MediaSession.Of(_rt));
            _mpris.Publish();
            // A frame that drew nothing did not read the window's events (drawing does): read them here.
            if (!_drawn) PollInputEvents();
            double next = hidden ? now + HiddenFrameSeconds : _pacer.NextFrameAt(_frameTime, IsWindowFocused(), _options.VSync);
            _nextFrameAt = next;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                bool held = OpenGate();
                try { PreciseSleep.For(wait); }
                finally { CloseGate(held); }
            }
            if (_options.RecordFrameTimes) _frameTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
            FramesRun++;
            if (maxFrames > 0 && frames >= maxFrames) break;
        }
    }

    void UpdateScreenState()
    {
        var s = _rt.Screen;
        s.Width = Math.Max(1, GetRenderWidth());
        s.Height = Math.Max(1, GetRenderHeight());
        s.FullScreen = IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
        var scale = GetWindowScaleDPI();
        s.Dpi = 96f * (scale.X > 0 ? scale.X : 1f);
    }

    bool IsFull => IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    /// <summary>Screen units per framebuffer pixel (below 1 on a HiDPI screen).</summary>
    Vector2 UnitsPerPixel => new(GetScreenWidth() / (float)Math.Max(1, GetRenderWidth()), GetScreenHeight() / (float)Math.Max(1, GetRenderHeight()));

    void ApplyScreenRequests()
    {
        var s = _rt.Screen;
        var size = s.RequestedSize;
        var full = s.RequestedFullScreen;
        s.RequestedSize = null;
        s.RequestedFullScreen = null;
        if (size is { } req && req.w > 0 && req.h > 0)
        {
            var u = UnitsPerPixel;
            int w = (int)MathF.Round(req.w * u.X), h = (int)MathF.Round(req.h * u.Y);
            int mon = GetCurrentMonitor();
            // A window as large as the display is what full screen is for: windowed, keep a window size.
            bool wholeDisplay = w >= GetMonitorWidth(mon) && h >= GetMonitorHeight(mon);
            if (!wholeDisplay) _windowedSize = (w, h);
            if (!IsFull && !wholeDisplay) SetWindowSize(w, h);
        }
        if (full is { } wantFull && wantFull != IsFull)
        {
            ToggleBorderlessWindowed();
            if (!wantFull) SetWindowSize(_windowedSize.w, _windowedSize.h);
        }
    }

    // ---- input ------------------------------------------------------------------------------

    public void ReadInput(InputFrame frame)
    {
        var m = GetMousePosition();
        var u = UnitsPerPixel;
        float px = m.X / u.X, py = m.Y / u.Y;
        frame.MousePosition = new Vector2(px, GetRenderHeight() - py);
        frame.LeftButton = IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        frame.RightButton = IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        frame.Wheel = GetMouseWheelMove();
        frame.KeysHeld.Clear();
        foreach (var (code, key) in KeyMap.Pairs)
            if (IsKeyDown(key)) frame.KeysHeld.Add(code);
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) && !char.IsControl((char)Math.Min(c, 0xFFFF)))
                frame.Text.Append(char.ConvertFromUtf32(c));
        InputFilter?.Invoke(frame);
        // Any input (the pointer moving, a button or key held, the wheel, typing) asks for the full
        // rate; so does a script driving the window (its steps count frames and take pictures).
        if (InputFilter != null || frame.MousePosition != _lastMouse || frame.LeftButton || frame.RightButton || frame.Wheel != 0
            || frame.KeysHeld.Count > 0 || frame.Text.Length > 0 || frame.TouchPoints.Count > 0)
            _pacer.Wake(_clock.Elapsed.TotalSeconds);
        _lastMouse = frame.MousePosition;
    }

    // ---- drawing ----------------------------------------------------------------------------

    public void Draw(Runtime rt)
    {
        if (_skipDraw || _disposed) return;
        double now = _clock.Elapsed.TotalSeconds;
        double frameTime = _inFrame ? _frameTime : now;
        if (TweenSystem.Of(rt).EndingCount > 0) _pacer.Wake(now);
        bool forced = _pendingShots.Count > 0 || FramesDrawn == 0;
        if (!_pacer.ShouldDraw(frameTime, IsWindowFocused(), _options.VSync, forced)) return;
        int w = Math.Max(1, GetRenderWidth()), h = Math.Max(1, GetRenderHeight());
        BuildInterface(rt, _ui);
        // An ambient frame that would draw the picture already on screen is left out (a redraw
        // now and then still comes, should the window need its picture again).
        ulong signature = 0;
        if (_options.VSync && !forced && !_pacer.IsActive(now))
        {
            signature = _signature.Of(rt, _ui, w, h);
            if (signature == _shownSignature && now - _shownAt < StillRedrawSeconds) return;
        }
        _shownSignature = signature;
        _shownAt = now;
        _drawn = true;
        var top = SceneRenderer.TopCamera(RenderWorld.Of(rt));
        var profile = top?.GetComponent<PostProcessing>()?.Active;
        // The full glow of the picture effects, or else the camera's lightweight one.
        BloomSettings? glow = profile is { bloom.enabled: true } && profile.bloom.intensity > 0 ? profile.bloom
            : top?.GetComponent<MobileBloom>() is { isActiveAndEnabled: true } mobile && mobile.intensity > 0 ? mobile.Settings : null;
        int glowDivisor = glow is null ? 4 : ReferenceEquals(glow, profile?.bloom) ? Math.Max(1, QualitySettings.CurrentOf(rt).bloomDivisor) : MobileBloom.Divisor;
        bool smooth = profile is { antialiasing.enabled: true };
        // Drawing into the window reads the scenes but never the sound: the sound feed may run meanwhile.
        bool held = OpenGate();
        bool inWindow = false;
        try
        {
            BeginDrawing(); inWindow = true;
            // Framebuffer pixels from here on, whatever the screen's scale.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, w, h);
            Rlgl.SetMatrixProjection(Raylib_cs.Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            // The scene straight into the window, its edges smoothed where they are drawn; the glow
            // is worked out from a small picture of the objects and laid over where it shines.
            _scene.Render(rt, w, h, smooth);
            if (glow != null)
            {
                _post.Prepare(_scene, rt, _scene.DrawnArea, w, h, glow, glowDivisor);
                _post.Apply(w, h, glow);
            }
            if (top != null) DrawLensFlares(rt, top, w, h);
            _painter.Paint(_ui, w, h);
            WhileDrawing?.Invoke();
            Rlgl.DrawRenderBatchActive();
            if (_pendingShots.Count > 0) SavePending();
            // The picture goes to the display when due there, once wholly drawn (unpaced, as soon
            // as the swap takes it, the drawing of one frame overlapping the next as it may).
            if (_options.VSync) GlFinish.Now();
            double ready = _clock.Elapsed.TotalSeconds;
            PreciseSleep.For(_pacer.ShowAt(frameTime, ready, _options.VSync, forced) - ready);
            EndDrawing(); inWindow = false;
            FramesDrawn++;
            FrameShown?.Invoke(_clock.Elapsed.TotalSeconds, _pacer.IsActive(frameTime), ready - (_inFrame ? _frameStart : now));
            _gpu.EndFrame();
        }
        finally
        {
            if (inWindow) { EndShaderMode(); EndDrawing(); }
            CloseGate(held);
        }
    }

    /// <summary>The flares of the lights whose source lies in the picture: a glow at the source and rings towards and past the centre.</summary>
    static void DrawLensFlares(Runtime rt, Camera cam, int w, int h)
    {
        bool any = false;
        foreach (var light in RenderWorld.Of(rt).AllLights)
        {
            if (!light.isActiveAndEnabled) continue;
            var flare = light.GetComponent<LensFlare>();
            if (flare is not { isActiveAndEnabled: true } || !flare.TryPlace(cam, light, out var at, out float strength)) continue;
            if (!any) { Rlgl.DrawRenderBatchActive(); BeginBlendMode(Raylib_cs.BlendMode.Additive); any = true; }
            // Camera pixels (origin bottom left) to framebuffer pixels (origin top left).
            var r = cam.pixelRect;
            float sx = w / MathF.Max(1f, r.x * 2 + r.width), sy = h / MathF.Max(1f, r.y * 2 + r.height);
            var src = new Vector2(at.X * sx, h - at.Y * sy);
            var centre = new Vector2(w / 2f, h / 2f);
            var c = flare.color;
            Raylib_cs.Color Tint(float a) => new((byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255), (byte)(Math.Clamp(a, 0f, 1f) * 255));
            var clear = Tint(0f);
            DrawCircleGradient((int)src.X, (int)src.Y, h * 0.16f * MathF.Min(2f, strength), Tint(0.55f * strength), clear);
            DrawCircleGradient((int)src.X, (int)src.Y, h * 0.035f, Tint(0.9f * strength), clear);
            foreach (var (along, size, ringStrength) in LensFlare.Rings)
            {
                var p = LensFlare.RingAt(src, centre, along);
                DrawCircleGradient((int)p.X, (int)p.Y, h * size, Tint(ringStrength * strength), clear);
            }
        }
        if (any) { Rlgl.DrawRenderBatchActive(); EndBlendMode(); }
    }

    // ---- screenshots ------------------------------------------------------------------------

    /// <summary>
    /// Saves the picture as a PNG (written to a temporary file, then moved into place). Asked during
    /// a frame (a script step), it saves that frame once drawn and returns true; asked between
    /// frames, it draws the current state now and returns whether the file was written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        _pendingShots.Add(full);
        if (_inFrame) return true;
        if (_skipDraw || IsWindowMinimized() || IsWindowHidden())
        {
            _pendingShots.Remove(full);
            Log.Warning($"The window is not shown; screenshot {full} not saved.");
            return false;
        }
        _saved.Remove(full);
        Draw(_rt);
        _pendingShots.Remove(full);
        return _saved.Remove(full, out var ok) && ok;
    }

    readonly Dictionary<string, bool> _saved = new();

    /// <summary>Draws <paramref name="cam"/> alone into an off-screen picture of <paramref name="w"/> × <paramref name="h"/> (24-bit depth) and writes it as an RGB PNG.</summary>
    public bool CaptureCamera(Camera cam, int w, int h, string path)
    {
        var full = Path.GetFullPath(path);
        // Behaviours ask between the frame's steps, never while the window draws, so the off-screen target is free to use.
        if (_disposed || _skipDraw)
        {
            Log.Warning($"The window is not shown; screenshot {full} not saved.");
            return false;
        }
        var target = LoadRenderTexture(w, h);
        if (target.Id == 0)
        {
            Log.Warning($"An off-screen picture of {w}x{h} could not be made; screenshot {full} not saved.");
            return false;
        }
        try
        {
            BeginTextureMode(target);
            try { _scene.RenderOne(_rt, cam, w, h); }
            finally { EndTextureMode(); }
            var img = LoadImageFromTexture(target.Texture);
            try
            {
                // Off-screen pictures are stored bottom row first.
                ImageFlipVertical(ref img);
                ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8);
                return Write(img, full);
            }
            finally { UnloadImage(img); }
        }
        finally { UnloadRenderTexture(target); }
    }

    void SavePending()
    {
        // The back buffer holds the finished picture until it is shown.
        var img = LoadImageFromScreen();
        try
        {
            ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8);
            foreach (var full in _pendingShots) _saved[full] = Write(img, full);
        }
        finally
        {
            UnloadImage(img);
            _pendingShots.Clear();
        }
    }

    static bool Write(Raylib_cs.Image img, string full)
    {
        // The exporter picks the format by the name's extension, so the temporary name ends in ".png" too.
        var temp = Path.Combine(Path.GetDirectoryName(full) ?? ".", $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        bool saved = AtomicFile.TryWriteFile(full,
            path => { if (!ExportImage(img, path)) throw new IOException("the image could not be written"); },
            Log.Current, ex => $"Screenshot {full} not saved: {ex.Message}", LogType.Warning, tempPath: temp);
        if (saved) Log.Info($"Screenshot saved to {full}");
        return saved;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_rt.GetService<ScreenshotService>() is { } shots && shots.Take == SaveScreenshot) shots.Take = null;
        if (_rt.GetService<CameraCaptureService>() is { } captures && captures.Capture == CaptureCamera) captures.Capture = null;
        _mpris?.Dispose();
        _painter.Dispose();
        _post.Dispose();
        _scene.Dispose();
        _gpu.Dispose();
        // Closes the stream and the sound device while the native library is still in use.
        StopSoundFeed();
        if (AudioMixer.For(_rt).Output is RaylibAudioOutput) AudioMixer.For(_rt).Output = null;
        _screenSaver.Dispose();
        CloseWindow();
    }
}
