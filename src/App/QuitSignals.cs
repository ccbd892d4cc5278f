using System.Runtime.InteropServices;
using Bowling.Engine.Hosting;

namespace Bowling.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way its own quit does: the frame loop finishes its frame
/// and the host shuts down, so an online player leaves the room (the opponent is told at once) before the
/// process ends. A second signal, while that is under way, ends the process as usual.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public QuitSignals(GameHost host)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                if (Interlocked.Increment(ref _received) > 1) return;
                ctx.Cancel = true;
                host.Context.QuitRequested = true;
            }));
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
