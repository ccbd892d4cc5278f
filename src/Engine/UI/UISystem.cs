using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Input;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.UI;

/// <summary>
/// Runs the user interface: before the 3D scene sees the pointer, finds the topmost graphic under it on
/// the active canvases, marks the input frame (<see cref="InputFrame.PointerOverUI"/>,
/// <see cref="InputFrame.PressTakenByUI"/>), presses and clicks controls (a click is a release over the
/// control that took the press) and feeds the focused input field. Draws every active canvas on top of
/// the 3D picture, in sorting order, each in hierarchy order.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly EngineContext _context;
    private readonly List<Canvas> _canvases = new();
    private long _serial;
    private Selectable? _pressed;
    private Selectable? _hovered;
    private InputField? _focused;
    private bool _written;

    public UISystem(EngineContext context, IUIBackend backend)
    {
        _context = context;
        Backend = backend;
    }

    /// <summary>After input is read, before the pointer reaches the 3D colliders.</summary>
    public override int Order => -900;

    public IUIBackend Backend { get; }

    /// <summary>Active canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The graphic under the pointer this frame (topmost), or null.</summary>
    public Graphic? PointerTarget { get; private set; }

    /// <summary>The input field taking keys, or null.</summary>
    public InputField? FocusedField => _focused;

    /// <summary>Installs the user interface without a window: approximate text metrics, no drawing.</summary>
    public static UISystem InstallHeadless(EngineContext context) =>
        context.AddSystem(new UISystem(context, new HeadlessUIBackend()));

    /// <summary>Installs the user interface of a window (call after the window opened): system font, Raylib drawing.</summary>
    public static UISystem InstallWindow(EngineContext context) =>
        context.AddSystem(new UISystem(context, new RaylibUIBackend()));

    /// <summary>The backend of the host's user interface, or a headless one when it has none.</summary>
    public static IUIBackend BackendOf(EngineContext context) =>
        context.Find<UISystem>()?.Backend ?? context.GetOrAdd(static () => new HeadlessUIBackend());

    /// <summary>The topmost raycast-target graphic at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            var scale = canvas.scaleFactor;
            var hit = HitNode(canvas.transform, canvas.CanvasRect, scale, screenPoint, isCanvas: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    public override void EarlyFrame()
    {
        var frame = _context.Find<InputSystem>()?.Frame;
        if (frame is null) return;
        var now = _context.Time.UnscaledTime;
        var hit = Raycast(frame.PointerPosition);
        PointerTarget = hit;
        var control = hit is null ? null : ControlOf(hit);
        if (hit is not null) frame.PointerOverUI = true;

        SetHovered(control is not null && control.IsInteractable() ? control : null);

        if (frame.PointerPressed)
        {
            if (hit is not null) frame.PressTakenByUI = true;
            if (_focused is not null && _focused != control) _focused.DeactivateInputField();
            if (control is not null && control.IsInteractable())
            {
                _pressed = control;
                control.isPressed = true;
                control.PointerDown();
            }
        }

        if (frame.PointerReleased && _pressed is not null)
        {
            var pressed = _pressed;
            pressed.isPressed = false;
            _pressed = null;
            if (pressed == control && pressed.IsInteractable()) pressed.PointerClick();
        }
        else if (_pressed is not null && !_pressed.IsInteractable())
        {
            _pressed.isPressed = false;
            _pressed = null;
        }

        _focused?.ProcessKeys(frame, _context.Find<IClipboard>(), now);
    }

    public override void DrawOverlay()
    {
        if (Backend is not RaylibUIBackend window)
        {
            Draw(Backend);
            return;
        }
        if (!_written)
        {
            window.BeginFrame();
            Draw(window);
        }
        _written = false;
        window.EndFrame(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    /// <summary>Before drawing: writes this frame's interface down and says whether it is the one drawn last.</summary>
    internal bool DrawsAsLastFrame()
    {
        if (Backend is not RaylibUIBackend window) return false;
        window.BeginFrame();
        Draw(window);
        window.StopRecording();
        _written = true;
        return window.Layer.Unchanged;
    }

    /// <summary>After <see cref="DrawsAsLastFrame"/>: whether this frame's interface will be laid from its kept picture, drawing nothing afresh.</summary>
    internal bool OverlayFromPicture() =>
        Backend is RaylibUIBackend window && window.Layer.ComesFromPicture(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());

    /// <summary>The frame was not drawn (the screen still shows the last one): forget what was written down.</summary>
    internal void FrameKept() => _written = false;

    /// <summary>Draws every active canvas through a backend (the window's, or a test's).</summary>
    internal void Draw(IUIBackend backend)
    {
        var now = _context.Time.UnscaledTime;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            DrawNode(backend, canvas.transform, canvas.CanvasRect, canvas.scaleFactor, now, isCanvas: true);
        }
    }

    public override void SceneUnloading(Scene scene)
    {
        _pressed = null;
        _hovered = null;
    }

    public override void Shutdown() => Backend.Shutdown();

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.ActivationSerial = ++_serial;
        _canvases.Add(canvas);
        Resort();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Resort()
    {
        // Insertion sort: stable, and the list is almost always sorted already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    internal void SetFocus(InputField field)
    {
        if (_focused == field) return;
        var previous = _focused;
        _focused = field;
        previous?.DeactivateInputField();
    }

    internal void ClearFocus(InputField field)
    {
        if (_focused == field) _focused = null;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.ActivationSerial < b.ActivationSerial;

    private void SetHovered(Selectable? control)
    {
        if (_hovered == control) return;
        if (_hovered is not null) _hovered.isHovered = false;
        _hovered = control;
        if (control is not null) control.isHovered = true;
    }

    /// <summary>The nearest control at or above the hit object, up to its canvas.</summary>
    private static Selectable? ControlOf(Graphic hit)
    {
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.isActiveAndEnabled) return s;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas) return null;
        }
        return null;
    }

    private static Rect RectOf(GameObject go, Rect parent, bool isCanvas)
    {
        if (isCanvas) return parent;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UIRect r) return r.Compute(parent);
        return parent;
    }

    private static Graphic? HitNode(Transform t, Rect parentRect, float scale, Vector2 point, bool isCanvas)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return null;
        var rect = RectOf(go, parentRect, isCanvas);
        var children = t.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], rect, scale, point, isCanvas: false);
            if (hit is not null) return hit;
        }
        if (!rect.Scaled(scale).Contains(point)) return null;
        var comps = go.Components;
        for (var i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { raycastTarget: true } g && g.enabled && !g.IsDestroyed) return g;
        return null;
    }

    private static void DrawNode(IUIBackend backend, Transform t, Rect parentRect, float scale, double now, bool isCanvas)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var rect = RectOf(go, parentRect, isCanvas);
        var screen = rect.Scaled(scale);
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled || g.IsDestroyed) continue;
            var tint = g.TintSource is { } source ? source.CurrentTint(now) : Color.white;
            g.Draw(backend, screen, scale, tint);
            if (g.TintSource is InputField { isFocused: true } focused && focused.gameObject == go) focused.DrawFocus(backend, screen, scale, tint);
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) DrawNode(backend, children[i], rect, scale, now, isCanvas: false);
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is InputField { enabled: true } field) field.DrawCaret(backend, scale, now);
    }
}
