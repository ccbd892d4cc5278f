namespace Bowling.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over exactly one physics step: velocity change = F · step / mass.</summary>
    Force = 0,

    /// <summary>An acceleration acting over one physics step, whatever the mass.</summary>
    Acceleration = 5,

    /// <summary>An impulse in newton seconds, applied at once: velocity change = J / mass.</summary>
    Impulse = 1,

    /// <summary>A velocity change applied at once, whatever the mass.</summary>
    VelocityChange = 2,
}
