using System.Numerics;
using Bowling.Engine.Core;

namespace Bowling.Engine.Physics;

/// <summary>
/// The start of a solid contact, seen from one of the two objects. A value, so raising it costs no allocation
/// and a handler may keep it.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider collider) => this.collider = collider;

    internal Collision(Collider collider, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the other body relative to this one when the contact began.</summary>
    public Vector3 relativeVelocity { get; }
}
