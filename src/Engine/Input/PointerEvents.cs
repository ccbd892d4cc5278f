using Bowling.Engine.Core;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.Input;

/// <summary>
/// Routes the pointer to 3D colliders: a press that the user interface did not take casts a ray from the main
/// camera; the object of the nearest collider hit gets mouse-down, then mouse-drag every later frame while the
/// pointer stays down (wherever it moves) and mouse-up once when it comes up (wherever that is).
/// </summary>
public sealed class PointerEvents : EngineSystem
{
    private readonly EngineContext _context;
    private readonly List<Component> _buffer = new();
    private readonly Action<Component> _down = static c => c.OnMouseDown();
    private readonly Action<Component> _drag = static c => c.OnMouseDrag();
    private readonly Action<Component> _up = static c => c.OnMouseUp();
    private GameObject? _target;

    public PointerEvents(EngineContext context) => _context = context;

    /// <summary>After the input system and the user interface.</summary>
    public override int Order => -800;

    /// <summary>The object the held pointer went down on, or null.</summary>
    public GameObject? Target => _target.IsAlive() ? _target : null;

    public override void EarlyFrame()
    {
        if (_context.Find<InputSystem>()?.Frame is not { } frame) return;
        if (frame.PointerPressed)
        {
            // A new press ends any earlier one whose release was missed.
            if (_target is not null) Raise(_up);
            _target = frame.PressTakenByUI ? null : Pick(frame);
            if (_target is not null) Raise(_down);
            if (frame.PointerReleased && _target is not null)
            {
                Raise(_up);
                _target = null;
            }
            return;
        }
        if (_target is null) return;
        if (frame.PointerReleased || !frame.PointerHeld)
        {
            Raise(_up);
            _target = null;
        }
        else Raise(_drag);
    }

    public override void SceneUnloading(Scene scene)
    {
        if (_target is not null && _target.Scene == scene) _target = null;
    }

    private GameObject? Pick(InputFrame frame)
    {
        var cam = Camera.main;
        if (cam is null) return null;
        var ray = cam.ScreenPointToRay(new System.Numerics.Vector3(frame.PointerPosition, 0f));
        return Physics.Physics.Raycast(ray, out var hit, float.PositiveInfinity, Physics.Physics.DefaultRaycastLayers)
            ? hit.collider.gameObject
            : null;
    }

    private void Raise(Action<Component> step)
    {
        var go = _target;
        if (!go.IsAlive() || !go.activeInHierarchy)
        {
            _target = null;
            return;
        }
        _buffer.Clear();
        _buffer.AddRange(go.Components);
        foreach (var c in _buffer)
            if (!c.IsDestroyed && go.activeInHierarchy) _context.Steps.Invoke(c, step);
        _buffer.Clear();
    }
}
