namespace Bowling.Engine.Core;

/// <summary>
/// One host's storage for a static reference to "the one of its kind" (a component's static
/// <c>instance</c>, the main camera): kept per host, so two games in one process never share it.
/// </summary>
public sealed class InstanceSlot<T> where T : class
{
    /// <summary>The one held, or null.</summary>
    public T? Value { get; set; }

    /// <summary>Empties the slot only if it still holds <paramref name="value"/> (a newer one may have taken it).</summary>
    public void ClearIf(T value)
    {
        if (ReferenceEquals(Value, value)) Value = null;
    }
}
