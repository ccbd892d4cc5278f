namespace Bowling.App;

/// <summary>Where the --events lines go: standard output for "-", otherwise a file made fresh.</summary>
internal static class EventLog
{
    /// <summary>Opens the event log; false (said on standard error) when the file cannot be written.</summary>
    public static bool TryOpen(string? path, out TextWriter? events, out bool owned)
    {
        events = null;
        owned = false;
        if (path is null) return true;
        if (path == "-")
        {
            events = Console.Out;
            return true;
        }
        try
        {
            events = new StreamWriter(File.Create(path)) { AutoFlush = false };
            owned = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"bowling: cannot write the event log '{path}': {e.Message}");
            return false;
        }
    }
}
