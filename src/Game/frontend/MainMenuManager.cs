/*
 * Drives the main menu's buttons from PlayerPrefs and scene build indexes. Start shows an
 * interstitial, opens the name panel while no name is stored, and stores a first sound value
 * before reading it for the label. The single-player and AI modes load a scene directly, while
 * multiplayer switches on an object whose live IMenuConnection can later be cancelled from here.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>The main menu: starts the modes, asks the name once, switches sound, opens the store.</summary>
public class MainMenuManager : Component
{
    public GameObject? MultiplayerPanel;
    public GameObject? SettingsPanel;
    public GameObject? SetPlayerNickNamePanel;
    public InputField? PlayerNameField;
    public GameObject? PhotonManagerGameObject;
    public GameObject? Store_Panel;
    public Text? AudioButtonText;

    protected override void Start()
    {
        AdsManager.instance?.ShowInterstitial();
        // The test is for the key, not its content: an empty name once stored also keeps the panel
        // from being opened here again.
        if (!PlayerPrefs.HasKey(GameSettings.PlayerNickName)) SetPlayerNickNamePanel?.SetActive(true);
        if (!PlayerPrefs.HasKey(GameSettings.Sound_Volume)) PlayerPrefs.SetInt(GameSettings.Sound_Volume, 1);
        // A stored 1 pairs with "Sound : OFF" and 0 with "Sound : ON", the same pairing AudioOnOff
        // writes, so change both together.
        SetLabel(PlayerPrefs.GetInt(GameSettings.Sound_Volume) != 0 ? "Sound : OFF" : "Sound : ON");
    }

    public void PlayeSinglePlayer() => SceneManager.LoadScene(2);

    public void PlayWithAI() => SceneManager.LoadScene(4);

    public void PlayMultiplayer() => PhotonManagerGameObject?.SetActive(true);

    public void CancelConnection()
    {
        if (PhotonManagerGameObject is null) return;
        // Cancels the first live connection only; the return ends the walk over the components
        // right after the call.
        foreach (var c in PhotonManagerGameObject.Components)
            if (c is IMenuConnection connection && c.IsAlive())
            {
                connection.CancelConnection();
                return;
            }
    }

    /// <summary>Stores the typed name exactly as typed (an empty name too) and closes the name panel.</summary>
    public void SetPlayerName()
    {
        PlayerPrefs.SetString(GameSettings.PlayerNickName, PlayerNameField?.text ?? "");
        SetPlayerNickNamePanel?.SetActive(false);
    }

    public void StorePanel(bool show) => Store_Panel?.SetActive(show);

    public void AudioOnOff()
    {
        var v = PlayerPrefs.GetInt(GameSettings.Sound_Volume);
        if (v == 0)
        {
            PlayerPrefs.SetInt(GameSettings.Sound_Volume, 1);
            SetLabel("Sound : OFF");
        }
        else if (v == 1)
        {
            PlayerPrefs.SetInt(GameSettings.Sound_Volume, 0);
            SetLabel("Sound : ON");
        }
    }

    private void SetLabel(string label)
    {
        if (AudioButtonText is not null) AudioButtonText.text = label;
    }
}
