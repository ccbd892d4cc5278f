namespace Bowling.Engine.Physics;

/// <summary>
/// Surface values of a collider, shared by reference between colliders. A contact between two materials uses
/// the values set for that pair with <see cref="SetPair"/>; without one it uses the larger friction and the
/// larger bounciness of the two bodies (a body takes the largest values among its solid colliders), so a slick
/// floor then needs low friction on both the floor and what rolls on it.
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>Friction used by colliders without a material.</summary>
    public const float DefaultFriction = 0.2f;

    private Dictionary<PhysicMaterial, (float Friction, float Bounciness)>? _pairs;

    public PhysicMaterial()
    {
    }

    public PhysicMaterial(float friction, float bounciness = 0f)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }

    public string name { get; set; } = "";

    /// <summary>Coulomb friction coefficient, 0 or more.</summary>
    public float friction { get; set; } = DefaultFriction;

    /// <summary>Restitution from 0 (no bounce) to 1 (fully elastic).</summary>
    public float bounciness { get; set; }

    /// <summary>
    /// The friction and bounciness of every contact between colliders of <paramref name="a"/> and <paramref name="b"/>
    /// (which may be the same material), instead of the larger of the bodies' values.
    /// </summary>
    public static void SetPair(PhysicMaterial a, PhysicMaterial b, float friction, float bounciness)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var value = (MathF.Max(0f, friction), Math.Clamp(bounciness, 0f, 1f));
        (a._pairs ??= new())[b] = value;
        (b._pairs ??= new())[a] = value;
    }

    /// <summary>The values set for a contact of the two materials, if any.</summary>
    public static bool TryGetPair(PhysicMaterial? a, PhysicMaterial? b, out float friction, out float bounciness)
    {
        friction = 0f;
        bounciness = 0f;
        if (a?._pairs is null || b is null || !a._pairs.TryGetValue(b, out var v)) return false;
        (friction, bounciness) = v;
        return true;
    }

    /// <summary>Whether any pair is set for this material (spares the look-up for the rest).</summary>
    internal bool HasPairs => _pairs is { Count: > 0 };
}
