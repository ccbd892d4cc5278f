using Bowling.Engine.Core;
using Bowling.Engine.Input;

namespace Bowling.Game.lane;

/// <summary>The "how to bowl" hint: it goes away once the player has pressed on the lane itself.</summary>
public class DragHint : Component
{
    private InputSystem? _input;

    protected override void Start() => _input = EngineContext.Current.Find<InputSystem>();

    protected override void Update()
    {
        var frame = _input?.Frame;
        if (frame is { PointerPressed: true, PressTakenByUI: false }) gameObject.SetActive(false);
    }
}
