using System.Net;
using System.Net.Sockets;

namespace Bowling.TestSupport;

/// <summary>
/// Loopback ports that nothing listens on, for a test that binds them later (a server it starts, or none at all).
/// Picked below the system's ephemeral range: a port the kernel handed out and the probe gave back could go to the
/// next socket anyone binds to port 0 (a test server, a client), which would then answer in its place.
/// </summary>
public static class FreePorts
{
    private const int Lowest = 20000;
    private const int Highest = 32767;

    public static int Udp() => Find(static port =>
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
    });

    public static int Tcp() => Find(static port =>
    {
        var probe = new TcpListener(IPAddress.Loopback, port);
        probe.Start();
        probe.Stop();
    });

    private static int Find(Action<int> bind)
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var port = Random.Shared.Next(Lowest, Highest + 1);
            try
            {
                bind(port);
                return port;
            }
            catch (SocketException)
            {
                // In use: try another.
            }
        }
        throw new InvalidOperationException($"no free loopback port between {Lowest} and {Highest}");
    }
}
