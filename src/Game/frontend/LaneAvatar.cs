using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>Builds the avatar picture of a lane's canvas: a framed image carrying <see cref="GamePlayAvatar_SP"/>.</summary>
public static class LaneAvatar
{
    /// <param name="parent">The lane's canvas (or a panel on it).</param>
    /// <param name="isAI">True for the computer bowler's picture (random each time the lane starts).</param>
    /// <param name="anchor">Point of the parent the picture is pinned to, (0, 0) top left.</param>
    /// <param name="position">Offset from that point in canvas units.</param>
    /// <param name="size">Width and height in canvas units.</param>
    public static GamePlayAvatar_SP Create(Transform parent, bool isAI, Vector2 anchor, Vector2 position, float size = 96f)
    {
        var frame = MenuUi.Node(parent, isAI ? "AIAvatarFrame" : "PlayerAvatarFrame", out var frameRect);
        frameRect.Place(anchor, position, new Vector2(size + 12f, size + 12f));
        frame.AddComponent<Image>().sprite = FrontArt.Panel;
        var pic = MenuUi.Node(frame.transform, isAI ? "AIAvatar" : "PlayerAvatar", out var rect);
        rect.Stretch(6f, 6f, 6f, 6f);
        var img = pic.AddComponent<Image>();
        img.preserveAspect = true;
        var avatar = pic.AddComponent<GamePlayAvatar_SP>();
        avatar.Avatars = FrontArt.Avatars();
        avatar.IsAI = isAI;
        // The picture a stored number outside the set leaves in place: the first avatar, not a blank card.
        if (avatar.Avatars.Length > 0) img.sprite = avatar.Avatars[0];
        return avatar;
    }
}
