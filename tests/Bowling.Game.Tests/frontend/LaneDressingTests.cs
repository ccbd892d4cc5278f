/*
 * Loads the single-player scene with a stored ball and avatar and checks that both reach the lane,
 * joining what the ball and avatar tests cover apart.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.Storage;
using Bowling.Game.frontend;

namespace Bowling.Game.Tests.frontend;

public class LaneDressingTests
{
    [Theory]
    [InlineData(2, "GreenBall")]
    [InlineData(4, "BlackBall")]
    public void Single_player_lane_shows_the_stored_skin_and_avatar(int skin, string material)
    {
        using var m = new MenuHost(prepare: () =>
        {
            PlayerPrefs.SetInt("Selected_Ball", skin);
            PlayerPrefs.SetInt("SelectedAvatar", 7);
        });
        m.Load(2);
        // Gives the scene time to put a ball on the lane before it is looked up by tag.
        m.Host.Run(3);

        var ball = m.Query(() => GameObject.FindWithTag("Ball"));
        Assert.NotNull(ball);
        var skinned = ball!.GetComponentInChildren<ApplyBallSkin>();
        Assert.NotNull(skinned);
        Assert.Equal(material, skinned!.Rend!.sharedMaterial!.name);
        // The renderer the skin changed must be the ball's own.
        Assert.Same(ball.GetComponentInChildren<MeshRenderer>(), skinned.Rend);

        var avatar = m.Component<GamePlayAvatar_SP>();
        Assert.False(avatar.IsAI);
        // Stored 7 counts from 1, so the index is 6.
        Assert.Equal(6, avatar.SelectedAvatar);
        Assert.Same(avatar.Avatars[6], avatar.img!.sprite);
    }
}
