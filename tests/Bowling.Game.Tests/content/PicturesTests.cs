/*
 * Checks generated pictures by sampling pixels at chosen spots instead of comparing them with
 * stored images. Avatars, lane wood, the pin strip, menu pieces and the logo each get tests for
 * opacity, colour or tiling. Two helpers at the end turn a pair of pictures or a pair of rows into
 * one average difference, which the tests hold against a threshold.
 */
using Bowling.Game.content;

namespace Bowling.Game.Tests.content;

public class PicturesTests
{
    /// <summary>
    /// Built once and shared by the avatar tests, which only read it.
    /// </summary>
    private static readonly IReadOnlyList<Picture> AvatarSet = Avatars.All();

    [Fact]
    public void Avatars_are_round_sized_and_anti_aliased()
    {
        Assert.True(AvatarSet.Count >= 8);
        Assert.Equal(Avatars.Count, AvatarSet.Count);
        foreach (var p in AvatarSet)
        {
            // Four bytes per pixel, so 128 by 128 pixels take 65536 bytes.
            Assert.Equal((128, 128, 128 * 128 * 4), (p.Width, p.Height, p.Pixels.Length));
            Assert.Equal(0, p[0, 0].A);
            Assert.Equal(0, p[127, 127].A);
            Assert.Equal(255, p[64, 64].A);
            Assert.Equal(255, p[64, 6].A);
            // The rim of the circle has partly covered pixels, not a hard step.
            var partial = Enumerable.Range(0, 128).Count(x => p[x, 64].A is > 0 and < 255);
            // The middle row crosses the rim twice. Two partial pixels mean one on each side, and
            // six mean a soft edge about three pixels wide.
            Assert.InRange(partial, 2, 6);
        }
    }

    [Fact]
    public void Avatars_differ_from_each_other()
    {
        // The inner loop starts after i, so each pair is compared once and no avatar is compared
        // with itself.
        for (var i = 0; i < AvatarSet.Count; i++)
            for (var j = i + 1; j < AvatarSet.Count; j++)
                Assert.True(MeanDifference(AvatarSet[i], AvatarSet[j]) > 20, $"avatars {i} and {j} look alike");
    }

    [Fact]
    public void Lane_wood_tiles_along_its_length()
    {
        var lane = Textures.LaneWood();
        Assert.Equal(Textures.LaneBoards * Textures.BoardPixels, lane.Width);
        Assert.Equal(512, lane.Height);
        Assert.All(Enumerable.Range(0, lane.Width), x => Assert.Equal(255, lane[x, 0].A));
        // The step from the last row to the first is like any other row-to-row step.
        var seam = RowDifference(lane, lane.Height - 1, 0);
        // Averages all the steps inside the picture. With a typical step of 4 the seam must stay
        // below 9; the added 1 leaves some room when the wood is nearly uniform along its length.
        var typical = Enumerable.Range(1, lane.Height - 1).Average(y => RowDifference(lane, y - 1, y));
        Assert.True(seam < typical * 2 + 1, $"seam {seam} vs typical {typical}");
        // Boards differ from one another and the glue lines are darker than the board beside them.
        Assert.NotEqual(lane[6, 100], lane[18, 100]);
        // A multiple of the board width is the first pixel column of a board, where the glue line
        // is expected; five columns on is plain wood.
        Assert.True(lane[Textures.BoardPixels * 10, 50].R < lane[Textures.BoardPixels * 10 + 5, 50].R);
    }

    [Theory]
    [InlineData(0.235f, true)]
    [InlineData(0.260f, true)]
    [InlineData(0.248f, false)]
    [InlineData(0.100f, false)]
    [InlineData(0.350f, false)]
    public void Pin_strip_has_red_neck_stripes(float height, bool red)
    {
        var strip = Textures.PinStrip();
        // Row 0 is the top of the pin, so height is flipped: half the pin's height lands on the
        // middle row. Height 0 would give a row one past the last, so the cases stay above it.
        var row = (int)((1f - height / PinProfile.Height) * strip.Height);
        var (r, g, _, a) = strip[strip.Width / 2, row];
        Assert.Equal(255, a);
        // Works both ways: striped heights must be red, and the heights between and beyond the
        // stripes must not be.
        Assert.Equal(red, r > 180 && g < 80);
        if (!red) Assert.True(g > 220);
    }

    [Fact]
    public void Sliceable_pictures_have_opaque_centres_and_clear_corners()
    {
        var pictures = Enum.GetValues<ButtonLook>().Select(l => MenuPictures.Button(l))
            .Append(MenuPictures.Panel()).Append(MenuPictures.AdCard()).ToList();
        foreach (var p in pictures)
        {
            // A border of more than half the height would make the top and bottom slices overlap.
            Assert.InRange(p.SliceBorder, 8, p.Height / 2);
            Assert.Equal(0, p[0, 0].A);
            Assert.Equal(0, p[p.Width - 1, 0].A);
            Assert.True(p[p.Width / 2, p.Height / 2].A > 200);
        }
        var normal = MenuPictures.Button(ButtonLook.Normal);
        Assert.True(MeanDifference(normal, MenuPictures.Button(ButtonLook.Hover)) > 3);
        Assert.True(MeanDifference(normal, MenuPictures.Button(ButtonLook.Pressed)) > 3);
    }

    [Fact]
    public void Logo_has_text_ball_and_pins_on_clear_ground()
    {
        var logo = MenuPictures.Logo();
        Assert.Equal((MenuPictures.LogoWidth, MenuPictures.LogoHeight), (logo.Width, logo.Height));
        Assert.Equal(0, logo[0, 0].A);
        var ball = logo[106, 150];
        Assert.True(ball.A == 255 && ball.B > ball.R, "blue ball");
        var opaque = 0;
        for (var y = 0; y < logo.Height; y++)
            for (var x = 200; x < 680; x++)
                if (logo[x, y].A > 200) opaque++;
        // Letters fill a good part of the middle without covering it.
        Assert.InRange(opaque / (480.0 * logo.Height), 0.2, 0.8);
    }

    /// <summary>
    /// Mean absolute difference per stored value, with alpha counted like the colours. Identical
    /// pictures give 0. Both must have the same amount of data, or the assertion fails before the
    /// loop.
    /// </summary>
    private static double MeanDifference(Picture a, Picture b)
    {
        Assert.Equal(a.Pixels.Length, b.Pixels.Length);
        long sum = 0;
        for (var i = 0; i < a.Pixels.Length; i++) sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        return sum / (double)a.Pixels.Length;
    }

    /// <summary>
    /// Adds the red, green and blue differences of each column and averages over the width. Alpha
    /// is ignored. A row in which each colour shifts by 2 gives 6.
    /// </summary>
    private static double RowDifference(Picture p, int y0, int y1)
    {
        long sum = 0;
        for (var x = 0; x < p.Width; x++)
        {
            var (r0, g0, b0, _) = p[x, y0];
            var (r1, g1, b1, _) = p[x, y1];
            sum += Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1);
        }
        return sum / (double)p.Width;
    }
}
