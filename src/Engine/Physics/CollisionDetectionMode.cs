namespace Bowling.Engine.Physics;

/// <summary>Whether a body is swept between steps so that it cannot pass through thin or small colliders.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the end of each step only.</summary>
    Discrete = 0,

    /// <summary>Fast bodies are swept (worth it for a small thrown body, costly if every body uses it).</summary>
    Continuous = 1,
}
