/*
 * Runs the window host for 20 frames on its own thread, which leaves a PNG on disk and the frame
 * count and size in captured locals. The test thread joins that thread first and only then reads
 * the locals and the file, so the two do not race. The checks go from coarse to fine: no
 * exception, frame count, picture size, spread of colours, and last one pixel on the lane.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Raylib_cs;

namespace Bowling.Engine.Tests.Window;

/// <summary>Opens the real window on a (virtual) screen, draws the lit scene and checks the screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests
{
    [WindowFact]
    public void Window_draws_the_lit_scene_into_a_screenshot_that_is_not_blank()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bowling-window-test-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "frame.png");
        using var screen = VirtualScreen.Start();

        long framesRun = 0;
        int width = 0, height = 0;
        Exception? failure = null;
        // The window gets a thread of its own: the host's context and the GL context live there.
        var thread = new Thread(() =>
        {
            // An exception that escapes a thread ends the whole test process, so it is kept here
            // and asserted on after the join.
            try
            {
                var options = EngineOptions.ForTests();
                using var host = new WindowHost(options, new WindowSettings { VSync = false, Msaa = false, FrameLimit = 20, FinalScreenshotPath = shot });
                using (host.Enter()) LitTestScene.Register(host.Context);
                host.LoadScene(0);
                host.Run();
                framesRun = host.FramesRun;
                width = host.Context.ScreenWidth;
                height = host.Context.ScreenHeight;
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true, Name = "window test" };
        thread.Start();
        // The limit turns a hung window into a failed test; as a background thread it cannot keep
        // the process alive either.
        Assert.True(thread.Join(TimeSpan.FromMinutes(3)), "the window thread did not finish");
        Assert.Null(failure);

        Assert.Equal(20, framesRun);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(width, image.Width);
            Assert.Equal(height, image.Height);
            var counts = new Dictionary<int, int>();
            var samples = 0;
            // Every fourth pixel both ways, one in sixteen: a 1280 by 720 picture gives 320 * 180
            // = 57600 samples.
            for (var y = 0; y < image.Height; y += 4)
            for (var x = 0; x < image.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                var key = (c.R << 16) | (c.G << 8) | c.B;
                counts[key] = counts.GetValueOrDefault(key) + 1;
                samples++;
            }
            Assert.True(counts.Count > 200, $"only {counts.Count} distinct colours");
            Assert.True(counts.Values.Max() < samples * 0.6, "one colour covers most of the picture");
            // The lane runs up the middle of the lower half: lit wood is warm, not the background.
            var lane = Raylib.GetImageColor(image, image.Width / 2, image.Height * 5 / 6);
            Assert.True(lane.R > lane.B + 40, $"the lane is not drawn where expected (saw {lane.R},{lane.G},{lane.B})");
        }
        finally
        {
            Raylib.UnloadImage(image);
            Directory.Delete(dir, recursive: true);
        }
    }
}
