namespace Bowling.Engine.Tests.Window;

/// <summary>A theory that needs a screen: skipped, saying why, where neither Xvfb nor a display is at hand.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualScreen.UnavailableReason() is { } reason) Skip = reason;
    }
}
