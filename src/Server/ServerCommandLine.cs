/*
 * Turns the argument array into server options and cluster settings, or into one error message for
 * the user. TryParse walks the arguments once, and TakeValue and TakeInt move its index past each
 * value they consume. Rules for a single value are checked on the spot; rules that link several
 * options wait until the loop has ended, so the order of options does not matter. Parsing stops at
 * the first error.
 */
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
    public ClusterCommand Cluster { get; } = new();

    /// <summary>
    /// On false, error holds the message and result may be partly filled, so it should not be used.
    /// A repeated option overwrites the earlier value, so the last one counts.
    /// </summary>
    public static bool TryParse(string[] args, out ServerCommandLine result, out string error)
    {
        result = new ServerCommandLine();
        error = "";
        // Remembers the first option that makes sense only in a cluster, for the error text. With
        // "--cluster-port 11112 --public-host a" and no --cluster, ??= keeps the first, and the
        // message reads "--cluster-port needs --cluster."
        string? clusterOnly = null;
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
                    // Zero is allowed here, unlike for the cluster ports: binding UDP port 0 lets
                    // the system choose a free one.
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
                    // The limit counts encoded bytes, not characters. No client could present a
                    // longer key, so every connection would be refused; failing at the start shows
                    // the mistake at once.
                    if (Utf8Text.ByteCount(key) > ProtocolLimits.MaxKeyBytes)
                    {
                        error = $"--app-key is {Utf8Text.ByteCount(key)} bytes long; a client sends at most {ProtocolLimits.MaxKeyBytes}.";
                        return false;
                    }
                    result.Options.ApplicationKey = key;
                    break;
                case "--cluster":
                    if (!TakeValue(args, ref i, a, out var membership, out error)) return false;
                    if (membership != "localhost")
                    {
                        error = $"--cluster takes 'localhost' (nodes on this machine), not '{membership}'.";
                        return false;
                    }
                    result.Cluster.Enabled = true;
                    break;
                case "--cluster-port":
                    if (!TakeInt(args, ref i, a, 1, 65535, out var clusterPort, out error)) return false;
                    result.Cluster.Port = clusterPort;
                    clusterOnly ??= a;
                    break;
                case "--cluster-primary":
                    if (!TakeInt(args, ref i, a, 1, 65535, out var primary, out error)) return false;
                    result.Cluster.PrimaryPort = primary;
                    clusterOnly ??= a;
                    break;
                case "--cluster-id":
                    if (!TakeValue(args, ref i, a, out var id, out error)) return false;
                    if (id.Length > 64 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
                    {
                        error = $"--cluster-id takes up to 64 letters, digits, '-', '_' or '.', not '{id}'.";
                        return false;
                    }
                    result.Cluster.ClusterId = id;
                    clusterOnly ??= a;
                    break;
                case "--public-host":
                    if (!TakeValue(args, ref i, a, out var host, out error)) return false;
                    if (!IsHost(host))
                    {
                        error = $"--public-host needs a host name or an IP address that players can reach, not '{host}'.";
                        return false;
                    }
                    result.Options.PublicHost = host;
                    clusterOnly ??= a;
                    break;
                default:
                    error = $"unknown option '{a}'.";
                    return false;
            }
        }
        // Checked only now because --cluster may come after the options that need it.
        if (clusterOnly is not null && !result.Cluster.Enabled)
        {
            error = $"{clusterOnly} needs --cluster.";
            return false;
        }
        var bound = result.Options.BindAddress;
        if (result.Cluster.Enabled && result.Options.PublicHost is null && (bound.Equals(IPAddress.Any) || bound.Equals(IPAddress.IPv6Any)))
        {
            error = $"--cluster with --bind {bound} needs --public-host: the address other nodes send players to.";
            return false;
        }
        return true;
    }

    /// <summary>An IP address, or a DNS name of letters, digits, hyphens and dots: nothing else reaches the players' redirects.</summary>
    private static bool IsHost(string host)
    {
        // Tried first because an IPv6 address contains colons, which the label rules below refuse.
        if (IPAddress.TryParse(host, out _)) return true;
        if (host.Length is 0 or > ProtocolLimits.MaxHostBytes) return false;
        // Splitting keeps empty labels, so "a..b" and a trailing dot as in "a.b." are refused,
        // while a single label such as "localhost" passes. DNS allows a label at most 63
        // characters.
        foreach (var label in host.Split('.'))
        {
            if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-') return false;
            if (!label.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')) return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the argument after the option and moves i onto it, so the loop goes on behind the
    /// value; on failure i stays put. A following "--" word counts as a missing value: "--port
    /// --help" reports that --port needs one. A single dash is let through, so "-5" reaches TakeInt
    /// and fails its range check.
    /// </summary>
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
        // Text that is no number, or too large for an int, fails the parse and gets the same
        // message as a number out of range. Both bounds are included: for --port, 65535 passes and
        // 65536 does not. The invariant culture keeps the result independent of the machine's
        // locale.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
            return true;
        error = $"{option} needs a whole number from {min} to {max}, not '{text}'.";
        return false;
    }
}
