using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>An avatar picture on a lane: the player's stored choice, or a fresh random one for the computer.</summary>
public class GamePlayAvatar_SP : Component
{
    public Sprite[] Avatars = [];
    public bool IsAI;
    public Image? img;
    public int SelectedAvatar;

    protected override void Start()
    {
        img = GetComponent<Image>();
        var index = IsAI ? Bowling.Engine.Core.Random.Range(0, Avatars.Length) : PlayerPrefs.GetInt(GameSettings.SelectedAvatar) - 1;
        SelectedAvatar = index;
        if (index < 0 || index >= Avatars.Length || img is null) return;
        img.sprite = Avatars[index];
    }
}
