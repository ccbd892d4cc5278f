namespace Bowling.Engine.Core;

/// <summary>Application-level requests: quit, open an address in the system browser.</summary>
public static class Application
{
    /// <summary>Asks the host to end its loop after this frame.</summary>
    public static void Quit() => EngineContext.Current.QuitRequested = true;

    /// <summary>Opens an http or https address in the system browser; anything else is refused with a log line.</summary>
    public static void OpenURL(string url)
    {
        var ctx = EngineContext.Current;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            ctx.Log.Line($"Refused to open address: {url}");
            return;
        }
        if (!ctx.OpenUrlHandler(uri.AbsoluteUri)) ctx.Log.Line($"Could not open address: {uri.AbsoluteUri}");
    }
}
