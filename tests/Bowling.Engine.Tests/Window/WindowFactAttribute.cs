namespace Bowling.Engine.Tests.Window;

/// <summary>A fact that needs a screen: skipped, saying why, where neither Xvfb nor a display is at hand.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.UnavailableReason() is { } reason) Skip = reason;
    }
}
