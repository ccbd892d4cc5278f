/*
 * Runs the built bowling.dll as a separate process and checks what a caller sees: exit code,
 * standard output, standard error and the log file. Run starts the process and collects its
 * results, and each test passes its own temporary directory as the settings directory, which
 * Dispose deletes afterwards.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Bowling.App.Tests;

public sealed class ExecutableTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bowling-app-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "bowling.dll");
        var info = new ProcessStartInfo("dotnet", [dll, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(info)!;
        // Both streams are read while the process runs; if one were left unread, its pipe could
        // fill, block the game's writes and keep it from exiting.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Assert.Fail throws, so the process tree must be killed first or it would outlive the
            // test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("bowling did not exit: " + string.Join(' ', args));
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Standard_output_carries_only_the_events_and_the_log_marks_each_run()
    {
        var events = Run("--headless", "--autoplay", "single", "--seed", "1", "--events", "-", "--frames", "1500", "--settings-dir", _dir);
        Assert.Equal(0, events.Code);
        var lines = events.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            // Parse throws on anything but JSON, so a stray log line on standard output fails the
            // test here.
            using var doc = JsonDocument.Parse(line);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        }

        var plain = Run("--headless", "--scene", "2", "--frames", "600", "--settings-dir", _dir);
        Assert.Equal(0, plain.Code);
        Assert.Equal("", plain.Out);
        var log = File.ReadAllLines(Path.Combine(_dir, "bowling.log"));
        // Both runs share _dir, so two markers show that the second run appended to the log
        // instead of replacing it.
        Assert.Equal(2, log.Count(l => l.StartsWith("=== run started", StringComparison.Ordinal)));
        Assert.StartsWith("=== run started", log[0]);
    }

    [Fact]
    public void A_refused_option_is_one_line_on_standard_error_and_exit_code_2()
    {
        // --matches without --autoplay is refused.
        var r = Run("--matches", "2", "--settings-dir", _dir);
        Assert.Equal(2, r.Code);
        Assert.Equal("", r.Out);
        Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
