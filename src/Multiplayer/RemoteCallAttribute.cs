namespace Bowling.Multiplayer;

/// <summary>
/// Marks a method of a component as callable over the network by its name (or the given one). Calls
/// to names no component of the target object has marked are dropped with a log line.
/// Parameters may be int, float, Vector3, Quaternion and string.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RemoteCallAttribute : Attribute
{
    public RemoteCallAttribute(string? name = null) => Name = name;

    /// <summary>The name the call travels under; the method's own name when null.</summary>
    public string? Name { get; }
}
