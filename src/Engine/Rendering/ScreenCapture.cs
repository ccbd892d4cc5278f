using Bowling.Engine.Core;

namespace Bowling.Engine.Rendering;

/// <summary>Saves the picture on screen to a PNG file.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Saves this frame's picture, once drawn, to exactly <paramref name="path"/> (relative paths are
    /// taken from the working directory at the time of the call). A headless host draws nothing, so it
    /// writes no file: it logs one line and remembers the path in <see cref="RequestedPaths"/>.
    /// </summary>
    public static void CaptureScreenshot(string path)
    {
        var ctx = EngineContext.Current;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The working folder may have been deleted under the running game.
            ctx.Log.Line($"Screenshot failed: {path}: {e.Message}");
            return;
        }
        Requests(ctx).Add(full);
        if (ctx.Find<RenderSystem>() is { } render) render.RequestCapture(full);
        else ctx.Log.Line($"Screenshot not saved (no window): {full}");
    }

    /// <summary>
    /// Writes the picture whole or not at all: into a temporary file beside <paramref name="path"/>,
    /// renamed over it once complete, so a full disk leaves no cut-off picture behind. One log line either way.
    /// </summary>
    internal static bool WriteWhole(string path, ReadOnlySpan<byte> png, GameLog log, Action<FileStream>? beforeRename = null)
    {
        var temp = "";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            temp = Path.Combine(dir ?? "", $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(png);
                fs.Flush(flushToDisk: true);
                beforeRename?.Invoke(fs);
            }
            File.Move(temp, path, overwrite: true);
            log.Line($"Screenshot saved: {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (temp.Length > 0)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException)
                {
                    // Nothing more can be done about a folder that takes no writes.
                }
            }
            log.Line($"Screenshot failed: {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Every path asked for in the running host, in order (full paths).</summary>
    public static IReadOnlyList<string> RequestedPaths => Requests(EngineContext.Current);

    private static List<string> Requests(EngineContext ctx) => ctx.GetOrAdd(static () => new Requested()).Paths;

    private sealed class Requested
    {
        public readonly List<string> Paths = new();
    }
}
