namespace Bowling.Engine.Hosting;

/// <summary>The window could not be opened (no display, no OpenGL 3.3, or a window already open).</summary>
public sealed class WindowUnavailableException : Exception
{
    /// <summary>Says why the window could not be opened.</summary>
    public WindowUnavailableException(string message) : base(message) { }
}
