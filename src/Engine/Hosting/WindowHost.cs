using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;
using Raylib_cs;

namespace Bowling.Engine.Hosting;

/// <summary>
/// The frame loop in a desktop window: real frame time (at most 0.1 s per frame) or a fixed step, mouse and keyboard,
/// the main camera's 3D view, then overlays. F11 or Alt+Enter toggles full screen, F3 the frame-rate
/// readout. Only one window can be open in a process.
/// </summary>
public sealed class WindowHost : GameHost
{
    private const float MaxFrameTime = 0.1f;

    // The frame-rate readout's corner, in screen pixels from the top left.
    private const int ReadoutX = 6, ReadoutY = 6, ReadoutHeight = 28;
    private const int MaxFpsText = 9999, ReadoutTextSize = 20, ReadoutPadding = 8;

    // The native window is one per process, whatever the number of hosts.
    private static int _windowOpen;

    private readonly RenderSystem _render;
    private bool _closed;
    private bool _finalSaved;
    private bool _showFps;
    private int _fpsShown = -1;
    private int _readoutWidth;
    private readonly string?[] _fpsTexts = new string?[MaxFpsText + 1];
    private bool? _swapKeepsPicture;
    private uint? _probeMarker;
    private bool _lastFrameWhole;
    private int _checkedSystems = -1;
    private bool _onlyKnownDraw;

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when it cannot.</summary>
    public WindowHost(EngineOptions? options = null, WindowSettings? settings = null) : base(options ?? new EngineOptions())
    {
        Settings = settings ?? new WindowSettings();
        _showFps = Settings.ShowFrameRate;
        Open(Settings, Context.Options.Verbose, Context.Options.Name);
        Context.OpenUrlHandler = SystemBrowser.Open;
        SystemInstaller.InstallWindow(Context);
        _render = Context.Get<RenderSystem>();
        _render.ScreenSamples = Settings.Msaa ? 4 : 0;
        UpdateScreenSize();
    }

    /// <summary>How the window was opened.</summary>
    public WindowSettings Settings { get; }

    /// <summary>Whether the screenshot of <see cref="WindowSettings.FinalScreenshotPath"/> was written.</summary>
    public bool FinalScreenshotSaved { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Runs frames until the window is closed, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        while (!_closed)
        {
            if (Raylib.WindowShouldClose()) break;
            ToggleFullscreenOnRequest();
            UpdateScreenSize();
            Step(FrameTime());
            FramesRun++;
            var last = Context.QuitRequested || (Settings.FrameLimit is { } limit && FramesRun >= limit);
            DrawFrame(last);
            if (last) break;
        }
        // Closed from outside: draw the final state once more so the screenshot still gets saved.
        if (!_closed && Settings.FinalScreenshotPath is not null && !_finalSaved) DrawFrame(true);
    }

    /// <summary>Runs a single frame (for tools that drive the loop themselves).</summary>
    public void RunFrame()
    {
        ToggleFullscreenOnRequest();
        UpdateScreenSize();
        Step(FrameTime());
        FramesRun++;
        DrawFrame(false);
    }

    /// <summary>The game time this frame advances: the fixed step, or the real time the last frame took.</summary>
    private float FrameTime() =>
        Settings.FixedFrameRate is > 0 and var rate ? 1f / rate : Math.Min(Raylib.GetFrameTime(), MaxFrameTime);

    /// <summary>True once the player closed the window.</summary>
    public bool CloseRequested => !_closed && Raylib.WindowShouldClose();

