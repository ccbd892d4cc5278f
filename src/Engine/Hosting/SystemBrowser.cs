using System.ComponentModel;
using System.Diagnostics;

namespace Bowling.Engine.Hosting;

/// <summary>Opens web addresses in the player's browser, without a shell in between.</summary>
public static class SystemBrowser
{
    /// <summary>
    /// Opens an absolute http or https address; anything else is refused. True if the opener started.
    /// The address goes to the opener as one argument, so nothing in it is interpreted.
    /// </summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
