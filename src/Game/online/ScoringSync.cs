using Bowling.Engine.Core;
using Bowling.Multiplayer;

namespace Bowling.Game.online;

/// <summary>The match controller's stream, empty both ways: the score is never sent.</summary>
public class ScoringSync : Component, INetworkStreamed
{
    public GameManagerMultiplayer? GMM;

    protected override void Start() => GMM = GetComponent<GameManagerMultiplayer>();

    public void OnNetworkStream(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            // Nothing to write.
        }
    }
}
