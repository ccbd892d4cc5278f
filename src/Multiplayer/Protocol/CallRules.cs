namespace Bowling.Multiplayer.Protocol;

/// <summary>Who may send a remote call of the game.</summary>
public enum CallSender : byte
{
    /// <summary>Only the master client (the room's creator, or its successor).</summary>
    MasterClient,

    /// <summary>Any player of the room.</summary>
    AnyMember,

    /// <summary>The player whose turn it is: the owner of the ball the master client last put on the approach, once per ball.</summary>
    TurnHolder,

    /// <summary>No phone of the game sends it; whoever does is forging.</summary>
    Nobody,
}

/// <summary>One remote call of the game: its name, its arguments and who may send it.</summary>
/// <param name="Name">The method name on the wire.</param>
/// <param name="From">Who may send it.</param>
/// <param name="IntArguments">How many arguments the call takes; all of them are integers.</param>
/// <param name="Min">Lowest value an integer argument may have.</param>
/// <param name="Max">Highest value an integer argument may have.</param>
/// <param name="StartsTurn">Sent on a ball's view, it makes that ball's owner the player whose turn it is.</param>
public sealed record CallRule(string Name, CallSender From, int IntArguments = 0, int Min = int.MinValue, int Max = int.MaxValue, bool StartsTurn = false)
{
    public bool ArgumentsInRange(ReadOnlySpan<int> values)
    {
        if (values.Length != IntArguments) return false;
        foreach (var v in values)
            if (v < Min || v > Max) return false;
        return true;
    }
}

/// <summary>
/// The remote calls the game accepts, the same table for the server (which refuses the rest before
/// relaying) and for the receiving phone (which checks again with what it knows of the match).
/// </summary>
public static class CallRules
{
    /// <summary>The game version whose rooms follow these rules.</summary>
    public const string GameVersion = "Vantrelloch_Debug_v1";

    /// <summary>Pins a ball can knock down.</summary>
    public const int MaxPins = 10;

    private static readonly Dictionary<string, CallRule> Rules = new(StringComparer.Ordinal)
    {
        // The menu's switch to the online lane, 2 s after the second player arrived.
        ["LoadScene"] = new("LoadScene", CallSender.MasterClient),
        // Sent by every phone at the lane's start and by a phone whose camera saw the ball.
        ["CallResetRPC"] = new("CallResetRPC", CallSender.AnyMember),
        // The turn banner: the master client hands the ball over.
        ["ShowPlayerName"] = new("ShowPlayerName", CallSender.MasterClient, 1),
        // Putting a ball on the approach is the hand-over, which only the master client makes.
        ["Activate"] = new("Activate", CallSender.MasterClient, StartsTurn: true),
        // Every phone parks both balls at start; the master parks the idle one; the roller parks its own at the pit.
        ["DeActivate"] = new("DeActivate", CallSender.AnyMember),
        // The count of the ball just rolled, from the phone that rolled it.
        ["OtherPlayerCalculateScore"] = new("OtherPlayerCalculateScore", CallSender.TurnHolder, 1, 0, MaxPins),
        // Would let the opponent enter a count for this phone's own ball.
        ["OtherPlayerTrunEnded"] = new("OtherPlayerTrunEnded", CallSender.Nobody, 1, 0, MaxPins),
    };

    /// <summary>Whether rooms of this game version follow the game's rules (other versions relay freely).</summary>
    public static bool Governs(string gameVersion) => string.Equals(gameVersion, GameVersion, StringComparison.Ordinal);

    /// <summary>The rule of a call, or null for a name foreign to the game.</summary>
    public static CallRule? Find(string name) => Rules.GetValueOrDefault(name);

    public static IEnumerable<CallRule> All => Rules.Values;
}
