namespace Bowling.Engine.UI;

/// <summary>A list of handlers taking one argument (a field's text, a toggle's state).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = _listeners.ToArray();
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _snapshot = _listeners.ToArray();
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = Array.Empty<Action<T>>();
    }

    /// <summary>Calls every handler with the value; handlers added or removed meanwhile take effect next time.</summary>
    public void Invoke(T value)
    {
        var handlers = _snapshot;
        for (var i = 0; i < handlers.Length; i++) handlers[i](value);
    }
}
