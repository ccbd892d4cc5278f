using Bowling.Engine.Core;

namespace Bowling.Engine.Rendering;

/// <summary>
/// A stand-in for an animation controller: named boolean parameters that other components read each
/// frame to drive their own motion (a frame that lowers while "Open" is true, say).
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>Raised when a parameter changes value: name and new value.</summary>
    public event Action<string, bool>? BoolChanged;

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out var old) && old == value) return;
        _bools[name] = value;
        BoolChanged?.Invoke(name, value);
    }

    /// <summary>The parameter's value; false for one never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
}
