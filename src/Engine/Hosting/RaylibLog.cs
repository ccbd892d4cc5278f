using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bowling.Engine.Hosting;

/// <summary>
/// Raylib's own messages: to standard error when asked for, never to standard output (it may carry the
/// event log). While the window opens it also watches for the context failures after which raylib
/// carries on into OpenGL and crashes the process.
/// </summary>
internal static unsafe class RaylibLog
{
    // GLFW's codes for "no such OpenGL version" and "no such API": raylib ignores both and crashes next.
    private const int VersionUnavailable = 65543;
    private const int ApiUnavailable = 65542;

    private static volatile bool _verbose;
    private static volatile bool _opening;
    private static string _name = "";

    /// <summary>Exit code of a window that could not be opened, as the game's own refusal uses.</summary>
    public const int WindowUnavailableExit = 3;

    /// <summary>Routes raylib's messages through <see cref="Write"/>; warnings always reach the watcher.</summary>
    public static void Install(bool verbose, string applicationName)
    {
        _verbose = verbose;
        _name = applicationName;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>Marks the span in which a context failure is fatal.</summary>
    public static bool Opening
    {
        get => _opening;
        set => _opening = value;
    }

    /// <summary>The text of a fatal context failure, or null: the part of the message after its code.</summary>
    public static string? FatalReason(string message)
    {
        const string prefix = "GLFW: Error: ";
        if (!message.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = message.AsSpan(prefix.Length);
        var space = rest.IndexOf(' ');
        if (space <= 0 || !int.TryParse(rest[..space], out var code)) return null;
        if (code is not (VersionUnavailable or ApiUnavailable)) return null;
        var description = message.IndexOf("Description: ", StringComparison.Ordinal);
        return description < 0 ? message : message[(description + "Description: ".Length)..];
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        var message = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
        if (_verbose) Console.Error.WriteLine(message);
        if (!_opening || FatalReason(message) is not { } reason) return;
        // Raylib does not stop here: its next step dereferences the missing context. Leave while we still can.
        Console.Error.WriteLine($"{_name}: cannot open the window: {reason} (OpenGL 3.3 is needed); run with --headless to play without a window.");
        Environment.Exit(WindowUnavailableExit);
    }
}
