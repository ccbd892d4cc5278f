namespace Bowling.Multiplayer;

/// <summary>
/// A component whose state travels in its object's stream: the owner's copy writes at the send rate,
/// the other copies read what arrived.
/// </summary>
public interface INetworkStreamed
{
    void OnNetworkStream(NetworkStream stream);
}
