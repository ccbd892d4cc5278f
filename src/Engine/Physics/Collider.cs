using Bowling.Engine.Core;

namespace Bowling.Engine.Physics;

/// <summary>A shape of a body; a trigger collider pushes nothing and reports overlaps.</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
}
