/*
 * Turns the program's arguments into one CommandLine object whose properties hold the defaults
 * until an option replaces them. TryParse walks the arguments once from left to right; an option
 * with a value goes through one of the Take helpers, which build on TakeValue and move the shared
 * index onto that value. The first fault ends the walk with a one-line error text, and
 * Contradiction judges the options together only after the whole walk. The setters are private, so
 * what Program reads afterwards can no longer change.
 */
using System.Globalization;

namespace Bowling.App;

/// <summary>The parsed command line.</summary>
internal sealed class CommandLine
{
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public bool Headless { get; private set; }
    public string? SettingsDirectory { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>
    /// Only the number is checked while parsing; whether such a scene exists is known once a host
    /// has registered its scenes, so Program asks there and exits with 2 if not.
    /// </summary>
    public int Scene { get; private set; }
    /// <summary>
    /// Null means no limit was given, and its effect depends on the run: without a window the plain
    /// game stops after one second, while the bot gets long.MaxValue frames.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string ServerHost { get; private set; } = "127.0.0.1";
    public int ServerPort { get; private set; } = Bowling.Multiplayer.Protocol.ProtocolLimits.DefaultPort;
    public string? Autoplay { get; private set; }
    public string? Events { get; private set; }
    public int Matches { get; private set; } = 1;

    /// <summary>With --autoplay: seconds the bot leaves its ready ball untouched before grabbing it; null: the bot's own pause.</summary>
    public double? GrabDelay { get; private set; }

    /// <summary>The longest --grab-delay: ten minutes is already far beyond any player's hesitation.</summary>
    public const double MaxGrabDelay = 600;
    public bool Verbose { get; private set; }

    /// <summary>Run only the room server for the games of this machine, on this port (what a game starts when none answers).</summary>
    public int? RoomServerPort { get; private set; }

    /// <summary>With <see cref="RoomServerPort"/>: where the server writes its log.</summary>
    public string? RoomServerLog { get; private set; }

    /// <summary>
    /// These two flags tell an option that was typed from its default. Scene is 0 and Matches is 1
    /// either way, so without them Contradiction could not refuse "--autoplay ai --scene 0" or a
    /// lone "--matches 1".
    /// </summary>
    private bool _sceneGiven;
    private bool _matchesGiven;

    /// <summary>Frames per second of game time; null: 60 headless, the real clock in the window.</summary>
    public int? Fps { get; private set; }

    /// <summary>The slowest and fastest fixed frame rates: below four a second a frame would hold more physics steps than one frame may run.</summary>
    /// <summary>The smallest window the window host opens.</summary>
    public const int MinWidth = 320;
    public const int MinHeight = 240;

    /// <summary>
    /// Program turns the rate into a frame time of 1f / fps: 4 gives 0.25 s and 1000 gives 0.001 s.
    /// A minimum above zero also keeps that division from having a zero divisor.
    /// </summary>
    public const int MinFps = 4;
    public const int MaxFps = 1000;
    public bool Msaa { get; private set; } = true;
    public bool VSync { get; private set; } = true;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>
    /// On false, error holds one sentence for the user and result may be half filled, so callers
    /// use it only after true. An option given twice keeps its last value.
    /// </summary>
    public static bool TryParse(string[] args, out CommandLine result, out string error)
    {
        result = new CommandLine();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            switch (a)
            {
                // Parsing goes on after --help and --version, so a faulty option beside them still
                // makes the call fail, and the user sees that error instead of the help text.
                case "--help" or "-h": result.Help = true; break;
                case "--version": result.Version = true; break;
                case "--headless": result.Headless = true; break;
                case "--verbose": result.Verbose = true; break;
                case "--settings-dir":
                    if (!TakePath(args, ref i, a, out var dir, out error)) return false;
                    // Made absolute at once, so the folder stays the one meant at launch even if
                    // the current directory changes later.
                    result.SettingsDirectory = Path.GetFullPath(dir);
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, a, out var seed, out error)) return false;
                    // NumberStyles.Integer allows a sign, so "--seed -5" works: TakeValue refuses
                    // only values that begin with two dashes. A number outside the int range fails
                    // here too.
                    if (!int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    {
                        error = $"--seed needs a whole number, not '{seed}'.";
                        return false;
                    }
                    result.Seed = n;
                    break;
                case "--scene":
                    if (!TakeCount(args, ref i, a, 0, out var scene, out error)) return false;
                    result.Scene = scene;
                    result._sceneGiven = true;
                    break;
                case "--frames":
                    if (!TakeCount(args, ref i, a, 1, out var frames, out error)) return false;
                    result.Frames = frames;
                    break;
                case "--screenshot":
                    if (!TakePath(args, ref i, a, out var shot, out error)) return false;
                    result.Screenshot = Path.GetFullPath(shot);
                    break;
                case "--server":
                    if (!TakeValue(args, ref i, a, out var server, out error)) return false;
                    if (!Bowling.Multiplayer.ServerAddress.TryParse(server, out var serverHost, out var serverPort))
                    {
                        error = $"--server needs HOST:PORT, not '{server}'.";
                        return false;
                    }
                    result.ServerHost = serverHost;
                    result.ServerPort = serverPort;
                    break;
                case "--room-server":
                    if (!TakeCount(args, ref i, a, 1, out var roomPort, out error)) return false;
                    // TakeCount has already refused 0 and below; this adds the upper end of the
                    // port range, so 65535 passes and 65536 does not.
                    if (roomPort > 65535)
                    {
                        error = $"--room-server needs a port, not '{roomPort}'.";
                        return false;
                    }
                    result.RoomServerPort = roomPort;
                    break;
                case "--room-server-log":
                    if (!TakeValue(args, ref i, a, out var roomLog, out error)) return false;
                    result.RoomServerLog = Path.GetFullPath(roomLog);
                    break;
                case "--autoplay":
                    if (!TakeValue(args, ref i, a, out var mode, out error)) return false;
                    // The list belongs to the factory that later builds the run, so a mode added
                    // there is accepted here at once. The usage text in Program names the modes by
                    // hand and has to follow.
                    if (!Bowling.Game.autoplay.AutoplayFactory.Modes.Contains(mode))
                    {
                        error = $"--autoplay knows {string.Join(", ", Bowling.Game.autoplay.AutoplayFactory.Modes)}, not '{mode}'.";
                        return false;
                    }
                    result.Autoplay = mode;
                    break;
                case "--events":
                    if (!TakePath(args, ref i, a, out var events, out error)) return false;
                    // A single dash must stay as it is, because Main and EventLog compare it with
                    // "-" to choose standard output. GetFullPath would turn it into a file of that
                    // name in the current directory.
                    result.Events = events == "-" ? "-" : Path.GetFullPath(events);
                    break;
                case "--fps":
                    if (!TakeCount(args, ref i, a, MinFps, out var fps, out error)) return false;
                    // The two ends give different messages: 3 is refused inside TakeCount as below
                    // the minimum, while 1001 gets that far and is answered with the full range.
                    if (fps > MaxFps)
                    {
                        error = $"--fps needs a whole number from {MinFps} to {MaxFps}, not '{fps}'.";
                        return false;
                    }
                    result.Fps = fps;
                    break;
                case "--matches":
                    if (!TakeCount(args, ref i, a, 1, out var matches, out error)) return false;
                    result.Matches = matches;
                    result._matchesGiven = true;
                    break;
                case "--grab-delay":
                    if (!TakeValue(args, ref i, a, out var delay, out error)) return false;
                    // The style allows digits and a decimal point but no sign or exponent, so
                    // "1.5" passes while "-1" and "1e2" fail. The limit is written as a negated
                    // "at most" because comparisons with NaN are false: "seconds > MaxGrabDelay"
                    // would let NaN through.
                    if (!double.TryParse(delay, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) || !(seconds <= MaxGrabDelay))
                    {
                        error = $"--grab-delay needs seconds from 0 to {MaxGrabDelay:0}, not '{delay}'.";
                        return false;
                    }
                    result.GrabDelay = seconds;
                    break;
                case "--msaa":
                    if (!TakeSwitch(args, ref i, a, out var msaa, out error)) return false;
                    result.Msaa = msaa;
                    break;
                case "--size":
                    if (!TakeValue(args, ref i, a, out var size, out error)) return false;
                    var x = size.IndexOf('x');
                    // For "1280x720" the x is at index 4, giving "1280" and "720". An index of 0
                    // or -1 means the width or the separator is missing. Only plain digits are
                    // read, so "1280x" and "1280x720x2" fail on the height, and 16384 is the
                    // largest accepted value for either side.
                    if (x <= 0 || !int.TryParse(size.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(size.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < MinWidth || h < MinHeight || w > 16384 || h > 16384)
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels, at least {MinWidth}x{MinHeight}, not '{size}'.";
                        return false;
                    }
                    result.Width = w;
                    result.Height = h;
                    break;
                case "--vsync":
                    if (!TakeSwitch(args, ref i, a, out var vsync, out error)) return false;
                    result.VSync = vsync;
                    break;
                default:
                    error = $"unknown option '{a}'.";
                    return false;
            }
        }
        // Checked after the loop so that the order of options does not matter: "--events log
        // --autoplay ai" is as good as the reverse. An empty text means no contradiction.
        error = result.Contradiction();
        return error.Length == 0;
    }

