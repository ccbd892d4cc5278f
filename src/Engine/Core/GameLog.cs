namespace Bowling.Engine.Core;

/// <summary>The diagnostic log: one line per text, no level or prefix, to standard output and a file.</summary>
public sealed class GameLog
{
    private readonly string? _filePath;
    private readonly bool _console;
    private readonly List<string> _recent = new();
    private StreamWriter? _file;
    private bool _fileFailed;

    public GameLog(string? filePath, bool console)
    {
        _filePath = string.IsNullOrEmpty(filePath) ? null : filePath;
        _console = console;
    }

    /// <summary>Lines written so far in this run (kept for tests and the stuck report; capped).</summary>
    public IReadOnlyList<string> Lines => _recent;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<string>? LineWritten;

    public void Line(string text)
    {
        if (_recent.Count >= 10_000) _recent.RemoveRange(0, 5_000);
        _recent.Add(text);
        if (_console) Console.Out.WriteLine(text);
        WriteFile(text);
        LineWritten?.Invoke(text);
    }

    /// <summary>Points the file at its final place once the settings folder is known.</summary>
    internal void SetFileIfUnset(string path)
    {
        if (_file is null && _filePath is null && !_fileFailed) OpenFile(path);
    }

    private void WriteFile(string text)
    {
        if (_file is null && _filePath is not null && !_fileFailed) OpenFile(_filePath);
        if (_file is null) return;
        try
        {
            _file.WriteLine(text);
            _file.Flush();
        }
        catch (IOException)
        {
            _fileFailed = true;
            _file = null;
        }
    }

    private void OpenFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log we cannot open must never stop the game.
            _fileFailed = true;
        }
    }
}
