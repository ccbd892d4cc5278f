/*
 * Splits a server address into host and port by text rules alone, without resolving the name or
 * validating the IP address. The outputs are meaningful only when the result is true.
 */
using System.Globalization;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Multiplayer;

/// <summary>Parses the HOST:PORT form of a server address (IPv6 in brackets; the port may be left out).</summary>
public static class ServerAddress
{
    public static bool TryParse(string text, out string host, out int port)
    {
        host = "";
        port = ProtocolLimits.DefaultPort;
        text = text.Trim();
        if (text.Length == 0) return false;
        string? portText = null;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']');
            // Refuses a missing bracket (-1) and empty brackets (1). For "[::1]:6000" close is 4,
            // the host "::1" and the rest ":6000".
            if (close < 2) return false;
            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') return false;
                portText = rest[1..];
            }
        }
        else
        {
            var colon = text.LastIndexOf(':');
            // More than one colon without brackets is ambiguous, so a bare "::1" is refused.
            if (colon >= 0 && text.IndexOf(':') != colon) return false;
            host = colon >= 0 ? text[..colon] : text;
            if (colon >= 0) portText = text[(colon + 1)..];
        }
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c == '/')) return false;
        if (portText is null) return true;
        // NumberStyles.None takes digits only, so signs, spaces and an empty port after the colon
        // fail.
        return int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535;
    }
}
