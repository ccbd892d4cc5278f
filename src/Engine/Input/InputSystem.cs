using Bowling.Engine.Core;

namespace Bowling.Engine.Input;

/// <summary>Reads the input source at the very start of every frame.</summary>
public sealed class InputSystem : EngineSystem
{
    public InputSystem(IInputSource source) => Source = source;

    public override int Order => -1000;

    public IInputSource Source { get; set; }

    public InputFrame Frame { get; } = new();

    public override void EarlyFrame()
    {
        Frame.BeginFrame();
        Source.Poll(Frame);
    }
}
