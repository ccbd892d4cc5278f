using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>One avatar on the selection panel: stores its number and closes the panel (two levels up).</summary>
public class AvatarButton : Component
{
    public int Avater_ID;
    public Button? btn;

    protected override void Start()
    {
        btn = GetComponent<Button>();
        btn?.onClick.AddListener(Select_Avatar);
    }

    public void Select_Avatar()
    {
        PlayerPrefs.SetInt(GameSettings.SelectedAvatar, Avater_ID);
        transform.parent?.parent?.gameObject.SetActive(false);
    }
}
