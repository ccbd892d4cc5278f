using System.Numerics;
using Bowling.Engine.Core;

namespace Bowling.Engine.Physics;

/// <summary>What a ray cast hit first.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit (null when nothing was hit).</summary>
    public Collider collider { get; internal set; }

    /// <summary>World point where the ray met the collider.</summary>
    public Vector3 point { get; internal set; }

    /// <summary>Distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; internal set; }

    /// <summary>Surface normal at the hit; zero when the ray starts inside the collider.</summary>
    public Vector3 normal { get; internal set; }

    public readonly Transform transform => collider.transform;

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}
