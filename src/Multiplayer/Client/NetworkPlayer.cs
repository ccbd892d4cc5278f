namespace Bowling.Multiplayer.Client;

/// <summary>A player of the room: actor number, nickname and integer properties.</summary>
public sealed class NetworkPlayer
{
    private readonly RoomClient _client;
    internal readonly Dictionary<string, int> Properties = new(StringComparer.Ordinal);

    internal NetworkPlayer(RoomClient client, int actorNumber, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        IsLocal = isLocal;
    }

    /// <summary>Number of the player in its room, from 1 in order of joining; 0 outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; } = "";

    public bool IsLocal { get; }

    public bool IsMasterClient => _client.InRoom && _client.MasterActorNumber == ActorNumber && ActorNumber != 0;

    /// <summary>The integer properties this player published.</summary>
    public IReadOnlyDictionary<string, int> CustomProperties => Properties;

    public bool TryGetProperty(string key, out int value) => Properties.TryGetValue(key, out value);

    /// <summary>Publishes an integer property of the local player (kept for later rooms too).</summary>
    public bool SetCustomProperty(string key, int value) => _client.SetLocalProperty(this, key, value);

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
