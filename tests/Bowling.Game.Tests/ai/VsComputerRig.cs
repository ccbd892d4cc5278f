using System.Numerics;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;
using Bowling.Engine.Storage;
using Bowling.Engine.UI;
using Bowling.Game.ai;
using Bowling.Game.core;
using Bowling.Game.frontend;
using Bowling.Game.lane;

namespace Bowling.Game.Tests.ai;

/// <summary>
/// A vs-computer controller with its level manager, panels, tables and both ball templates, but no lane:
/// the tests play each ball by counting pins into the controller and calling its pit and reset steps.
/// </summary>
internal sealed class VsComputerRig : IHostFixture, IDisposable
{
    public const string PlayerBallName = "PlayerBall";
    public const string ComputerBallName = "ComputerBall";

    public static readonly Vector3 CameraPosition = new(-3.98f, 0.513f, -2.5f);

    public TestHost Host { get; }
    public AI_Multiplayer Match { get; private set; } = null!;
    public LevelManager Level { get; private set; } = null!;

    /// <summary>Every ball the controller created, in order.</summary>
    public List<GameObject> Balls { get; } = new();

    private VsComputerRig(string? nickName, string[] opponents, Vector3[] markers, bool sound, int seed, int fps)
    {
        Host = new TestHost(seed: seed, frameDuration: 1f / fps);
        Host.Context.Scenes.Register(4, "VsComputerRig", _ => Build(opponents, markers));
        using (Host.Enter())
        {
            if (nickName is not null) PlayerPrefs.SetString("PlayerNickName", nickName);
            PlayerPrefs.SetInt("Sound_Volume", sound ? 1 : 0);
        }
        Host.LoadScene(4);
        Host.RunFrames(1);
    }

    public static VsComputerRig Create(string? nickName = "Ann", string[]? opponents = null, Vector3[]? markers = null, bool sound = false, int seed = 1, int fps = 60) =>
        new(nickName, opponents ?? new[] { "Bot" }, markers ?? new[] { Marker }, sound, seed, fps);

    /// <summary>The default aim marker: a little ahead of the start position, not on it.</summary>
    public static readonly Vector3 Marker = BallScript.StartPosition + new Vector3(0.2f, -0.1f, 0.3f);

    public RecordingAudioBackend Audio => (RecordingAudioBackend)Host.Context.Get<AudioSystem>().Backend;

    /// <summary>
    /// One ball: waits until its ball has been created, counts <paramref name="pins"/>, sends it to the pit,
    /// lets the resolution run, then starts the next ball as the camera trigger would.
    /// </summary>
    public void Roll(int pins)
    {
        Host.RunUntil(() => BallNotYetRolled, "a new ball to be created", 10);
        BallNotYetRolled = false;
        // Pins fall only after the rack has been set, as on the lane where the ball takes seconds to get there.
        Host.Run(1.2);
        Host.Invoke(() =>
        {
            Match.DownPins(pins);
            Match.RoundPlayed();
        });
        Host.Run(3.05);
        Host.Invoke(() =>
        {
            EngineObject.Destroy(Balls[^1]);
            if (!Match.gameover) Match.ResetRound();
        });
    }

    private bool BallNotYetRolled { get; set; }

    public void Dispose() => Host.Dispose();

    private void Build(string[] opponents, Vector3[] markers)
    {
        var cam = new GameObject("Main Camera");
        cam.transform.position = CameraPosition;
        cam.AddComponent<Camera>();

        foreach (var m in markers)
        {
            var marker = new GameObject("AimMarker") { tag = Ball_AI_Controller.MarkerTag };
            marker.transform.position = m;
        }

        var canvas = UIFactory.Canvas();
        var p1Table = ScoreTableBuilder.Build(canvas.transform, "Player_1_ScoreTable");
        var aiTable = ScoreTableBuilder.Build(canvas.transform, "AI_ScoreTable");

        var spawn = new GameObject("BallSpawnPoint");
        spawn.transform.position = new Vector3(-4f, 0.6f, -0.5f);

        var controllerObject = new GameObject("GameManager");
        controllerObject.AddComponent<AudioSource>();
        Level = controllerObject.AddComponent<LevelManager>();
        (Level.YouWinPanel_MP, Level.ScoreDetails_YouWin_MP) = Panel(canvas.transform, "YouWinPanel");
        (Level.YOuLosePanel_MP, Level.ScoreDetails_YouLose_MP) = Panel(canvas.transform, "YouLosePanel");
        (Level.DrawPanel_MP, Level.ScoreDetails_DrawPanel) = Panel(canvas.transform, "DrawPanel");

        Match = controllerObject.AddComponent<AI_Multiplayer>();
        Match.OpponentsNames = opponents;
        Match.Player_1_ScoreTable = p1Table;
        Match.AI_ScoreTable = aiTable;
        Match.BallSpawnPoint = spawn.transform;
        Match.BallPrefabPlayer_1 = BallTemplate(PlayerBallName, ai: false);
        Match.BallPrefab_AI = BallTemplate(ComputerBallName, ai: true);
        Match.RoundResetSound = ResetClip;

        var rack = new GameObject("PinsSpawnParent");
        for (var i = 0; i < 10; i++)
        {
            var spot = new GameObject("Spot_" + (i + 1));
            spot.transform.SetParent(rack.transform, false);
            spot.transform.position = new Vector3(i * 0.3f, 0f, 18f);
        }
        Match.PinsSpawnParent = rack.transform;
        Match.PinPrefab = new ObjectTemplate("Pin", go => go.tag = "Pin");
    }

    private static (GameObject, Text) Panel(Transform canvas, string name)
    {
        var panel = UIFactory.Panel(canvas, name, new Vector2(600f, 300f));
        var text = UIFactory.Text(panel.transform, "ScoreDetails", "", new Vector2(560f, 200f));
        panel.gameObject.SetActive(false);
        return (panel.gameObject, text);
    }

    /// <summary>A ball that floats where it is put (no lane under it), with a collider the pointer can hit.</summary>
    private ObjectTemplate BallTemplate(string name, bool ai) => new(name, go =>
    {
        go.tag = "Ball";
        var visual = new GameObject("Visual");
        visual.transform.SetParent(go.transform, false);
        go.AddComponent<SphereCollider>().radius = 0.108f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 6.8f;
        rb.useGravity = false;
        go.AddComponent<AudioSource>();
        var sound = go.AddComponent<BallSound>();
        sound.ReleaseSound = ReleaseClip;
        var ball = go.AddComponent<BallScript>();
        ball.IsAi = ai;
        ball.Force = new Vector3(0f, 0f, 600f);
        if (ai) go.AddComponent<Ball_AI_Controller>().MoveSpeed = 2f;
        Balls.Add(go);
        BallNotYetRolled = true;
    });

    public static readonly AudioClip ResetClip = AudioClip.Create("reset", new float[64], 1, 22050);

    public static readonly AudioClip ReleaseClip = AudioClip.Create("release", new float[64], 1, 22050);
}
