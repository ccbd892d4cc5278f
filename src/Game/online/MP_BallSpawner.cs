/*
 * Gives each phone exactly one ball to create, so the two phones together put both in the room.
 * The creating phone owns its ball's network view, which BallScript_Multiplayer checks through
 * IsMine, and GameManagerMultiplayer later finds both balls by searching the scenes.
 */
using Bowling.Engine.Core;
using Bowling.Multiplayer;

namespace Bowling.Game.online;

/// <summary>Creates this phone's own ball over the network when the online lane starts.</summary>
public class MP_BallSpawner : Component
{
    public Transform? Player_1_BallTransForm;
    public Transform? Player_2_BallTransform;
    public string BallPrefabPlayer_1 = "";
    public string BallPrefabPlayer_2 = "";

    protected override void Start()
    {
        // The master client plays Player 1, matching IsControllable in BallScript_Multiplayer;
        // swapping the branches would leave each phone owning a ball it cannot drag. An unset
        // spawn transform means no ball is created.
        if (Network.IsMasterClient)
        {
            if (Player_1_BallTransForm is not null)
                Network.Instantiate(BallPrefabPlayer_1, Player_1_BallTransForm.position, Player_1_BallTransForm.rotation);
        }
        else if (Player_2_BallTransform is not null)
        {
            Network.Instantiate(BallPrefabPlayer_2, Player_2_BallTransform.position, Player_2_BallTransform.rotation);
        }
    }
}
