using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>
/// A panel that is built open so that its components start with the scene, and closes itself
/// before its first frame is drawn.
/// </summary>
public class ClosedAfterStart : Component
{
    private bool _closed;

    protected override void LateUpdate()
    {
        if (_closed) return;
        _closed = true;
        gameObject.SetActive(false);
    }
}
