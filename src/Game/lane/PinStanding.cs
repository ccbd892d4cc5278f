using System.Numerics;
using Bowling.Engine.Core;
using static Bowling.Game.lane.LaneLayout;

namespace Bowling.Game.lane;

/// <summary>
/// Which pins stand, the way a bowler reads the deck: a pin stands when it is on the pin deck and upright
/// within 10 degrees. A pin off the deck (in a gutter, in the pit) has fallen even if it stands upright there.
/// </summary>
public static class PinStanding
{
    /// <summary>Largest lean of a standing pin, in degrees.</summary>
    public const float MaxLeanDegrees = 10f;

    private static readonly float MinUp = MathF.Cos(MaxLeanDegrees * MathF.PI / 180f);

    // The pins found for a count, kept per thread (each host runs on its own).
    [ThreadStatic] private static List<GameObject>? _pins;

    /// <summary>Every live, active pin into a list kept for the calling thread: valid until the next call.</summary>
    public static List<GameObject> FindPins()
    {
        var pins = _pins ??= new List<GameObject>(16);
        EngineContext.Current.Queries.FindWithTag("Pin", pins);
        return pins;
    }

    public static bool IsStanding(GameObject pin)
    {
        if (pin.IsDestroyed || !pin.activeInHierarchy) return false;
        var t = pin.transform;
        if (Vector3.Dot(t.up, Vector3.UnitY) < MinUp) return false;
        var p = t.position;
        return p.X >= DeckStartX && p.X <= PitEdgeX && MathF.Abs(p.Z) <= LaneHalfWidth && MathF.Abs(p.Y - LaneTop) < 0.03f;
    }

    /// <summary>The bowler's numbers of the pins standing on the deck now, smallest first.</summary>
    public static void Numbers(List<int> into)
    {
        into.Clear();
        foreach (var pin in FindPins())
            if (IsStanding(pin) && pin.GetComponent<PinNumber>() is { Number: > 0 } n) into.Add(n.Number);
        into.Sort();
    }

    /// <summary>The bowler's number of the spot nearest to a point: 1 the head pin, then 2-3, 4-6, 7-10 left to right.</summary>
    public static int NearestSpotNumber(Vector3 position)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < 10; i++)
        {
            var spot = PinSpot(i);
            var d = Sq(position.X - (HeadPinX + spot.X)) + Sq(position.Z - spot.Z);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best + 1;
    }

    private static float Sq(float v) => v * v;
}
