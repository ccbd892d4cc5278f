/*
 * Sets the picture of one avatar image once, when the component starts, from the avatar numbers
 * both players published to the room. Nothing refreshes it later: with fewer than two players
 * listed, or either number missing, the image keeps what it had.
 */
using Bowling.Engine.Core;
using Bowling.Engine.UI;
using Bowling.Multiplayer;

namespace Bowling.Game.online;

/// <summary>An avatar picture of the online lane: Player 1's (the master client's) or Player 2's published choice.</summary>
public class GamePlayAvatar_MP : Component
{
    public Sprite[] Avatars = [];
    public bool IsPlayer_1;
    public bool IsAI;
    public Image? img;
    public int SelectedAvatar_P1;
    public int SelectedAvatar_P2;

    protected override void Start() => SetMP_Avatars();

    private void SetMP_Avatars()
    {
        img = GetComponent<Image>();
        var players = Network.PlayerList;
        if (players.Count < 2) return;
        var master = Network.IsMasterClient;
        // With two players listed, index 1 is this phone's own player and index 0 the opponent, so
        // the master finds Player 1 at 1 and the other phone finds it at 0.
        if (!players[master ? 1 : 0].TryGetProperty(PhotonManager.AvatarProperty, out var first)) return;
        if (!players[master ? 0 : 1].TryGetProperty(PhotonManager.AvatarProperty, out var second)) return;
        // Published numbers start at 1: a 3 becomes index 2, while a 0 becomes -1 and is turned
        // away by the range check below.
        SelectedAvatar_P1 = first - 1;
        SelectedAvatar_P2 = second - 1;
        var index = IsPlayer_1 ? SelectedAvatar_P1 : SelectedAvatar_P2;
        if (img is null || index < 0 || index >= Avatars.Length) return;
        img.sprite = Avatars[index];
    }
}
