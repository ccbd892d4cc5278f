/*
 * Tests the small helper components one by one: screenshots on F9, mouse look and the time scale
 * override. Most tests add a single component to an empty CoreHost, feed it input, run frames and
 * read its fields; one test goes through the real scenes with MenuHost instead. Screenshot tests
 * write to a temporary folder of their own and delete it in a finally block, so a failed assertion
 * leaves nothing behind.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Rendering;
using Bowling.Game.Tests.core;
using Bowling.Game.frontend;

namespace Bowling.Game.Tests.frontend;

public class UtilityTests
{
    /// <summary>
    /// Creates an object named after the component type. The context is entered only for the
    /// creation, and the caller runs the frames that start the component.
    /// </summary>
    private static T Add<T>(TestHost host) where T : Component, new()
    {
        using var scope = host.Enter();
        return new GameObject(typeof(T).Name).AddComponent<T>();
    }

    /// <summary>
    /// Numbers already on disk are skipped, gaps included. With 1, 2 and 4 taken, the first press
    /// gets 3 and the second passes over 4 and gets 5.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { 1, 2 })]
    [InlineData(new[] { 1 }, new[] { 2, 3 })]
    [InlineData(new[] { 1, 2, 4 }, new[] { 3, 5 })]
    public void F9_takes_the_next_free_number(int[] taken, int[] expected)
    {
        var folder = Directory.CreateTempSubdirectory("shots").FullName;
        try
        {
            // Only the file name matters to the numbering, so one byte of content is enough.
            foreach (var n in taken) File.WriteAllBytes(Path.Combine(folder, $"screenshot{n}.png"), [1]);
            using var host = CoreHost.Create();
            var shot = Add<TakeScreenshot>(host);
            shot.Folder = folder;
            host.RunFrames(2);
            // The waits separate the two presses, so they arrive in different frames and ask for
            // two screenshots.
            host.Input.Key("f9").Wait(2).Key("f9").Wait(2);
            host.RunFrames(8);

            string[] requested;
            using (host.Enter()) requested = ScreenCapture.RequestedPaths.ToArray();
            Assert.Equal(expected.Select(n => Path.Combine(folder, $"screenshot{n}.png")), requested);
            Assert.Equal(expected[^1], shot.screenshotCount);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void F9_saves_a_screenshot_in_every_scene(int scene)
    {
        // The folder is new and empty, so the number must be 1 in whichever scene the component is
        // found.
        var folder = Directory.CreateTempSubdirectory("shots").FullName;
        try
        {
            using var m = new MenuHost();
            m.Load(scene);
            m.Invoke(() => m.Component<TakeScreenshot>().Folder = folder);
            m.Host.Input.Key("f9");
            m.Run(2);
            using (m.Host.Enter()) Assert.Equal([Path.Combine(folder, "screenshot1.png")], ScreenCapture.RequestedPaths);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void No_key_no_screenshot()
    {
        using var host = CoreHost.Create();
        Add<TakeScreenshot>(host);
        host.Input.Key("f8").Key("a");
        host.RunFrames(5);
        using (host.Enter()) Assert.Empty(ScreenCapture.RequestedPaths);
    }

    /// <summary>
    /// Ten pixels make one unit and one unit turns 15 degrees. 1000 pixels would give 1500 degrees,
    /// which is held at 60; the next unit down gives 60 - 15 = 45. Had the sum been kept unclamped,
    /// 1485 would still show as 60.
    /// </summary>
    [Fact]
    public void Mouse_look_clamps_pitch_and_resumes_from_the_limit()
    {
        using var host = CoreHost.Create();
        var look = Add<MouseLook>(host);
        host.RunFrames(1);
        // 1000 pixels up is far beyond the limit.
        host.Input.MoveTo(new Vector2(0, -1000)).Wait();
        host.RunFrames(2);
        Assert.Equal(60f, look.rotationY);
        // Looking up is a positive rotationY but a negative X angle, hence the opposite sign.
        Assert.Equal(-60f, Signed(look.transform.localEulerAngles.X), 2);

        // 10 pixels down: one unit of "Mouse Y" back from 60, not from the unclamped sum.
        host.Input.MoveTo(new Vector2(0, -990)).Wait();
        host.RunFrames(2);
        Assert.Equal(45f, look.rotationY, 3);
    }

    /// <summary>
    /// Two moves of 30 degrees each must add up to 60 on both axes, and the roll must stay at zero
    /// after turning about both.
    /// </summary>
    [Fact]
    public void Mouse_look_yaw_follows_horizontal_movement_with_no_roll()
    {
        using var host = CoreHost.Create();
        var look = Add<MouseLook>(host);
        host.RunFrames(1);
        // 20 pixels right and 20 up: 2 units each, 30 degrees each way.
        host.Input.MoveTo(new Vector2(20, -20)).Wait();
        host.RunFrames(2);
        host.Input.MoveTo(new Vector2(40, -40)).Wait();
        host.RunFrames(2);

        var e = look.transform.localEulerAngles;
        Assert.Equal(60f, look.rotationY, 3);
        Assert.Equal(60f, Signed(e.Y), 2);
        Assert.Equal(-60f, Signed(e.X), 2);
        Assert.Equal(0f, Signed(e.Z), 2);
    }

    /// <summary>
    /// The 50 pixels of vertical movement must be ignored, while the 10 horizontal pixels turn one
    /// unit, 15 degrees.
    /// </summary>
    [Fact]
    public void Mouse_x_only_turns_about_the_vertical_axis()
    {
        using var host = CoreHost.Create();
        var look = Add<MouseLook>(host);
        look.axes = MouseLook.RotationAxes.MouseX;
        host.RunFrames(1);
        host.Input.MoveTo(new Vector2(10, -50)).Wait();
        host.RunFrames(2);

        var e = look.transform.localEulerAngles;
        Assert.Equal(0f, look.rotationY);
        Assert.Equal(0f, Signed(e.X), 2);
        Assert.Equal(15f, Signed(e.Y), 2);
    }

    /// <summary>
    /// Maps an angle to the range from -180 up to but not including 180, so Euler angles can be
    /// compared with signed values. 300 becomes 840, then 120 after the remainder, then -60.
    /// </summary>
    private static float Signed(float degrees) => (degrees % 360f + 540f) % 360f - 180f;

    [Fact]
    public void Time_scale_testing_overrides_pause_from_the_next_frame()
    {
        using var host = CoreHost.Create();
        var t = Add<TimeScaleTesting>(host);
        t.GameSpeed = 2f;
        host.RunFrames(2);
        Assert.Equal(2f, host.Context.Time.TimeScale);

        // Writes a pause from outside the component; the next frame must put the speed back to 2.
        using (host.Enter()) Time.timeScale = 0f;
        host.RunFrames(1);
        Assert.Equal(2f, host.Context.Time.TimeScale);
        var before = host.Context.Time.GameTime;
        host.RunFrames(60);
        // 60 frames of 1/60 s at double speed advance the game time by 2 s.
        Assert.Equal(2.0, host.Context.Time.GameTime - before, 3);
    }
}