    private void DrawFrame(bool last)
    {
        using var scope = Context.Enter();
        var systems = Context.Systems;
        var camera = Camera.main;
        var ui = Context.Find<UISystem>();
        Raylib.BeginDrawing();
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            // Shown or taken away, the corner changes under everything: that frame is drawn whole.
            _showFps = !_showFps;
            _fpsShown = -1;
            _lastFrameWhole = false;
        }
        // Read once a frame: the number also advances its own average.
        var fps = _showFps ? Math.Clamp(FrameRate(), 0, MaxFpsText) : 0;
        // Wide enough for the longest number: digits past the box would be left behind when only it is drawn again.
        if (_readoutWidth == 0) _readoutWidth = Raylib.MeasureText(MaxFpsText + " FPS", ReadoutTextSize) + 2 * ReadoutPadding;
        if (_probeMarker is { } marker) _swapKeepsPicture = ScreenFormat.ReadPixel(0, 0) == marker;
        _probeMarker = null;
        // Where the screen keeps its picture over a swap, a frame that would come out exactly as the one on
        // it is not drawn at all: a software renderer then spends nothing on a still screen.
        var recorded = _swapKeepsPicture == true && _lastFrameWhole && OnlyKnownSystemsDraw(systems);
        var change = FrameChange.Whole;
        var uiSame = false;
        var onlyReadout = false;
        if (recorded)
        {
            change = _render.CompareWithLastFrame();
            uiSame = ui?.DrawsAsLastFrame() ?? true;
            // The readout is drawn again wherever the frame is: its see-through box would darken over its last
            // one, and a new number must replace the old one's digits.
            if (_showFps && uiSame && (change == FrameChange.Part || fps != _fpsShown))
            {
                if (camera is null && change == FrameChange.None) onlyReadout = true;
                else change = _render.AlsoRedraw(change, ReadoutX, ReadoutY, _readoutWidth, ReadoutHeight);
            }
        }
        if (change == FrameChange.None && uiSame && !onlyReadout)
        {
            ui?.FrameKept();
            FramesKept++;
        }
        else
        {
            // Where only things that move changed and the interface lays its kept picture as it was, the rest
            // of the screen already shows this frame: only the rectangle around them is drawn again.
            if (change == FrameChange.Part && uiSame && (ui?.OverlayFromPicture() ?? true)) _render.DrawNextInPart();
            // Without a 3D view nothing else clips: the corner alone is drawn again.
            onlyReadout = onlyReadout && (ui?.OverlayFromPicture() ?? true);
            if (onlyReadout) Raylib.BeginScissorMode(ReadoutX, ReadoutY, _readoutWidth, ReadoutHeight);
            // With a camera the render system clears, and only what its kept picture of the scenery leaves.
            if (camera is null) Raylib.ClearBackground(Raylib_cs.Color.Black);
            else
            {
                var t = camera.transform;
                var p = t.position;
                var view = new Camera3D(p, p + t.forward, t.up, camera.fieldOfView, CameraProjection.Perspective);
                Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
                Raylib.BeginMode3D(view);
                for (var i = 0; i < systems.Count; i++) systems[i].Draw3D();
                Raylib.EndMode3D();
            }
            for (var i = 0; i < systems.Count; i++) systems[i].DrawOverlay();
            _render.EndPart();
            if (_showFps) DrawReadout(fps);
            if (onlyReadout) Raylib.EndScissorMode();
            _render.FrameDrawn(recorded);
        }
        _lastFrameWhole = true;
        var finalNow = last && Settings.FinalScreenshotPath is not null && !_finalSaved;
        if (finalNow)
        {
            _render.RequestCapture(Path.GetFullPath(Settings.FinalScreenshotPath!));
            _finalSaved = true;
        }
        _render.FinishFrame();
        if (finalNow) FinalScreenshotSaved = _render.LastCaptureSaved;
        if (_swapKeepsPicture is null && FramesRun >= 2) MarkForSwapProbe();
        Raylib.EndDrawing();
        PhaseEnded?.Invoke(FramePhase.Draw);
    }

    private void DrawReadout(int fps)
    {
        Raylib.DrawRectangle(ReadoutX, ReadoutY, _readoutWidth, ReadoutHeight, new Raylib_cs.Color(0, 0, 0, 170));
        // Each number's text is made once, so a readout left on allocates nothing in steady play.
        var text = _fpsTexts[fps] ??= $"{fps} FPS";
        var colour = fps < 15 ? Raylib_cs.Color.Red : fps < 30 ? Raylib_cs.Color.Orange : Raylib_cs.Color.Lime;
        Raylib.DrawText(text, ReadoutX + ReadoutPadding, ReadoutY + 5, ReadoutTextSize, colour);
        _fpsShown = fps;
    }

    /// <summary>Where the readout's number comes from (a test sets its own).</summary>
    internal Func<int> FrameRate { get; set; } = Raylib.GetFPS;

    /// <summary>Frames not drawn because they would have come out as the one on the screen.</summary>
    public long FramesKept { get; private set; }

    // Changes one corner pixel, read back after the swap: still there, the swap keeps the picture (it copies).
    private void MarkForSwapProbe()
    {
        if (ScreenFormat.ReadPixel(0, 0) is not { } now)
        {
            _swapKeepsPicture = false;
            return;
        }
        var marker = now ^ 0x80u;
        Raylib.DrawPixel(0, Context.ScreenHeight - 1, new Raylib_cs.Color((byte)marker, (byte)(marker >> 8), (byte)(marker >> 16), (byte)255));
        Rlgl.DrawRenderBatchActive();
        var back = ScreenFormat.ReadPixel(0, 0);
        _probeMarker = back is { } b && (b & 0x00FFFFFFu) == (marker & 0x00FFFFFFu) ? b : null;
        if (_probeMarker is null) _swapKeepsPicture = false;
        _lastFrameWhole = false;
    }

    // Only the systems whose drawing can say it would repeat: any other one that draws is drawn every frame.
    private bool OnlyKnownSystemsDraw(IReadOnlyList<EngineSystem> systems)
    {
        if (systems.Count == _checkedSystems) return _onlyKnownDraw;
        _checkedSystems = systems.Count;
        _onlyKnownDraw = true;
        foreach (var system in systems)
        {
            if (system is RenderSystem or UISystem) continue;
            var type = system.GetType();
            if (type.GetMethod(nameof(EngineSystem.Draw3D))!.DeclaringType != typeof(EngineSystem)
                || type.GetMethod(nameof(EngineSystem.DrawOverlay))!.DeclaringType != typeof(EngineSystem)) _onlyKnownDraw = false;
        }
        return _onlyKnownDraw;
    }

    private void UpdateScreenSize()
    {
        Context.ScreenWidth = Math.Max(1, Raylib.GetRenderWidth());
        Context.ScreenHeight = Math.Max(1, Raylib.GetRenderHeight());
    }

    private static void ToggleFullscreenOnRequest()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
    }

    private static void Open(WindowSettings s, bool verbose, string title)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("no display to open a window on (DISPLAY is not set); run with --headless or under a virtual screen such as xvfb-run");
        X11Display? x11 = null;
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
            x11 = X11Display.Open(display, out var reason) ?? throw new WindowUnavailableException(reason!);
        using var heldUntilRaylibConnects = x11;
        if (Interlocked.Exchange(ref _windowOpen, 1) == 1)
            throw new WindowUnavailableException("a window is already open in this process");
        RaylibLog.Install(verbose, title);
        var flags = ConfigFlags.ResizableWindow;
        if (s.VSync) flags |= ConfigFlags.VSyncHint;
        if (s.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        RaylibLog.Opening = true;
        try
        {
            Raylib.InitWindow(Math.Max(320, s.Width), Math.Max(240, s.Height), s.Title ?? title);
        }
        finally
        {
            RaylibLog.Opening = false;
        }
        if (!Raylib.IsWindowReady())
        {
            Interlocked.Exchange(ref _windowOpen, 0);
            throw new WindowUnavailableException("the window could not be opened (no usable display or OpenGL 3.3)");
        }
        Raylib.SetWindowMinSize(320, 240);
        if (s.FixedFrameRate is > 0 and var rate) Raylib.SetTargetFPS(rate);
        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>Shuts the host down and closes the window.</summary>
    public override void Dispose()
    {
        if (_closed) return;
        base.Dispose();
        _closed = true;
        Raylib.CloseWindow();
        Interlocked.Exchange(ref _windowOpen, 0);
    }
}
