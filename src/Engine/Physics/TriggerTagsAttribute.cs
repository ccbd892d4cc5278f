namespace Bowling.Engine.Physics;

/// <summary>
/// On a component whose trigger-enter acts only on objects of these tags: the physics tests a trigger pair for it
/// only when the other object has one of them, or listens to every trigger itself (then both are told, so the
/// handler keeps its own tag test). Trigger pairs are the most numerous pairs of a busy lane (a pin's crown sensor
/// against every pin and ball it passes), and most handlers ignore all but one tag. A tag given to an object while
/// it already overlaps the trigger counts as an enter in that step.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class TriggerTagsAttribute(params string[] tags) : Attribute
{
    /// <summary>The tags the handler acts on.</summary>
    public IReadOnlyList<string> Tags { get; } = tags;
}
