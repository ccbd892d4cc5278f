using Bowling.Engine.Core;

namespace Bowling.Engine.Physics;

/// <summary>The start of a solid contact, seen from one of the two objects.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => this.collider = collider;

    /// <summary>The other object's collider.</summary>
    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;
}