    /// <summary>An option that would silently do nothing beside the others is refused rather than ignored.</summary>
    private string Contradiction()
    {
        // The first rule that applies gives the only message, so "--events log --matches 3"
        // without a mode speaks of --events alone. Null marks an option as not given where its
        // property can be null; the others need their flag.
        if (Autoplay is null && Events is not null) return "--events needs --autoplay.";
        if (Autoplay is null && _matchesGiven) return "--matches needs --autoplay.";
        if (Autoplay is null && GrabDelay is not null) return "--grab-delay needs --autoplay.";
        if (Autoplay is not null && _sceneGiven) return "--scene cannot be used with --autoplay, which chooses the scene of its mode.";
        if (Headless && Screenshot is not null) return "--screenshot needs the window; it cannot be used with --headless.";
        return "";
    }

    private static bool TakePath(string[] args, ref int i, string option, out string value, out string error)
    {
        if (!TakeValue(args, ref i, option, out value, out error)) return false;
        // Path.GetFullPath throws on an empty path or one with a NUL character, so these become an
        // ordinary error before a caller resolves the value.
        if (value.Length > 0 && value.Trim().Length > 0 && value.IndexOf('\0') < 0) return true;
        error = $"{option} needs a path, not an empty text.";
        return false;
    }

    private static bool TakeCount(string[] args, ref int i, string option, int min, out int value, out string error)
    {
        value = 0;
        if (!TakeValue(args, ref i, option, out var text, out error)) return false;
        // NumberStyles.None takes digits only, so "+5", "-1", "1,000" and " 5" are refused. A
        // number too large for int, such as 3000000000, also fails to parse and gets the same
        // message.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = $"{option} needs a whole number of at least {min}, not '{text}'.";
            return false;
        }
        return true;
    }

    private static bool TakeSwitch(string[] args, ref int i, string option, out bool value, out string error)
    {
        value = false;
        if (!TakeValue(args, ref i, option, out var text, out error)) return false;
        // The match is exact and case-sensitive: "ON", "true" and "1" are errors.
        switch (text)
        {
            case "on": value = true; return true;
            case "off": value = false; return true;
            default:
                error = $"{option} needs on or off, not '{text}'.";
                return false;
        }
    }

    private static bool TakeValue(string[] args, ref int i, string option, out string value, out string error)
    {
        error = "";
        value = "";
        // A following word that starts with two dashes counts as the next option, so "--seed
        // --headless" reports a missing value instead of swallowing --headless. One dash is
        // allowed, which "--events -" and negative seeds rely on.
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{option} needs a value.";
            return false;
        }
        // Moves the caller's index onto the value, and the loop's own i++ then steps past it. With
        // "--seed 7 --headless", i goes from 0 to 1 here and the loop continues at 2. On failure
        // the index is left alone.
        value = args[++i];
        return true;
    }
}
