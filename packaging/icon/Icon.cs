using Bowling.Game.content;

namespace Bowling.IconWriter;

internal static class Icon
{
    public const int Size = 256;

    // Where the ball sits in the logo, and the first column of the lettering beside it.
    private const int BallX = 106, BallY = 124, LetteringX = 188;

    public static Picture FromLogo(Picture logo)
    {
        var pixels = new byte[Size * Size * 4];
        int dx = Size / 2 - BallX, dy = Size / 2 - BallY;
        for (var y = 0; y < logo.Height; y++)
        for (var x = 0; x < Math.Min(LetteringX, logo.Width); x++)
        {
            int tx = x + dx, ty = y + dy;
            if (tx < 0 || ty < 0 || tx >= Size || ty >= Size) continue;
            Array.Copy(logo.Pixels, (y * logo.Width + x) * 4, pixels, (ty * Size + tx) * 4, 4);
        }
        return new Picture(Size, Size, pixels);
    }
}
