/*
 * Runs the versus-computer scene under a headless test host and checks its geometry, its wiring, a
 * whole autoplayed match and the timing of the rolling sound. Two tests load the scene, step one
 * frame and inspect the objects in it. The other two let the autoplay bot bowl: one replays the
 * logged pins through a separate rules model, and one watches the log and the recorded audio
 * around the moment the computer lets go. Each test that builds a host disposes it at the end.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;
using Bowling.Game.ai;
using Bowling.Game.core;
using Bowling.Game.lane;
using Bowling.Game.scenes;
using Bowling.Game.autoplay;

namespace Bowling.Game.Tests.ai;

public sealed class VsComputerSceneTests
{
    [Fact]
    public void The_held_computer_ball_can_never_reach_the_release_trigger()
    {
        using var host = new TestHost(BowlingGame.CreateHeadless);
        host.LoadScene(GameScenes.VsComputer);
        host.RunFrames(1);
        using var _ = host.Enter();

        var release = GameObject.Find("ReleaseTrigger")!.GetComponent<ReleaseTrigger>()!;
        var box = release.GetComponent<BoxCollider>()!;
        // World x of the trigger's near face: the object's position plus the collider's offset,
        // less half its width. A trigger at x 0 with no offset and width 2 starts at -1. Rotation
        // and scale are not taken into account, so the sum holds for an unrotated, unscaled
        // trigger.
        var front = release.transform.position.X + box.center.X - box.size.X * 0.5f;
        var markers = GameObject.FindGameObjectsWithTag(Ball_AI_Controller.MarkerTag);
        // Without this check a scene that lost its markers would still pass, because the loop
        // below would test just the start position.
        Assert.NotEmpty(markers);
        // The held ball only ever eases between its start and the markers, never past the furthest of them.
        foreach (var at in markers.Select(m => m.transform.position).Append(BallScript.StartPosition))
            Assert.True(at.X + LaneLayout.BallRadius < front, $"a ball at {at} touches the release trigger starting at x {front}");
    }

    [Fact]
    public void Scene_4_holds_the_vs_computer_controller_its_pit_and_two_balls_that_differ_only_in_who_bowls()
    {
        using var host = new TestHost(BowlingGame.CreateHeadless);
        host.LoadScene(GameScenes.VsComputer);
        host.RunFrames(1);
        using var _ = host.Enter();

        var match = AI_Multiplayer.instance!;
        Assert.True(match.IsAlive());
        // The opponent is picked from a list, so the test accepts any listed name and then
        // requires the score table to show the same one.
        Assert.Contains(match.SelectedOpponentName, VsComputerScene.OpponentNames);
        Assert.Equal(match.SelectedOpponentName, match.AI_ScoreTable!.PlayerNameText.text);
        Assert.NotSame(match.Player_1_ScoreTable, match.AI_ScoreTable);
        var pit = GameObject.Find("PinsBox")!;
        Assert.NotNull(pit.GetComponent<Pins_Box_AI>());
        Assert.Null(pit.GetComponent<PinsBox>());

        // The two balls are placed 2 units apart in z so that they do not overlap while they are
        // compared.
        var player = match.BallPrefabPlayer_1!.Instantiate(new(0f, 5f, 30f), System.Numerics.Quaternion.Identity);
        var computer = match.BallPrefab_AI!.Instantiate(new(0f, 5f, 32f), System.Numerics.Quaternion.Identity);
        Assert.False(player.GetComponent<BallScript>()!.IsAi);
        Assert.Null(player.GetComponent<Ball_AI_Controller>());
        Assert.True(computer.GetComponent<BallScript>()!.IsAi);
        Assert.NotNull(computer.GetComponent<Ball_AI_Controller>());
        Assert.Equal(player.GetComponent<BallScript>()!.Force, computer.GetComponent<BallScript>()!.Force);
        // Mesh and material are compared pairwise in child order, so a differing number of
        // renderers fails as well.
        var look = (MeshRenderer r) => (r.mesh, r.sharedMaterial);
        Assert.Equal(player.GetComponentsInChildren<MeshRenderer>().Select(look), computer.GetComponentsInChildren<MeshRenderer>().Select(look));
    }

    [Fact]
    public void An_autoplayed_match_logs_every_ball_by_the_two_player_rules_and_ends_with_its_result()
    {
        var played = AutoplayedVsComputer.At(60);
        Assert.Equal(AutoplayRun.ExitOk, played.ExitCode);

        var lines = played.Lines;
        var end = lines[^1];
        Assert.Equal("end", end.GetProperty("event").GetString());
        // The last line is the result, so each line before it has to be a ball.
        var balls = lines.SkipLast(1).ToList();
        Assert.All(balls, b => Assert.Equal("ball", b.GetProperty("event").GetString()));
        Assert.All(lines, l => Assert.Equal("ai", l.GetProperty("mode").GetString()));

        // The same counts through the rules alone give the same order of players and the same totals.
        var replay = new MatchModel(2);
        foreach (var b in balls)
        {
            // Turn and round are compared before the roll is applied, since the roll can pass the
            // turn on. The model counts players from 0 and the log from 1.
            Assert.Equal(replay.Turn + 1, b.GetProperty("player").GetInt32());
            Assert.Equal(replay.RoundNumber(replay.Turn), b.GetProperty("round").GetInt32());
            replay.Roll(b.GetProperty("pins").GetInt32());
        }
        // Exactly one end call shows that the logged balls complete the match.
        Assert.Equal(1, replay.EndOfMatchCalls);
        var totals = end.GetProperty("totals").EnumerateArray().Select(t => t.GetInt32()).ToArray();
        Assert.Equal(new[] { replay.TotalScore(0), replay.TotalScore(1) }, totals);

        // The result is seen from player 0: totals of 120 and 95 give "win", 95 and 120 give
        // "lose", and equal totals give "draw".
        var expected = totals[0] > totals[1] ? "win" : totals[0] < totals[1] ? "lose" : "draw";
        Assert.Equal(expected, end.GetProperty("result").GetString());
        Assert.Equal($"Your score : {totals[0]}\n{played.OpponentName} Score : {totals[1]}", end.GetProperty("panel").GetString());
    }

    [Fact]
    public void The_computers_ball_rolls_with_its_sound_only_once_its_bowler_has_let_go()
    {
        using var host = new TestHost(BowlingGame.CreateHeadless, 5);
        using (host.Enter()) Engine.Storage.PlayerPrefs.SetInt("Sound_Volume", 1);
        var run = AutoplayFactory.Create(host.Headless, "ai");
        run.Start();
        Ball_AI_Controller? bowler = null;
        // The condition also stores the bowler it finds, so the ball the rest of the test watches
        // is the first one seen to carry a computer controller.
        host.RunUntil(() => (bowler = AI_Multiplayer.instance?.CurrentBall?.GetComponent<Ball_AI_Controller>()) is not null, "the computer's turn", 120);

        var rolling = new List<bool>();
        host.Context.Log.LineWritten += line =>
        {
            // The release state is read at the moment the line is logged; reading it after the run
            // would hide a sound that began too early. The leading space is part of the text to
            // match.
            if (line == " Rolling Sound On AI") rolling.Add(bowler!.Released);
        };
        var audio = (Engine.Audio.RecordingAudioBackend)host.Context.Get<Engine.Audio.AudioSystem>().Backend;
        var clip = bowler!.GetComponent<Engine.Audio.AudioSource>()!.clip!.name;
        var source = bowler.gameObject.name;
        // Drops what was recorded before this point, so the checks below see only plays from here
        // on.
        audio.ClearRecorded();
        host.RunUntil(() => bowler.Released, "the computer to let go", 6);
        Assert.Empty(rolling);
        // One-shot plays are left out, so only a sustained play of this ball's own clip counts as
        // rolling.
        Assert.DoesNotContain(audio.Played, p => p.SourceName == source && p.ClipName == clip && !p.OneShot);

        host.Run(2);
        // Needed before the next check, which would pass on an empty list.
        Assert.NotEmpty(rolling);
        Assert.All(rolling, Assert.True);
        Assert.Contains(audio.Played, p => p.SourceName == source && p.ClipName == clip && !p.OneShot);
    }
}
