using Bowling.Multiplayer.Client;

namespace Bowling.Multiplayer.Tests;

/// <summary>Puts phones into one room the way the game does: join random, create on failure.</summary>
internal static class RoomSetup
{
    public static void Connect(params Phone[] phones)
    {
        foreach (var p in phones) p.Connect();
        Phone.Until(() => phones.All(p => p.Client.IsConnectedAndReady), "all connected", phones);
    }

    /// <summary>The first phone creates a room; the others join it by join-random.</summary>
    public static void Meet(params Phone[] phones)
    {
        Connect(phones);
        var first = phones[0];
        first.Invoke(() => Network.CreateRoom(null, new RoomOptions()));
        Phone.Until(() => first.Client.InRoom, "the first phone in its room", phones);
        for (var i = 1; i < phones.Length; i++)
        {
            var p = phones[i];
            p.Invoke(() => Network.JoinRandomRoom());
            Phone.Until(() => p.Client.InRoom, $"{p.NickName} in the room", phones);
        }
        Phone.Until(() => phones.All(p => p.Client.PlayerList.Count == phones.Length), "everyone sees everyone", phones);
    }
}
