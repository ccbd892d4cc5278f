namespace Bowling.Engine.Physics;

/// <summary>
/// Surface values of a collider, shared by reference between colliders. A contact uses the larger friction
/// and the larger bounciness of the two bodies, and a body takes the largest values among its solid colliders,
/// so a slick lane needs low friction on both the lane and the ball.
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>Friction used by colliders without a material.</summary>
    public const float DefaultFriction = 0.2f;

    public PhysicMaterial()
    {
    }

    public PhysicMaterial(float friction, float bounciness = 0f)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }

    /// <summary>Coulomb friction coefficient, 0 or more.</summary>
    public float friction { get; set; } = DefaultFriction;

    /// <summary>Restitution from 0 (no bounce) to 1 (fully elastic).</summary>
    public float bounciness { get; set; }
}
