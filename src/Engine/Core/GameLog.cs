using System.Globalization;

namespace Bowling.Engine.Core;

/// <summary>
/// The diagnostic log: one line per text, no level or prefix, to standard error and a file. Standard
/// output stays free for what a caller asked to read there (the event log). The file starts each run
/// with one line saying so, and is kept small: past <see cref="MaxFileBytes"/> the older half of the
/// history moves to "<c>name</c>.1", replacing the one before.
/// </summary>
public sealed class GameLog
{
    /// <summary>Size at which the file is started afresh.</summary>
    public const long MaxFileBytes = 4 << 20;

    private readonly string? _filePath;
    private readonly bool _console;
    private readonly List<string> _recent = new();
    private readonly long _maxFileBytes;
    private StreamWriter? _file;
    private string? _openPath;
    private bool _fileFailed;

    /// <summary>A log to <paramref name="filePath"/> (none when null or empty) and, when <paramref name="console"/> is set, to standard output.</summary>
    public GameLog(string? filePath, bool console) : this(filePath, console, MaxFileBytes)
    {
    }

    internal GameLog(string? filePath, bool console, long maxFileBytes)
    {
        _filePath = string.IsNullOrEmpty(filePath) ? null : filePath;
        _console = console;
        _maxFileBytes = maxFileBytes;
        // Opened at once, so every run is marked in the file even if it logs nothing else.
        if (_filePath is not null) OpenFile(_filePath, firstOfRun: true);
    }

    /// <summary>Lines written so far in this run (kept for tests and the stuck report; capped).</summary>
    public IReadOnlyList<string> Lines => _recent;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Writes one line.</summary>
    public void Line(string text)
    {
        if (_recent.Count >= 10_000) _recent.RemoveRange(0, 5_000);
        _recent.Add(text);
        if (_console) Console.Error.WriteLine(text);
        WriteFile(text);
        LineWritten?.Invoke(text);
    }

    /// <summary>Points the file at its final place once the settings folder is known.</summary>
    internal void SetFileIfUnset(string path)
    {
        if (_file is null && _filePath is null && !_fileFailed) OpenFile(path, firstOfRun: true);
    }

    private void WriteFile(string text)
    {
        if (_file is null && _filePath is not null && !_fileFailed) OpenFile(_filePath, firstOfRun: true);
        if (_file is null) return;
        try
        {
            if (_file.BaseStream.Length >= _maxFileBytes) Rotate();
            _file?.WriteLine(text);
            _file?.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _fileFailed = true;
            _file = null;
        }
    }

    private void Rotate()
    {
        var path = _openPath!;
        _file!.Dispose();
        _file = null;
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another game sharing the folder may have moved it already; appending below is still bounded by the next check.
        }
        OpenFile(path, firstOfRun: false);
    }

    private void OpenFile(string path, bool firstOfRun)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (firstOfRun && File.Exists(path) && new FileInfo(path).Length >= _maxFileBytes)
                File.Move(path, path + ".1", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
            _openPath = path;
            if (firstOfRun)
            {
                var now = DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);
                _file.WriteLine($"=== run started {now}, process {Environment.ProcessId} ===");
                _file.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log we cannot open must never stop the game.
            _fileFailed = true;
            _file = null;
        }
    }
}
