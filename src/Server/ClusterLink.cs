using System.Diagnostics;
using Bowling.Multiplayer.Protocol;

namespace Bowling.Server;

/// <summary>
/// A node's side of the cluster, on the node's loop thread: publishes its load and open rooms to the
/// directory, asks it where to send a player this node cannot serve, and answers that player once the
/// directory has. Nothing here waits: the loop looks at the directory's tasks on each pass.
/// </summary>
internal sealed class ClusterLink
{
    private static readonly TimeSpan ReportInterval = TimeSpan.FromSeconds(1);

    // A player waits no longer than this for the directory; then this node serves it as if alone.
    private static readonly TimeSpan LookupLimit = TimeSpan.FromSeconds(2);

    // A burst of joins and leaves is one report, not one a pass.
    private static readonly TimeSpan MinReportInterval = TimeSpan.FromMilliseconds(20);

    private readonly IRoomDirectory _directory;
    private readonly Func<NodeAddress> _self;
    private readonly Func<NodeReport> _report;
    private readonly ThrottledLog _log;
    private readonly List<Lookup> _lookups = new();
    private readonly PacketWriter _out = new(300);
    private Task? _publishing;
    private long _publishedAt;
    private bool _changed = true;
    private bool _left;

    /// <param name="directory">The cluster's directory.</param>
    /// <param name="self">This node's address as clients reach it (known once it listens).</param>
    /// <param name="report">What this node holds now.</param>
    /// <param name="log">Where failures of the directory go, a few lines a second.</param>
    public ClusterLink(IRoomDirectory directory, Func<NodeAddress> self, Func<NodeReport> report, ThrottledLog log)
    {
        _directory = directory;
        _self = self;
        _report = report;
        _log = log;
    }

    /// <summary>Players sent to another node so far.</summary>
    public long Redirected { get; private set; }

    /// <summary>Players waiting for the directory's answer.</summary>
    public int PendingLookups => _lookups.Count;

    /// <summary>
    /// Blocks until the directory has answered what is asked of it now (lookups and a report under way), at
    /// most <paramref name="limit"/>. For a node stepped on its clients' game time: the directory runs on
    /// the wall clock, and without this a fast stepped run would give up on answers a real node would get.
    /// </summary>
    public void WaitForDirectory(TimeSpan limit)
    {
        List<Task>? pending = null;
        foreach (var l in _lookups)
            if (!l.Task.IsCompleted) (pending ??= new()).Add(l.Task);
        if (_publishing is { IsCompleted: false } publishing) (pending ??= new()).Add(publishing);
        if (pending is null) return;
        try
        {
            Task.WaitAll(pending.ToArray(), limit);
        }
        catch (AggregateException)
        {
            // A failed call is reported by the next pass, as on a node of its own.
        }
    }

    /// <summary>Something the directory shows changed: the next pass reports at once.</summary>
    public void Changed() => _changed = true;

    /// <summary>Asks for another node with an open room; <paramref name="otherwise"/> runs if none answers.</summary>
    public void FindRoom(Session s, Action<Session> otherwise) =>
        Start(s, _directory.FindOpenRoomAsync(s.GameVersion, _self()), "a room", otherwise);

    /// <summary>Asks for the least loaded other node that can still open a room.</summary>
    public void FindNodeForRoom(Session s, Action<Session> otherwise) =>
        Start(s, _directory.FindNodeForNewRoomAsync(_self()), "room for a new room", otherwise);

    private void Start(Session s, Task<NodeAddress?> task, string what, Action<Session> otherwise)
    {
        s.AwaitingDirectory = true;
        _lookups.Add(new Lookup(s, task, what, otherwise, Stopwatch.GetTimestamp()));
    }

    /// <summary>One pass: answers the players whose lookups finished, and reports when due.</summary>
    public void Tick()
    {
        for (var i = _lookups.Count - 1; i >= 0; i--)
        {
            var l = _lookups[i];
            if (!l.Task.IsCompleted && Stopwatch.GetElapsedTime(l.StartedAt) < LookupLimit) continue;
            _lookups.RemoveAt(i);
            Answer(l);
        }
        Publish();
    }

    private void Answer(Lookup l)
    {
        var s = l.Session;
        s.AwaitingDirectory = false;
        if (s.Closing || s.Gone || s.Room is not null) return;
        NodeAddress? node = null;
        if (l.Task.IsCompletedSuccessfully) node = l.Task.Result;
        else if (!l.Task.IsCompleted) _log.Write("directory", $"the cluster's directory took over {LookupLimit.TotalSeconds:0} s to answer; {s} stays here");
        else _log.Write("directory", $"the cluster's directory did not answer: {l.Task.Exception?.GetBaseException().Message}");
        if (node is { } n && Messages.TryWriteRedirect(_out, n.Host, n.Port))
        {
            Redirected++;
            _log.Write("redirect", $"sent {s} to node {n} for {l.What}");
            s.Send(_out);
            return;
        }
        l.Otherwise(s);
    }

    private void Publish()
    {
        if (_left) return;
        if (_publishing is { IsCompleted: false }) return;
        if (_publishing is { IsFaulted: true } failed)
            _log.Write("directory", $"could not report to the cluster's directory: {failed.Exception?.GetBaseException().Message}");
        _publishing = null;
        var since = Stopwatch.GetElapsedTime(_publishedAt);
        if (since < MinReportInterval || (!_changed && since < ReportInterval)) return;
        _changed = false;
        _publishedAt = Stopwatch.GetTimestamp();
        try
        {
            _publishing = _directory.PublishAsync(_report());
        }
        catch (Exception e)
        {
            _log.Write("directory", $"could not report to the cluster's directory: {e.Message}");
        }
    }

    /// <summary>The node stops: its rooms leave the directory now rather than when their lease runs out.</summary>
    public void Leave(TimeSpan wait)
    {
        if (_left) return;
        _left = true;
        try
        {
            _directory.LeaveAsync(_self()).Wait(wait);
        }
        catch (Exception e)
        {
            _log.Write("directory", $"could not leave the cluster's directory: {e.GetBaseException().Message}");
        }
    }

    private sealed record Lookup(Session Session, Task<NodeAddress?> Task, string What, Action<Session> Otherwise, long StartedAt);
}
