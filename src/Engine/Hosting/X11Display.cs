using System.Runtime.InteropServices;
using System.Text;

namespace Bowling.Engine.Hosting;

/// <summary>
/// A connection to the X server made before raylib makes its own: when raylib's platform layer cannot
/// open the display it still goes on to set up OpenGL and the process dies in native code.
/// </summary>
/// <remarks>
/// Hold it until raylib is connected: an X server whose last client leaves resets itself and turns new
/// clients away meanwhile, which made a probe that let go at once fail the window now and then under
/// xvfb-run. It goes through libxcb, on a connection of its own, so it shares no state with Xlib.
/// </remarks>
internal sealed unsafe class X11Display : IDisposable
{
    private const string Library = "libxcb.so.1";
    private static readonly delegate* unmanaged<byte*, int*, nint> Connect;
    private static readonly delegate* unmanaged<nint, int> HasError;
    private static readonly delegate* unmanaged<nint, void> Disconnect;
    private static readonly string? Missing;
    private nint _connection;

    static X11Display()
    {
        // Kept loaded: the window library loads it anyway.
        if (!NativeLibrary.TryLoad(Library, out var lib))
        {
            Missing = $"the X11 client library ({Library}) is not installed";
            return;
        }
        if (!NativeLibrary.TryGetExport(lib, "xcb_connect", out var connect)
            || !NativeLibrary.TryGetExport(lib, "xcb_connection_has_error", out var hasError)
            || !NativeLibrary.TryGetExport(lib, "xcb_disconnect", out var disconnect))
        {
            Missing = $"{Library} lacks xcb_connect";
            return;
        }
        Connect = (delegate* unmanaged<byte*, int*, nint>)connect;
        HasError = (delegate* unmanaged<nint, int>)hasError;
        Disconnect = (delegate* unmanaged<nint, void>)disconnect;
    }

    private X11Display(nint connection) => _connection = connection;

    /// <summary>A connection to <paramref name="display"/>, or null with the reason it cannot be had.</summary>
    public static X11Display? Open(string display, out string? reason)
    {
        reason = Missing;
        if (reason is not null) return null;
        var name = Encoding.UTF8.GetBytes(display + "\0");
        nint connection;
        fixed (byte* p = name) connection = Connect(p, null);
        if (connection != 0 && HasError(connection) == 0) return new X11Display(connection);
        // A failed connect still hands back an object (an error one) to let go of.
        if (connection != 0) Disconnect(connection);
        reason = $"the display {display} cannot be opened (no X server there, or it refuses this user)";
        return null;
    }

    public void Dispose()
    {
        if (_connection == 0) return;
        Disconnect(_connection);
        _connection = 0;
    }
}
