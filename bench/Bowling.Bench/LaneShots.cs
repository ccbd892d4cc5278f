/*
 * Plays one pocket throw in a real window and saves a picture at six moments of it. Run waits for
 * the match controller to set up its own ball and pins, takes the ball over to aim and release it,
 * then alternates between Until, which runs frames up to a condition, and Shot, which captures
 * one. The order matters, because each wait starts from where the previous shot left the game.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;
using Bowling.Game;
using Bowling.Game.core;
using Bowling.Game.lane;
using Bowling.Game.scenes;

namespace Bowling.Bench;

/// <summary>
/// Screenshots of one pocket throw in the window: at the let-go, mid-lane, at the impact and 1 s and 2 s after,
/// to check by eye that the camera shows the ball or the pin action all the way. Usage: lane-shots [FOLDER].
/// Needs a display (xvfb-run on a machine without one).
/// </summary>
internal static class LaneShots
{
    public static int Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "lane-shots");
        Directory.CreateDirectory(folder);
        var options = new EngineOptions { SettingsDirectory = Path.Combine(Path.GetTempPath(), "bowling-bench"), LogFilePath = "", LogToConsole = false, Seed = 1 };
        WindowHost host;
        try
        {
            host = BowlingGame.CreateWindow(options, new WindowSettings { VSync = false });
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"lane shots: {e.Message}");
            return 3;
        }
        using (host)
        {
            host.LoadScene(GameScenes.SinglePlayer);
            // Runs frames until the condition holds or the given game time has passed; a condition
            // that is never true makes it a plain wait. The callers ignore the result, so after a
            // timeout the next shot is still taken, wherever the ball is by then.
            bool Until(Func<bool> done, double seconds)
            {
                var end = host.Context.Time.GameTime + seconds;
                while (host.Context.Time.GameTime < end)
                {
                    host.RunFrame();
                    using (host.Enter()) if (done()) return true;
                }
                return false;
            }
            // The capture is requested first and a frame run after it, so each shot also moves the
            // game on by one frame.
            void Shot(string name)
            {
                using (host.Enter()) ScreenCapture.CaptureScreenshot(Path.Combine(folder, name + ".png"));
                host.RunFrame();
                Console.WriteLine($"  {name}: game time {host.Context.Time.GameTime:F2} s");
            }
            // The controller stays active here, so the throw has to wait for its ball and all ten
            // pins, for up to 10 s.
            Until(() => GameManager.instance is { CurrentBall: not null } gm && GameObject.FindGameObjectsWithTag("Pin").Length == 10, 10);
            Until(() => false, 1);
            GameObject ball;
            using (host.Enter())
            {
                ball = GameManager.instance!.CurrentBall!;
                // Held kinematic, the ball keeps this aim through the 0.2 s wait. An aim of 0.07
                // lies inside LaneBench's pocket range.
                ball.GetComponent<Rigidbody>()!.isKinematic = true;
                ball.transform.position = new Vector3(LaneLayout.FoulLineX - 0.6f, BallScript.HoldHeight, 0.07f);
            }
            Until(() => false, 0.2);
            using (host.Enter()) ball.GetComponent<BallScript>()!.ReleaseTheBall();
            Console.WriteLine($"lane shots in {folder}:");
            Shot("1-let-go");
            Until(() => ball.transform.position.X > (LaneLayout.FoulLineX + LaneLayout.HeadPinX) * 0.5f, 3);
            Shot("2-mid-lane");
            Until(() => ball.transform.position.X > LaneLayout.CameraTriggerX + 1f, 3);
            Shot("3-forward");
            Until(() => ball.transform.position.X > LaneLayout.HeadPinX - 0.2f, 3);
            Shot("4-impact");
            Until(() => false, 1);
            Shot("5-impact+1s");
            Until(() => false, 1);
            Shot("6-impact+2s");
        }
        return 0;
    }
}
