using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Physics;
using Bowling.Game;
using Bowling.Game.core;
using Bowling.Game.lane;
using Bowling.Game.scenes;

namespace Bowling.Game.Tests.lane;

/// <summary>A headless game host with the single-player lane loaded, and the moves tests make on it.</summary>
internal sealed class LaneHost : IHostFixture, IDisposable
{
    /// <param name="fps">Frames per game second: the host's fixed frame duration is 1/fps.</param>
    public LaneHost(int seed = 1, bool sound = true, int fps = 60)
    {
        Host = new TestHost(BowlingGame.CreateHeadless, seed, 1f / fps);
        using (Host.Enter())
            if (sound) Bowling.Engine.Storage.PlayerPrefs.SetInt("Sound_Volume", 1);
        Host.LoadScene(GameScenes.SinglePlayer);
    }

    public TestHost Host { get; }

    public GameManager Gm => Host.Query(() => GameManager.instance!);

    public void Run(double seconds) => Host.Run(seconds);

    public GameObject[] Pins() => Host.Query(() => GameObject.FindGameObjectsWithTag("Pin"));

    public int StandingPins() => Host.Query(() => GameObject.FindGameObjectsWithTag("Pin").Count(p => Vector3.Dot(p.transform.up, Vector3.UnitY) > 0.9f));

    /// <summary>One ball as the lane reports it, without rolling: the pin triggers' counts, the pit, the camera's reset.</summary>
    public void Ball(int pins)
    {
        Host.Invoke(() =>
        {
            var gm = GameManager.instance!;
            for (var i = 0; i < pins; i++) gm.DownPins(1);
            gm.RoundPlayed();
            gm.ResetRound();
        });
        // Resolution 3 s after the pit, next ball 2.3 s and the rack 3.3 s after the reset.
        Run(3.5);
    }

    /// <summary>Holds the current ball at a point on the approach for a moment, then lets it go as a finger coming up does.</summary>
    public void Throw(float z)
    {
        var ball = Host.Query(() => GameManager.instance!.CurrentBall!);
        Host.Invoke(() =>
        {
            ball.GetComponent<Rigidbody>()!.isKinematic = true;
            ball.transform.position = new Vector3(LaneLayout.FoulLineX - 0.6f, BallScript.HoldHeight, z);
        });
        Run(0.2);
        Host.Invoke(() =>
        {
            var script = ball.GetComponent<BallScript>()!;
            script.ballstate = BallScript.BallState.Release;
            script.ReleaseTheBall();
        });
    }

    public void Dispose() => Host.Dispose();
}
