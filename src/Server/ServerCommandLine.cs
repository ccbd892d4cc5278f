using System.Globalization;
using System.Net;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Server;

/// <summary>The parsed command line of bowling-server.</summary>
internal sealed class ServerCommandLine
{
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public ServerOptions Options { get; } = new();

    public static bool TryParse(string[] args, out ServerCommandLine result, out string error)
    {
        result = new ServerCommandLine();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--version":
                    result.Version = true;
                    break;
                case "--help" or "-h":
                    result.Help = true;
                    break;
                case "--port":
                    if (!TakeInt(args, ref i, a, 0, 65535, out var port, out error)) return false;
                    result.Options.Port = port;
                    break;
                case "--bind":
                    if (!TakeValue(args, ref i, a, out var bind, out error)) return false;
                    if (!IPAddress.TryParse(bind, out var address))
                    {
                        error = $"--bind needs an IP address such as 127.0.0.1 or 0.0.0.0, not '{bind}'.";
                        return false;
                    }
                    result.Options.BindAddress = address;
                    break;
                case "--max-clients":
                    if (!TakeInt(args, ref i, a, 1, 100_000, out var clients, out error)) return false;
                    result.Options.MaxClients = clients;
                    break;
                case "--max-rooms":
                    if (!TakeInt(args, ref i, a, 1, 100_000, out var rooms, out error)) return false;
                    result.Options.MaxRooms = rooms;
                    break;
                case "--app-key":
                    if (!TakeValue(args, ref i, a, out var key, out error)) return false;
                    if (Utf8Text.ByteCount(key) > ProtocolLimits.MaxKeyBytes)
                    {
                        error = $"--app-key is {Utf8Text.ByteCount(key)} bytes long; a client sends at most {ProtocolLimits.MaxKeyBytes}.";
                        return false;
                    }
                    result.Options.ApplicationKey = key;
                    break;
                default:
                    error = $"unknown option '{a}'.";
                    return false;
            }
        }
        return true;
    }

    private static bool TakeValue(string[] args, ref int i, string option, out string value, out string error)
    {
        error = "";
        value = "";
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{option} needs a value.";
            return false;
        }
        value = args[++i];
        return true;
    }

    private static bool TakeInt(string[] args, ref int i, string option, int min, int max, out int value, out string error)
    {
        value = 0;
        if (!TakeValue(args, ref i, option, out var text, out error)) return false;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
            return true;
        error = $"{option} needs a whole number from {min} to {max}, not '{text}'.";
        return false;
    }
}
