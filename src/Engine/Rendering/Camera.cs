using System.Numerics;
using Bowling.Engine.Core;

namespace Bowling.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward axis. Screen points are in pixels with the
/// origin at the top left and y growing downwards; the third coordinate of a screen point is the distance
/// in front of the camera. The projection matches the one the window draws with.
/// </summary>
public sealed class Camera : Component
{

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>Colour of the screen where nothing is drawn.</summary>
    public Color backgroundColor = new(0.1f, 0.12f, 0.16f);

    /// <summary>The camera the window draws with: the most recently enabled one that is still enabled.</summary>
    public static Camera? main
    {
        get
        {
            var c = EngineContext.Current.Slot<Camera>().Value;
            return c is not null && c.isActiveAndEnabled ? c : null;
        }
    }

    protected internal override void OnEnable() => gameObject.Context.Slot<Camera>().Value = this;

    protected internal override void OnDisable()
    {
        gameObject.Context.Slot<Camera>().ClearIf(this);
    }

    public float aspect
    {
        get
        {
            var ctx = EngineContext.Current;
            return ctx.ScreenHeight <= 0 ? 1f : (float)ctx.ScreenWidth / ctx.ScreenHeight;
        }
    }

    /// <summary>World to view, right-handed, looking down the view's negative z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = transform.position;
            return Matrix4x4.CreateLookAt(p, p + transform.forward, transform.up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * Mathf.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>The world point at <c>screen.Z</c> units in front of the camera under screen pixel (x, y).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ScreenDirection(screen.X, screen.Y);
        // Distance is measured along the camera's forward axis, not along the ray.
        var along = Vector3.Dot(dir, transform.forward);
        return transform.position + dir * (screen.Z / along);
    }

    /// <summary>A ray from the near clip plane through screen pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
        return new Ray(origin, ScreenDirection(screen.X, screen.Y));
    }

    /// <summary>Pixel position of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var ctx = EngineContext.Current;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        var depth = Vector3.Dot(world - transform.position, transform.forward);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, depth);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1f) * 0.5f * ctx.ScreenWidth, (1f - ndc.Y) * 0.5f * ctx.ScreenHeight, depth);
    }

    private Vector3 ScreenDirection(float x, float y)
    {
        var ctx = EngineContext.Current;
        var ndcX = 2f * x / Math.Max(1, ctx.ScreenWidth) - 1f;
        var ndcY = 1f - 2f * y / Math.Max(1, ctx.ScreenHeight);
        var tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
        // Right-handed view: screen right is forward x up.
        var right = Vector3.Normalize(Vector3.Cross(transform.forward, transform.up));
        return Vector3.Normalize(right * local.X + transform.up * local.Y + transform.forward * local.Z);
    }
}
