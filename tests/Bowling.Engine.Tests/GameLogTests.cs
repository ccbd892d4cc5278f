/*
 * Writes three runs of a GameLog to one path in a temporary folder, then checks that the file and
 * its single ".1" predecessor stay near the size limit and that a new run marks its start.
 */
using Bowling.Engine.Core;

namespace Bowling.Engine.Tests;

public sealed class GameLogTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per test instance keeps runs from sharing files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bowling-log-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Each_run_starts_with_one_line_and_the_file_stays_bounded()
    {
        var path = Path.Combine(_dir, "bowling.log");
        const long limit = 2_000;
        for (var run = 0; run < 3; run++)
        {
            var log = new GameLog(path, console: false, limit);
            // About 2,900 bytes of text per run, so each run alone passes the 2,000 limit.
            for (var i = 0; i < 200; i++) log.Line($"run {run} line {i}");
        }
        var kept = File.ReadAllLines(path);
        // The extra 100 bytes allow for a last line that crosses the limit.
        Assert.InRange(new FileInfo(path).Length, 1, limit + 100);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, limit + 100);
        Assert.Equal("run 2 line 199", kept[^1]);
        Assert.False(File.Exists(path + ".2"));

        // A fresh run marks its start even when it writes nothing else.
        _ = new GameLog(path, console: false, limit);
        var marks = File.ReadAllLines(path).Where(l => l.StartsWith("=== run started", StringComparison.Ordinal)).ToArray();
        Assert.Single(marks);
        Assert.Contains($"process {Environment.ProcessId}", marks[0]);
    }
}
