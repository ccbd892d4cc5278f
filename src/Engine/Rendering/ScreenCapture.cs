using Bowling.Engine.Core;

namespace Bowling.Engine.Rendering;

/// <summary>Saves the picture on screen to a PNG file.</summary>
public static class ScreenCapture
{
    private const string Key = "Bowling.Engine.Rendering.ScreenCapture";

    /// <summary>
    /// Saves this frame's picture, once drawn, to exactly <paramref name="path"/> (relative paths are
    /// taken from the working directory at the time of the call). A headless host draws nothing, so it
    /// writes no file: it logs one line and remembers the path in <see cref="RequestedPaths"/>.
    /// </summary>
    public static void CaptureScreenshot(string path)
    {
        var ctx = EngineContext.Current;
        var full = Path.GetFullPath(path);
        Requests(ctx).Add(full);
        if (ctx.GetSystem<RenderSystem>() is { } render) render.RequestCapture(full);
        else ctx.Log.Line($"Screenshot not saved (no window): {full}");
    }

    /// <summary>Every path asked for in the running host, in order (full paths).</summary>
    public static IReadOnlyList<string> RequestedPaths => Requests(EngineContext.Current);

    private static List<string> Requests(EngineContext ctx)
    {
        var list = ctx.GetStatic<List<string>>(Key);
        if (list is null)
        {
            list = new List<string>();
            ctx.SetStatic(Key, list);
        }
        return list;
    }
}
