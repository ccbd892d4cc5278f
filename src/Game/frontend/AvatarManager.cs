using System.Collections;
using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>The menu's avatar picture and player name; polls the stored choice every half second.</summary>
public class AvatarManager : Component
{
    public Sprite[] avatars = [];
    public GameObject? SelectAvatar_Panel;
    public Image? img;
    public Text? PlayerNameText;
    public int SelectedAvatar;

    private readonly WaitForSeconds _poll = new(0.5f);

    protected override void Start()
    {
        ShowName();
        // The last picture is never the random default.
        if (!PlayerPrefs.HasKey(GameSettings.SelectedAvatar))
            PlayerPrefs.SetInt(GameSettings.SelectedAvatar, Bowling.Engine.Core.Random.Range(1, avatars.Length));
        img = GetComponent<Image>();
        StartCoroutine(Display());
    }

    private IEnumerator Display()
    {
        while (true)
        {
            DisplayAvatar();
            yield return _poll;
        }
    }

    /// <summary>The stored name; a name typed on the first run shows without reloading the menu.</summary>
    private void ShowName()
    {
        if (PlayerNameText is null) return;
        var name = PlayerPrefs.GetString(GameSettings.PlayerNickName);
        // A hand-edited settings file may hold any length; the label shows no more than a name can be.
        if (name.Length > GameSettings.NameLimit * 4) name = name[..(GameSettings.NameLimit * 4)];
        if (PlayerNameText.text != name) PlayerNameText.text = name;
    }

    public void DisplayAvatar()
    {
        ShowName();
        var a = PlayerPrefs.GetInt(GameSettings.SelectedAvatar);
        SelectedAvatar = a - 1;
        if (SelectedAvatar < 0 || SelectedAvatar >= avatars.Length || img is null) return;
        img.sprite = avatars[SelectedAvatar];
    }

    public void SelectNewAvatar() => SelectAvatar_Panel?.SetActive(true);
}
