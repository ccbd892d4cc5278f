using Bowling.Multiplayer.Protocol;

namespace Bowling.Server;

/// <summary>
/// The game's rules for the remote calls of one room (rooms of the game's own version): who may send
/// which call, and for the pin count when. The turn is the server's own record of the hand-overs: the
/// owner of the ball the master client last put on the approach may send one count for it.
/// </summary>
internal sealed class CallAuthority
{
    private int _turnHolder;
    private bool _countSent;

    /// <summary>Null when the call may be relayed, otherwise why not.</summary>
    public string? Check(ServerRoom room, Session s, int viewId, string name, ReadOnlySpan<object?> arguments)
    {
        if (CallRules.Find(name) is not { } rule) return $"sent {LogText.Quote(name)}, which is no call of the game";
        Span<int> ints = stackalloc int[Math.Min(arguments.Length, ProtocolLimits.MaxArguments)];
        for (var i = 0; i < ints.Length; i++)
        {
            if (arguments[i] is not int v) return $"sent \"{name}\" with arguments it does not take";
            ints[i] = v;
        }
        if (arguments.Length != ints.Length || !rule.ArgumentsInRange(ints)) return $"sent \"{name}\" with arguments it does not take";
        switch (rule.From)
        {
            case CallSender.Nobody:
                return $"sent \"{name}\", which no player of the game sends";
            case CallSender.MasterClient when room.MasterActor != s.ActorNumber:
                return $"sent \"{name}\" without being the master client";
            case CallSender.TurnHolder when s.ActorNumber != _turnHolder:
                return $"sent \"{name}\" when it is not its turn";
            case CallSender.TurnHolder when _countSent:
                return $"sent \"{name}\" twice for one ball";
        }
        if (rule.From == CallSender.TurnHolder) _countSent = true;
        if (rule.StartsTurn && room.FindObject(viewId) is { } ball)
        {
            _turnHolder = ball.Owner;
            _countSent = false;
        }
        return null;
    }
}
