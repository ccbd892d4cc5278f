using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;
using Raylib_cs;
using Color = Bowling.Engine.Rendering.Color;
using Material = Bowling.Engine.Rendering.Material;
using Mesh = Bowling.Engine.Rendering.Mesh;

namespace Bowling.Engine.Tests.Window;

/// <summary>
/// The kept pictures of the scenery and of the interface: a frame made from them looks like one drawn
/// whole, what moves behind the scenery stays hidden, and they are drawn afresh only when something in
/// them changed; a frame that would repeat the screen is not drawn at all, and one where only what moves
/// changed is drawn only around it, leaving nothing behind where it was.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeptPictureTests
{
    private sealed record Run(string Shot, string MovedShot, long SceneryRedraws, long SceneryRedrawsAfterTurn, long UiReused, long DrawnInPart,
        Color Hidden, Color Shown, long KeptWhileStill, long KeptAfterMove, Color Moved, Color LeftBehind, long KeptWhileCreeping, long RedrawsPastTolerance,
        long RedrawsWhileMoving, long KeptOnceStill, long RedrawsOnceStill);

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_from_the_kept_pictures_matches_one_drawn_whole_and_the_scenery_still_hides_what_moves(bool msaa)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bowling-kept-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var screen = VirtualScreen.Start();
            var kept = OnWindowThread(() => Play(Path.Combine(dir, "kept.png"), keep: true, msaa));
            var whole = OnWindowThread(() => Play(Path.Combine(dir, "whole.png"), keep: false, msaa));

            // The ball moved every frame without a fresh picture of the scenery; the frame that turned the camera
            // was drawn straight, and what followed it stayed as it was: no picture was taken for them.
            Assert.Equal(1, kept.SceneryRedraws);
            Assert.Equal(1, kept.SceneryRedrawsAfterTurn);
            Assert.True(kept.UiReused > 10, $"the interface's picture was reused in {kept.UiReused} frames");
            // Once the swap was found to keep the screen, the moving ball's frames were drawn only around it;
            // without the scenery's picture there is nothing to lay over the rest, and frames are drawn whole.
            Assert.True(kept.DrawnInPart > 20, $"frames drawn in part: {kept.DrawnInPart}");
            Assert.Equal(0, whole.SceneryRedraws);
            Assert.Equal(0, whole.DrawnInPart);
            // A camera creeping a twentieth of a millimetre a frame is drawn from the picture's pose, the screen
            // unchanged, until it is further than the picture's tolerance from it.
            Assert.Equal(2, kept.KeptWhileCreeping);
            Assert.Equal(1, kept.RedrawsPastTolerance);
            Assert.Equal(0, whole.KeptWhileCreeping);
            // A camera moving a centimetre a frame is drawn straight, with no picture taken for one frame; once
            // it rests the screen is left as it is, and the next change takes the picture again.
            Assert.Equal(0, kept.RedrawsWhileMoving);
            Assert.Equal(1, kept.KeptOnceStill);
            Assert.Equal(1, kept.RedrawsOnceStill);
            // Frames that would repeat the screen are not drawn; the first one after a change is, and shows it.
            foreach (var run in new[] { kept, whole })
            {
                Assert.Equal(5, run.KeptWhileStill);
                Assert.Equal(0, run.KeptAfterMove);
                Assert.True(run.Moved.b > run.Moved.r + 0.3f, $"the ball moved into view: {run.Moved}");
                Assert.False(run.LeftBehind.b > run.LeftBehind.r + 0.3f, $"where the ball was shows the ball still: {run.LeftBehind}");
            }

            // The ball's half behind the wall is the wall's colour; its other half is the ball's.
            foreach (var run in new[] { kept, whole })
            {
                Assert.True(run.Hidden.r > 0.5f && run.Hidden.b < 0.3f, $"behind the wall: {run.Hidden}");
                Assert.True(run.Shown.b > 0.5f && run.Shown.r < 0.3f, $"beside the wall: {run.Shown}");
            }
            var (differing, largest, beyondRounding) = Compare(kept.Shot, whole.Shot);
            // The interface's picture holds premultiplied colour: a step of rounding at its soft edges. The
            // scenery's picture is drawn upside down, so a pixel on a long edge can fall to the other side
            // (a few dots along the floor's far edge), and with multisampling an edge's samples lie mirrored.
            Assert.True(beyondRounding < 230400 / 100, $"{beyondRounding} pixels differ by more than rounding (largest {largest}, {differing} in all)");
            // The ball jumped out from behind the wall in a frame drawn in part: where it was is scenery again.
            (differing, largest, beyondRounding) = Compare(kept.MovedShot, whole.MovedShot);
            Assert.True(beyondRounding < 230400 / 100, $"after the jump {beyondRounding} pixels differ by more than rounding (largest {largest}, {differing} in all)");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void With_the_frame_rate_readout_on_frames_are_still_kept_or_drawn_in_part_and_a_new_number_replaces_the_old()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bowling-readout-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var screen = VirtualScreen.Start();
            var kept = OnWindowThread(() => PlayWithReadout(dir, keep: true));
            var whole = OnWindowThread(() => PlayWithReadout(dir, keep: false));

            Assert.True(kept.DrawnInPartWhileMoving >= 15, $"frames drawn in part while the ball moved: {kept.DrawnInPartWhileMoving} of 20");
            Assert.Equal(3, kept.KeptWhileSame);
            // A new number with nothing else changed: only its corner is drawn again.
            Assert.Equal(0, kept.KeptOnNewNumber);
            Assert.Equal(1, kept.DrawnInPartOnNewNumber);
            Assert.Equal(0, whole.DrawnInPartWhileMoving);
            var (differing, largest, beyondRounding) = CompareCorner(kept.Before, kept.After);
            Assert.True(beyondRounding > 50, $"the readout's corner barely changed with its number: {beyondRounding} pixels (largest {largest})");
            // Laid over the last frame's corner, it looks as one drawn whole: no old digits, no box darkened twice.
            (differing, largest, beyondRounding) = CompareCorner(kept.After, whole.After);
            Assert.True(beyondRounding == 0, $"{beyondRounding} pixels of the corner differ from a whole frame's (largest {largest}, {differing} in all)");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed record ReadoutRun(string Before, string After, long DrawnInPartWhileMoving, long KeptWhileSame, long KeptOnNewNumber, long DrawnInPartOnNewNumber);

    private static ReadoutRun PlayWithReadout(string dir, bool keep)
    {
        using var host = new WindowHost(EngineOptions.ForTests(), new WindowSettings { VSync = false, Msaa = false, Width = 640, Height = 360, ShowFrameRate = true });
        var fps = 1088;
        host.FrameRate = () => fps;
        using (host.Enter())
        {
            host.Context.Scenes.Register(0, "Kept", _ => Build());
            host.Context.Get<RenderSystem>().CacheScenery = keep;
            ((RaylibUIBackend)host.Context.Get<UISystem>().Backend).Layer.Enabled = keep;
        }
        host.LoadScene(0);
        var render = host.Context.Get<RenderSystem>();
        GameObject ball;
        using (host.Enter()) ball = GameObject.Find("Ball")!;
        // Past the first frames, where the window finds out whether its swap keeps the screen.
        for (var i = 0; i < 5; i++) host.RunFrame();
        var inPart = render.FramesDrawnInPart;
        for (var i = 0; i < 20; i++)
        {
            using (host.Enter()) ball.transform.position = new Vector3(-0.2f + i * 0.01f, 1f, 1f);
            host.RunFrame();
        }
        var drawnInPartWhileMoving = render.FramesDrawnInPart - inPart;
        var kept = host.FramesKept;
        for (var i = 0; i < 3; i++) host.RunFrame();
        var keptWhileSame = host.FramesKept - kept;
        var before = Path.Combine(dir, (keep ? "kept" : "whole") + "-before.png");
        using (host.Enter()) ScreenCapture.CaptureScreenshot(before);
        host.RunFrame();
        fps = 7;
        (kept, inPart) = (host.FramesKept, render.FramesDrawnInPart);
        host.RunFrame();
        var (keptOnNew, inPartOnNew) = (host.FramesKept - kept, render.FramesDrawnInPart - inPart);
        var after = Path.Combine(dir, (keep ? "kept" : "whole") + "-after.png");
        using (host.Enter()) ScreenCapture.CaptureScreenshot(after);
        host.RunFrame();
        return new ReadoutRun(before, after, drawnInPartWhileMoving, keptWhileSame, keptOnNew, inPartOnNew);
    }

    // The readout's corner, a little past its box.
    private static (int Differing, int Largest, int BeyondRounding) CompareCorner(string a, string b) => Compare(a, b, 0, 0, 180, 44);

    private static Run Play(string shot, bool keep, bool msaa)
    {
        using var host = new WindowHost(EngineOptions.ForTests(), new WindowSettings { VSync = false, Msaa = msaa, Width = 640, Height = 360 });
        using (host.Enter())
        {
            host.Context.Scenes.Register(0, "Kept", _ => Build());
            var render = host.Context.Get<RenderSystem>();
            render.CacheScenery = keep;
            ((RaylibUIBackend)host.Context.Get<UISystem>().Backend).Layer.Enabled = keep;
        }
        host.LoadScene(0);
        GameObject ball;
        using (host.Enter()) ball = GameObject.Find("Ball")!;
        for (var i = 0; i < 30; i++)
        {
            using (host.Enter()) ball.transform.position = new Vector3(-0.2f + i * 0.001f, 1f, 1f);
            host.RunFrame();
        }
        Vector3 behind, beside;
        using (host.Enter())
        {
            ScreenCapture.CaptureScreenshot(shot);
            // The ball's middle is behind the wall, which ends at x = 0; a point of the ball past that is in view.
            behind = Camera.main!.WorldToScreenPoint(ball.transform.position);
            beside = Camera.main!.WorldToScreenPoint(new Vector3(0.08f, 1f, 1f));
        }
        host.RunFrame();
        var render2 = host.Context.Get<RenderSystem>();
        var redraws = render2.SceneryRedraws;
        using (host.Enter()) Camera.main!.transform.rotation = Mathf.Euler(0f, 2f, 0f);
        host.RunFrame();
        host.RunFrame();
        var still = host.FramesKept;
        for (var i = 0; i < 5; i++) host.RunFrame();
        var keptWhileStill = host.FramesKept - still;
        var redrawsBeforeCreep = render2.SceneryRedraws;
        // The camera's first step of a tenth of a millimetre takes a picture: the one on screen was drawn straight.
        using (host.Enter()) Camera.main!.transform.position += new Vector3(0.0001f, 0f, 0f);
        host.RunFrame();
        var creepStart = host.FramesKept;
        var redrawsAtCreep = render2.SceneryRedraws;
        for (var i = 0; i < 2; i++)
        {
            using (host.Enter()) Camera.main!.transform.position += new Vector3(0.00005f, 0f, 0f);
            host.RunFrame();
        }
        var keptWhileCreeping = host.FramesKept - creepStart;
        using (host.Enter()) Camera.main!.transform.position += new Vector3(0.00015f, 0f, 0f);
        host.RunFrame();
        var redrawsPastTolerance = render2.SceneryRedraws - redrawsAtCreep;
        var redrawsBeforeMoving = render2.SceneryRedraws;
        for (var i = 0; i < 4; i++)
        {
            using (host.Enter()) Camera.main!.transform.position += new Vector3(0f, 0f, 0.01f);
            host.RunFrame();
        }
        var redrawsWhileMoving = render2.SceneryRedraws - redrawsBeforeMoving;
        // At rest the screen already shows the frame; the next change takes the picture.
        var keptBeforeRest = host.FramesKept;
        host.RunFrame();
        var keptOnceStill = host.FramesKept - keptBeforeRest;
        using (host.Enter()) ball.transform.position += new Vector3(0f, 0.001f, 0f);
        host.RunFrame();
        var redrawsOnceStill = render2.SceneryRedraws - redrawsBeforeMoving - redrawsWhileMoving;
        // Out from behind the wall: the frame after the move is drawn.
        var moved = Path.ChangeExtension(shot, ".moved.png");
        Vector3 movedTo, was;
        using (host.Enter())
        {
            was = Camera.main!.WorldToScreenPoint(new Vector3(0.08f, 1f, 1f));
            ball.transform.position = new Vector3(1f, 1f, 1f);
            movedTo = Camera.main!.WorldToScreenPoint(ball.transform.position);
            ScreenCapture.CaptureScreenshot(moved);
        }
        var beforeMove = host.FramesKept;
        host.RunFrame();
        var keptAfterMove = host.FramesKept - beforeMove;
        var movedImage = Raylib.LoadImage(moved);
        var movedColor = Raylib.GetImageColor(movedImage, (int)movedTo.X, (int)movedTo.Y);
        var leftBehind = Raylib.GetImageColor(movedImage, (int)was.X, (int)was.Y);
        Raylib.UnloadImage(movedImage);
        var image = Raylib.LoadImage(shot);
        try
        {
            var hidden = Raylib.GetImageColor(image, (int)behind.X, (int)behind.Y);
            var shown = Raylib.GetImageColor(image, (int)beside.X, (int)beside.Y);
            return new Run(shot, moved, redraws, redrawsBeforeCreep, ((RaylibUIBackend)host.Context.Get<UISystem>().Backend).Layer.Reused, render2.FramesDrawnInPart,
                Color.FromBytes(hidden.R, hidden.G, hidden.B, 255), Color.FromBytes(shown.R, shown.G, shown.B, 255),
                keptWhileStill, keptAfterMove, Color.FromBytes(movedColor.R, movedColor.G, movedColor.B, 255),
                Color.FromBytes(leftBehind.R, leftBehind.G, leftBehind.B, 255), keptWhileCreeping, redrawsPastTolerance,
                redrawsWhileMoving, keptOnceStill, redrawsOnceStill);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Build()
    {
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0f, 1f, -3f);
        camera.AddComponent<Camera>().fieldOfView = 50f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathf.Euler(30f, 20f, 0f);
        sun.AddComponent<Light>();
        RenderSettings.ambientLight = new Color(0.6f, 0.6f, 0.6f);

        // A red wall over the left half of the view, a grey floor, and a blue ball behind the wall's edge.
        Visual("Wall", Mesh.Box(2f, 3f, 0.1f), new Material(new Color(0.9f, 0.15f, 0.1f)), new Vector3(-1f, 1f, 0f));
        Visual("Floor", Mesh.Plane(8f, 8f), new Material(new Color(0.4f, 0.4f, 0.42f)), new Vector3(0f, 0f, 2f));
        StaticBatching.CombineRoots(SceneManager.GetActiveScene());
        var ball = Visual("Ball", Mesh.Sphere(0.3f), new Material(new Color(0.1f, 0.2f, 0.95f)), new Vector3(-0.2f, 1f, 1f));

        var canvas = UIFactory.Canvas();
        UIFactory.Panel(canvas.transform, "Panel", new Vector2(300f, 60f)).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(300f, 60f));
        UIFactory.Text(canvas.transform, "Label", "Kept picture", new Vector2(300f, 60f), 24).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(300f, 60f));
    }

    private static GameObject Visual(string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }

    private static (int Differing, int Largest, int BeyondRounding) Compare(string a, string b) => Compare(a, b, 0, 0, int.MaxValue, int.MaxValue);

    private static (int Differing, int Largest, int BeyondRounding) Compare(string a, string b, int x0, int y0, int width, int height)
    {
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        try
        {
            Assert.Equal(x.Width, y.Width);
            Assert.Equal(x.Height, y.Height);
            int differing = 0, largest = 0, beyond = 0;
            for (var j = y0; j < Math.Min(x.Height, y0 + height); j++)
                for (var i = x0; i < Math.Min(x.Width, x0 + width); i++)
                {
                    var p = Raylib.GetImageColor(x, i, j);
                    var q = Raylib.GetImageColor(y, i, j);
                    var d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    if (d > 0) differing++;
                    if (d > 3) beyond++;
                    largest = Math.Max(largest, d);
                }
            return (differing, largest, beyond);
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }

    private static T OnWindowThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        // The window gets a thread of its own: the host's context and the GL context live there.
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "kept picture test" };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromMinutes(3)), "the window thread did not finish");
        if (failure is not null) throw new Xunit.Sdk.XunitException("window thread failed: " + failure);
        return result;
    }
}
