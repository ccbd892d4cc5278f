/*
 * Starts the game on a virtual X screen with Mesa told to report OpenGL 2.1, then checks the exit
 * code and the error text. The test returns early, and so passes, where the system is not Linux or
 * xvfb-run is not on the PATH.
 */
using System.Diagnostics;

namespace Bowling.App.Tests;

/// <summary>A graphics driver without OpenGL 3.3 makes raylib crash after its own failure: the game must leave first.</summary>
public sealed class OldOpenGlTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bowling-app-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task A_driver_without_OpenGL_3_3_is_reported_with_exit_code_3_instead_of_a_crash()
    {
        // Mesa's software renderer can be told to offer only OpenGL 2.1; without a virtual screen there is nothing to test.
        if (!OperatingSystem.IsLinux() || FindOnPath("xvfb-run") is not { } xvfbRun) return;
        var dll = Path.Combine(AppContext.BaseDirectory, "bowling.dll");
        // -a lets xvfb-run pick a free display number, so screens already in use do not clash.
        var info = new ProcessStartInfo(xvfbRun, ["-a", "-s", "-screen 0 640x360x24", "dotnet", dll, "--frames", "5", "--settings-dir", _dir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        // The output is not examined, but it must be drained so that a full pipe cannot stall the
        // game.
        _ = p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await p.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // The started process is xvfb-run, with the game beneath it, so killing it alone could
            // leave the game running.
            p.Kill(entireProcessTree: true);
            Assert.Fail("bowling did not exit");
        }
        var errors = await stderr;
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("cannot open the window", errors);
        Assert.Contains("OpenGL 3.3", errors);
    }

    /// <summary>
    /// Gives the first PATH directory's match, or null when none has the file or PATH is unset.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
