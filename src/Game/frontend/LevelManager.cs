using System.Globalization;
using Bowling.Engine.Core;
using Bowling.Engine.Input;
using Bowling.Engine.UI;
using Bowling.Game.ai;

namespace Bowling.Game.frontend;

/// <summary>The panels around a match in a lane scene: pause, game over, results; and the ways out of it.</summary>
public class LevelManager : Component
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
        // Desktop players expect Escape to pause and resume, as the pause button does.
        if (Input.GetKeyDown("escape")) PauseGame();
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
            PausePanel?.SetActive(true);
            Time.timeScale = 0f;
        }
    }

    public void ShowGameOverPanel(int PlayerScore)
    {
        GameOverPanel?.SetActive(true);
        if (PlayerScoreText is not null)
            PlayerScoreText.text = "Your Score : \n" + PlayerScore.ToString(CultureInfo.InvariantCulture);
    }

    public void YouWinPanel_AI() => ShowVsComputerResult(YouWinPanel_MP, ScoreDetails_YouWin_MP);

    public void YouLosePanel_AI() => ShowVsComputerResult(YOuLosePanel_MP, ScoreDetails_YouLose_MP);

    public void Draw_AI() => ShowVsComputerResult(DrawPanel_MP, ScoreDetails_DrawPanel);

    private static void ShowVsComputerResult(GameObject? panel, Text? details)
    {
        // The panel comes up first, so it shows even if its text cannot be built.
        panel?.SetActive(true);
        var match = AI_Multiplayer.instance;
        if (details is null || !match.IsAlive()) return;
        details.text = "Your score : " + match.Player_1_TotalScore.ToString(CultureInfo.InvariantCulture) + "\n"
            + match.SelectedOpponentName + " Score : " + match.AI_TotalScore.ToString(CultureInfo.InvariantCulture);
    }
}
