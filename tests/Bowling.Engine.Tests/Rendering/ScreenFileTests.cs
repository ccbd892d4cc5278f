/*
 * Checks that WriteWhole creates missing folders, and that a failed write returns false, logs a
 * line and leaves no partial file. The tests work in a temporary folder with a random name, which
 * Dispose removes.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.Tests.Rendering;

public sealed class ScreenFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bowling-shot-tests", Guid.NewGuid().ToString("N"));
    private readonly GameLog _log = new("", console: false);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_picture_is_written_whole_or_leaves_nothing_behind()
    {
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 };
        var path = Path.Combine(_dir, "sub", "screenshot1.png");
        Assert.True(ScreenCapture.WriteWhole(path, png, _log));
        Assert.Equal(png, File.ReadAllBytes(path));

        // The disk fills up after part of the picture is out.
        var second = Path.Combine(_dir, "sub", "screenshot2.png");
        // The callback throws in the middle of the write. Listing the folder afterwards would also
        // show a leftover under a temporary name.
        Assert.False(ScreenCapture.WriteWhole(second, png, _log, _ => throw new IOException("No space left on device")));
        Assert.Equal(["screenshot1.png"], Directory.GetFiles(Path.Combine(_dir, "sub")).Select(Path.GetFileName));

        // A folder in the way of the path.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        // "file" is a plain file, so no folder can be made there.
        Assert.False(ScreenCapture.WriteWhole(Path.Combine(_dir, "file", "x.png"), png, _log));
        Assert.Equal(2, _log.Lines.Count(l => l.StartsWith("Screenshot failed", StringComparison.Ordinal)));
        // Stack trace lines begin this way; the log should hold the message alone.
        Assert.DoesNotContain(_log.Lines, l => l.Contains("   at ", StringComparison.Ordinal));
    }
}
