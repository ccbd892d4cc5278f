/*
 * Checks how command-line options are parsed, calling CommandLine.TryParse directly without
 * starting the game. Each theory row is one command line written as a single string, which Split
 * turns into the argument array a process would receive. The theories cover refusals with their
 * messages, combinations that must be accepted, and the defaults of two switches.
 */
namespace Bowling.App.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--events x.jsonl", "--events needs --autoplay")]
    [InlineData("--matches 3", "--matches needs --autoplay")]
    [InlineData("--autoplay single --scene 2", "--scene cannot be used with --autoplay")]
    [InlineData("--headless --screenshot x.png", "--screenshot needs the window")]
    [InlineData("--headless --autoplay ai --screenshot x.png", "--screenshot needs the window")]
    [InlineData("--settings-dir|", "--settings-dir needs a path")]
    [InlineData("--screenshot|", "--screenshot needs a path")]
    [InlineData("--autoplay single --events|", "--events needs a path")]
    [InlineData("--settings-dir| ", "--settings-dir needs a path")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1")]
    [InlineData("--fps 3", "--fps needs a whole number of at least 4")]
    [InlineData("--fps 1001", "--fps needs a whole number from 4 to 1000")]
    [InlineData("--fps twelve", "--fps needs a whole number")]
    [InlineData("--msaa yes", "--msaa needs on or off")]
    [InlineData("--vsync", "--vsync needs a value")]
    [InlineData("--size 200x100", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 1280", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size -5x400", "--size needs WIDTHxHEIGHT")]
    [InlineData("--grab-delay 10", "--grab-delay needs --autoplay")]
    [InlineData("--autoplay online --grab-delay -1", "--grab-delay needs seconds from 0 to 600")]
    [InlineData("--autoplay online --grab-delay 601", "--grab-delay needs seconds from 0 to 600")]
    [InlineData("--autoplay online --grab-delay ten", "--grab-delay needs seconds")]
    [InlineData("--autoplay online --grab-delay NaN", "--grab-delay needs seconds")]
    [InlineData("--bogus", "unknown option")]
    public void Options_that_cannot_do_what_they_say_are_refused(string args, string error)
    {
        Assert.False(CommandLine.TryParse(Split(args), out _, out var message));
        // Only the start of the message is compared, so a row may give just the part that matters:
        // "--fps twelve" stops before the range that the "--fps 1001" row spells out.
        Assert.StartsWith(error, message);
    }

    [Theory]
    [InlineData("--headless --scene 2 --frames 10")]
    [InlineData("--autoplay ai --matches 3 --events - --headless --seed 4")]
    [InlineData("--scene 1 --screenshot shot.png --verbose --size 500x700")]
    [InlineData("--autoplay online --fps 12 --screenshot shot.png")]
    [InlineData("--autoplay online --grab-delay 10.5")]
    public void Options_that_go_together_are_taken(string args)
    {
        Assert.True(CommandLine.TryParse(Split(args), out var cmd, out var message), message);
        // Just one row contains --verbose, so the others check that the flag stays off unless
        // asked for.
        Assert.Equal(args.Contains("--verbose"), cmd.Verbose);
    }

    /// <summary>
    /// The empty row becomes an empty argument array, which tests the defaults themselves; the rest
    /// show that switching one option leaves the other alone.
    /// </summary>
    [Theory]
    [InlineData("", true, true)]
    [InlineData("--msaa off", false, true)]
    [InlineData("--vsync off --msaa on", true, false)]
    [InlineData("--msaa off --vsync off", false, false)]
    public void Antialiasing_and_vsync_default_on_and_switch_off(string args, bool msaa, bool vsync)
    {
        Assert.True(CommandLine.TryParse(Split(args), out var cmd, out var message), message);
        Assert.Equal((msaa, vsync), (cmd.Msaa, cmd.VSync));
    }

    // "|" splits where a value is the empty text or blanks, which a shell passes as ''.
    private static string[] Split(string args)
    {
        // Without a bar, IndexOf gives -1 and the words are the whole result. "--settings-dir| "
        // gives ["--settings-dir", " "]: the text after the bar is appended untouched, since
        // splitting on spaces would have removed it.
        var bar = args.IndexOf('|');
        var words = (bar < 0 ? args : args[..bar]).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return bar < 0 ? words : [.. words, args[(bar + 1)..]];
    }
}
