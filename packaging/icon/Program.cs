using Bowling.Game.content;
using Bowling.IconWriter;

// Writes the desktop icon: the ball of the game's title logo, centred on a square.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: write-icon PATH.png");
    return 2;
}
PngWriter.WriteFile(args[0], Icon.FromLogo(MenuPictures.Logo()));
return 0;
