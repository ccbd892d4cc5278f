using System.Globalization;
using System.Text;
using Bowling.Engine.Core;

namespace Bowling.Game.core;

/// <summary>
/// What the physics did with one ball, for the event log: the pins standing when it was let go, the pins standing
/// when it was resolved and the seconds from the let-go to its first pin, so a count can be checked against the
/// pins that really fell. Pins go by the bowler's numbers; the lane says which stand.
/// </summary>
public sealed class BallAudit
{
    private Action<List<int>>? _readStanding;
    private readonly List<int> _before = new(10);
    private readonly List<int> _standing = new(10);
    private bool _letGoSeen;
    private double _letGoAt;
    private double? _roll;

    /// <summary>A ball was let go: remembers the pins standing now, as <paramref name="readStanding"/> finds them (then and at the resolution).</summary>
    public void LetGo(double gameTime, Action<List<int>> readStanding)
    {
        _readStanding = readStanding;
        _letGoSeen = true;
        _letGoAt = gameTime;
        _roll = null;
        readStanding(_before);
    }

    /// <summary>The ball let go last touched a pin; only its first touch counts.</summary>
    public void PinTouched(double gameTime)
    {
        if (_letGoSeen && _roll is null) _roll = gameTime - _letGoAt;
    }

    /// <summary>Appends <c>"before":[...],"standing":[...],"roll":S</c> for the ball being resolved and forgets it.</summary>
    internal void AppendTo(StringBuilder line)
    {
        line.Append(",\"before\":");
        if (_letGoSeen) AppendList(line, _before);
        else line.Append("null");
        line.Append(",\"standing\":");
        if (_readStanding is null || EngineContext.CurrentOrNull is null) line.Append("null");
        else
        {
            _readStanding(_standing);
            AppendList(line, _standing);
        }
        line.Append(",\"roll\":");
        if (_roll is { } roll) line.Append(roll.ToString("0.000", CultureInfo.InvariantCulture));
        else line.Append("null");
        _letGoSeen = false;
        _roll = null;
    }

    private static void AppendList(StringBuilder line, List<int> pins)
    {
        line.Append('[');
        for (var i = 0; i < pins.Count; i++)
        {
            if (i > 0) line.Append(',');
            line.Append(pins[i].ToString(CultureInfo.InvariantCulture));
        }
        line.Append(']');
    }
}
