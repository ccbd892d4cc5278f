namespace Bowling.Engine.Input;

/// <summary>Where input comes from: the window's mouse and keyboard, or a script.</summary>
public interface IInputSource
{
    /// <summary>Fills this frame's state (the frame has already been cleared of last frame's edges).</summary>
    void Poll(InputFrame frame);
}
