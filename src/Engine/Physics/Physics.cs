using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.Physics;

/// <summary>Scene queries of the running host's physics world, in the shape game components expect.</summary>
public static class Physics
{
    /// <summary>Objects on this layer are skipped by ray casts with the default mask (and by pointer routing).</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer except <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    public static Vector3 gravity
    {
        get => System?.Gravity ?? Vector3.Zero;
        set { if (System is { } s) s.Gravity = value; }
    }

    /// <summary>
    /// The first collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// within <paramref name="maxDistance"/>; trigger colliders count. Colliders whose ray start lies inside them
    /// are hit at distance 0.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (System is { } s) return s.Raycast(origin, direction, out hitInfo, maxDistance, layerMask);
        hitInfo = default;
        return false;
    }

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask);

    /// <summary>True if anything lies along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    private static PhysicsSystem? System => EngineContext.Current.Find<PhysicsSystem>();
}
