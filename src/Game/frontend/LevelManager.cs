using System.Globalization;
using Bowling.Engine.Core;
using Bowling.Engine.Input;
using Bowling.Engine.UI;
using Bowling.Multiplayer;
using Bowling.Multiplayer.Client;

namespace Bowling.Game.frontend;

/// <summary>The panels around a match in a lane scene: pause, game over, results; and the ways out of it.</summary>
public class LevelManager : Component, INetworkCallbacks
{
    public GameObject? GameOverPanel;
    public GameObject? PausePanel;
    public Text? PlayerScoreText;
    public GameObject? PlayerLeftPanel;
    public Text? PlayerLeftText;
    public bool Paused;
    public GameObject? YouWinPanel_MP;
    public GameObject? YOuLosePanel_MP;
    public GameObject? DrawPanel_MP;
    public Text? ScoreDetails_YouWin_MP;
    public Text? ScoreDetails_YouLose_MP;
    public Text? ScoreDetails_DrawPanel;

    protected override void Start() => Paused = false;

    protected override void Update()
    {
        // Desktop players expect Escape to pause and resume, as the pause button does. While an
        // advertisement is up the keys are its own: a pause under it would outlast it unseen.
        if (Input.GetKeyDown("escape") && AdsManager.instance?.Service.ShowingInterstitial is null) PauseGame();
    }

    public void Restart()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void MainMenu()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(1);
    }

    public void PauseGame()
    {
        if (Paused)
        {
            Paused = false;
            Time.timeScale = 1f;
            PausePanel?.SetActive(false);
        }
        else
        {
            Paused = true;
            // Above a result panel that may already be up.
            PausePanel?.transform.SetAsLastSibling();
            PausePanel?.SetActive(true);
            Time.timeScale = 0f;
        }
    }

    public void ShowGameOverPanel(int PlayerScore)
    {
        GameOverPanel?.SetActive(true);
        if (PlayerScoreText is not null)
            PlayerScoreText.text = ScoreText(PlayerScore);
    }

    // The result panel's text for every score a match can end on, made once rather than on a frame of play.
    private static readonly string[] ScoreTexts = MakeScoreTexts();

    private static string[] MakeScoreTexts()
    {
        var texts = new string[301];
        for (var i = 0; i < texts.Length; i++) texts[i] = MakeScoreText(i);
        return texts;
    }

    private static string MakeScoreText(int score) => "Your Score : \n" + score.ToString(CultureInfo.InvariantCulture);

    private static string ScoreText(int score) => (uint)score < (uint)ScoreTexts.Length ? ScoreTexts[score] : MakeScoreText(score);

    public void YouWinPanel_AI() => ShowVsComputerResult(YouWinPanel_MP, ScoreDetails_YouWin_MP);

    public void YouLosePanel_AI() => ShowVsComputerResult(YOuLosePanel_MP, ScoreDetails_YouLose_MP);

    public void Draw_AI() => ShowVsComputerResult(DrawPanel_MP, ScoreDetails_DrawPanel);

    // The match controller sits on this object in every lane scene.
    private IMatchSummary? Match => GetComponent<IMatchSummary>();

    private void ShowVsComputerResult(GameObject? panel, Text? details)
    {
        // The panel comes up first, so it shows even if its text cannot be built.
        panel?.SetActive(true);
        if (details is null || Match is not { } match) return;
        details.text = "Your score : " + match.TotalScore(1).ToString(CultureInfo.InvariantCulture) + "\n"
            + match.PlayerName(2) + " Score : " + match.TotalScore(2).ToString(CultureInfo.InvariantCulture);
    }

    public void You_Win_MP() => ShowOnlineResult(YouWinPanel_MP, ScoreDetails_YouWin_MP);

    public void You_Lose_MP() => ShowOnlineResult(YOuLosePanel_MP, ScoreDetails_YouLose_MP);

    public void Draw_MP() => ShowOnlineResult(DrawPanel_MP, ScoreDetails_DrawPanel);

    private void ShowOnlineResult(GameObject? panel, Text? details)
    {
        // The panel comes up first, so it shows even if its text cannot be built.
        panel?.SetActive(true);
        if (details is null || Match is not { } match) return;
        var master = Network.IsMasterClient;
        var own = match.TotalScore(master ? 1 : 2);
        var other = match.TotalScore(master ? 2 : 1);
        var others = Network.PlayerListOthers;
        // An opponent who left as the match ended is still named, from the match's own record.
        var otherName = others.Count > 0 ? others[0].NickName : match.PlayerName(master ? 2 : 1);
        details.text = "Scores\n " + Network.LocalPlayer.NickName + " : " + own.ToString(CultureInfo.InvariantCulture)
            + "\n " + otherName + " : " + other.ToString(CultureInfo.InvariantCulture);
    }

    // The way back to the menu has started (opponent gone or service lost); a second report changes nothing.
    private bool _leaving;

    void INetworkCallbacks.OnPlayerLeftRoom(NetworkPlayer otherPlayer)
    {
        if (_leaving) return;
        _leaving = true;
        StartCoroutine(OpponentLeft(otherPlayer.NickName));
    }

    private System.Collections.IEnumerator OpponentLeft(string nickName)
    {
        // The last ball may still be resolving here when its roller leaves: a finished match keeps its result.
        // Any other ball is not waited for: an opponent noticed late (a timeout) must still be reported in time.
        while (Match is { EndPending: true }) yield return null;
        if (Match is { MatchOver: true })
        {
            Debug.Log(nickName + " left after the match");
            yield break;
        }
        var message = "Plaer Left \n \n" + nickName + " Left the game \n You will be re directed to main menu";
        PlayerLeftPanel?.SetActive(true);
        if (PlayerLeftText is not null) PlayerLeftText.text = message;
        IDepartureLog.Current?.Left("opponent", (nickName.Length > 0 ? nickName : "The opponent") + " left the game");
        yield return GotoMainMenu();
    }

    /// <summary>The room service went away mid-match: says why, then back to the menu 3 seconds later.</summary>
    public void ConnectionLost(string why)
    {
        if (_leaving) return;
        _leaving = true;
        Debug.Log("Connection lost: " + why);
        PlayerLeftPanel?.SetActive(true);
        if (PlayerLeftText is not null) PlayerLeftText.text = "Connection Lost \n \n" + why + " \n You will be re directed to main menu";
        IDepartureLog.Current?.Left("server", why);
        StartCoroutine(GotoMainMenu());
    }

    /// <summary>Game seconds the opponent-left or connection-lost message stays before the main menu.</summary>
    public const float MenuDelay = 3f;

    private System.Collections.IEnumerator GotoMainMenu()
    {
        yield return new WaitForSeconds(MenuDelay);
        Network.Disconnect();
        SceneManager.LoadScene(1);
    }
}
