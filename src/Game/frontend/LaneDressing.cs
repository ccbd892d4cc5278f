using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;

namespace Bowling.Game.frontend;

/// <summary>Dresses the lanes of a host: every ball wears the stored skin, the avatar slot shows the player's avatar.</summary>
public static class LaneDressing
{
    public static void Install(EngineContext context) => context.Add(new LaneDecorations
    {
        // The skin goes on the object that draws the ball (the lane's balls draw on a spinning child).
        Ball = ball => BallSkins.Attach(ball.GetComponentInChildren<MeshRenderer>()?.gameObject ?? ball),
        AvatarSlot = slot => LaneAvatar.Create(slot, isAI: false, new Vector2(0.5f, 0.5f), Vector2.Zero, 84f),
    });
}
