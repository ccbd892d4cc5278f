using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Storage;

namespace Bowling.Game.frontend;

/// <summary>Asks once for consent to personalised ads, then creates the ads manager and opens the menu.</summary>
public class GDPRConsent : Component
{
    public ObjectTemplate? adsManager;
    public GameObject? gdprMenu;

    /// <summary>Erase the whole settings store at every start (for trying the first run again).</summary>
    public bool resetAll;

    protected override void Start()
    {
        if (resetAll) PlayerPrefs.DeleteAll();
        InitializationGDPR();
    }

    public void InitializationGDPR()
    {
        if (PlayerPrefs.GetInt(GameSettings.GDPR) == GameSettings.ConsentAnswered)
        {
            // One manager per run, even if both answers land in the same frame.
            if (adsManager is not null && AdsManager.instance is null)
                Instantiate(adsManager, Vector3.Zero, Quaternion.Identity);
            SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex + 1);
        }
        else gdprMenu?.SetActive(true);
    }

    /// <summary>Called by the consent panel's answers.</summary>
    public void SetGdprConsentValue(int value)
    {
        PlayerPrefs.SetInt(GameSettings.GDPRConsent, value);
        PlayerPrefs.SetInt(GameSettings.GDPR, GameSettings.ConsentAnswered);
        InitializationGDPR();
    }
}
