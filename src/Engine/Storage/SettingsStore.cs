using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Bowling.Engine.Core;

namespace Bowling.Engine.Storage;

/// <summary>
/// The persistent key-value store: integer and text values by exact key, kept in one JSON file that is
/// replaced atomically on every write. A file that cannot be read is set aside, never overwritten.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private bool _writable = true;
    private bool _writeFailureLogged;

    // Set while memory holds a change the last write could not put on disk.
    private bool _unsaved;

    /// <summary>The game's own file is a few hundred bytes; anything past this is not one.</summary>
    internal const int MaxFileBytes = 1 << 20;

    public SettingsStore(string directory, GameLog log)
    {
        _log = log;
        Directory = directory;
        FilePath = Path.Combine(Directory, FileName);
        Load();
    }

    public string Directory { get; }

    public string FilePath { get; }

    /// <summary>Test hook: runs after the temporary file is complete and before it replaces the old one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>
    /// The application's folder in the user's own settings folder: %APPDATA%\NAME on Windows,
    /// ~/Library/Application Support/NAME on macOS, else $XDG_CONFIG_HOME/NAME or ~/.config/NAME.
    /// </summary>
    public static string DefaultDirectory(string applicationName)
    {
        var os = OperatingSystem.IsWindows() ? OSPlatform.Windows
            : OperatingSystem.IsMacOS() ? OSPlatform.OSX
            : OSPlatform.Linux;
        return DefaultDirectory(applicationName, os, Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    internal static string DefaultDirectory(string applicationName, OSPlatform os, string? xdgConfigHome, string? appData, string home)
    {
        string root;
        if (os == OSPlatform.Windows)
            root = string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData;
        else if (os == OSPlatform.OSX)
            root = Path.Combine(home, "Library", "Application Support");
        else
            root = !string.IsNullOrEmpty(xdgConfigHome) && Path.IsPathRooted(xdgConfigHome)
                ? xdgConfigHome
                : Path.Combine(home, ".config");
        return Path.Combine(root, applicationName);
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _texts.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    /// <summary>A key holds one value: writing an integer replaces any text under the same key.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == value && !_unsaved) return;
        _texts.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value = WholeCharacters(value ?? "");
        if (_texts.TryGetValue(key, out var old) && old == value && !_unsaved) return;
        _ints.Remove(key);
        _texts[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _texts.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        if (_ints.Count == 0 && _texts.Count == 0 && !_unsaved) return;
        _ints.Clear();
        _texts.Clear();
        Save();
    }

    private void Load()
    {
        RemoveStrayTemporaries();
        switch (FileKinds.Of(FilePath))
        {
            case FileKind.Missing:
                return;
            case FileKind.Directory:
                SetAside("it is a folder");
                return;
            case FileKind.Other:
                SetAside("it is not a regular file");
                return;
        }
        byte[]? bytes;
        try
        {
            bytes = ReadAtMost(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.GetType().Name);
            return;
        }
        if (bytes is null)
        {
            SetAside($"it is larger than {MaxFileBytes} bytes");
            return;
        }
        if (!TryParse(bytes, out var ints, out var texts, out var reason, out var skipped))
        {
            SetAside(reason);
            return;
        }
        // Entries of the wrong kind (a hand edit, another version of the game) cost only themselves: the file is
        // kept aside whole and the rest of the settings are written back.
        foreach (var (k, v) in ints) _ints[k] = v;
        foreach (var (k, v) in texts)
            if (!_ints.ContainsKey(k)) _texts[k] = v;
        if (skipped.Length == 0) return;
        var kept = _ints.Count + _texts.Count;
        SetAside(skipped, kept);
        if (kept > 0) Save();
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="limit"/> (a device never ends).</summary>
    private static byte[]? ReadAtMost(string path, int limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(limit + 1L, Math.Max(fs.CanSeek ? fs.Length + 1 : 4096, 1))];
        var used = 0;
        while (true)
        {
            if (used == buffer.Length)
            {
                if (used > limit) return null;
                Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
            }
            var n = fs.Read(buffer, used, buffer.Length - used);
            if (n == 0) break;
            used += n;
        }
        if (used > limit) return null;
        Array.Resize(ref buffer, used);
        return buffer;
    }

    /// <summary>
    /// Reads the shape this store writes: an object with an optional "ints" object of whole numbers and an
    /// optional "texts" object of strings. A repeated key keeps its last value. False, with the reason, when it is
    /// no such object at all; an entry or section of the wrong kind is left out and named in <paramref name="skipped"/>.
    /// </summary>
    private static bool TryParse(byte[] bytes, out Dictionary<string, int> ints, out Dictionary<string, string> texts, out string reason, out string skipped)
    {
        ints = new Dictionary<string, int>(StringComparer.Ordinal);
        texts = new Dictionary<string, string>(StringComparer.Ordinal);
        skipped = "";
        var first = "";
        var skips = 0;
        void Skip(string what)
        {
            if (skips++ == 0) first = what;
        }
        ReadOnlyMemory<byte> json = bytes;
        // An editor may have saved it with a byte-order mark.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "it is not a JSON object";
                return false;
            }
            foreach (var part in root.EnumerateObject())
            {
                if (part.Value.ValueKind != JsonValueKind.Object || part.Name is not ("ints" or "texts"))
                {
                    Skip($"unexpected \"{Clip(part.Name)}\" in it");
                    continue;
                }
                foreach (var entry in part.Value.EnumerateObject())
                {
                    if (part.Name == "ints")
                    {
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var n))
                        {
                            Skip($"\"{Clip(entry.Name)}\" is not a whole number");
                            // A repeated key keeps its last value, even when that one is left out.
                            ints.Remove(entry.Name);
                            continue;
                        }
                        ints[entry.Name] = n;
                    }
                    else
                    {
                        if (entry.Value.ValueKind != JsonValueKind.String)
                        {
                            Skip($"\"{Clip(entry.Name)}\" is not a text");
                            texts.Remove(entry.Name);
                            continue;
                        }
                        texts[entry.Name] = entry.Value.GetString()!;
                    }
                }
            }
            skipped = skips > 1 ? $"{first} and {skips - 1} more" : first;
            reason = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            reason = "it is not valid JSON";
            return false;
        }
    }

    /// <summary>Half a surrogate pair cannot be written to the file; it becomes the replacement character.</summary>
    private static string WholeCharacters(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) i++;
            else if (char.IsSurrogate(c)) return string.Create(value.Length, value, Replace);
        }
        return value;

        static void Replace(Span<char> to, string from)
        {
            for (var i = 0; i < from.Length; i++)
            {
                var c = from[i];
                if (char.IsHighSurrogate(c) && i + 1 < from.Length && char.IsLowSurrogate(from[i + 1]))
                {
                    to[i] = c;
                    to[++i] = from[i];
                }
                else to[i] = char.IsSurrogate(c) ? '\uFFFD' : c;
            }
        }
    }

    private static string Clip(string name) => name.Length <= 40 ? name : name[..40] + "...";

    /// <summary>Removes temporary files that a write killed midway left behind; a live writer's own is left alone.</summary>
    private void RemoveStrayTemporaries()
    {
        string[] temps;
        try
        {
            if (!System.IO.Directory.Exists(Directory)) return;
            temps = System.IO.Directory.GetFiles(Directory, FileName + ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var temp in temps)
        {
            var middle = Path.GetFileName(temp)[(FileName.Length + 1)..^4];
            var dot = middle.IndexOf('.');
            if (dot < 0 || !int.TryParse(middle.AsSpan(0, dot), out var pid)) continue;
            if (pid != Environment.ProcessId && IsRunning(pid) && IsRecent(temp)) continue;
            TryDelete(temp);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static bool IsRecent(string path)
    {
        try
        {
            return DateTime.UtcNow - File.GetLastWriteTimeUtc(path) < TimeSpan.FromMinutes(10);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <param name="reason">Why the file, or some of it, could not be read.</param>
    /// <param name="kept">Settings kept from it, or null when none could be read.</param>
    private void SetAside(string reason, int? kept = null)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; FileKinds.Of(aside) != FileKind.Missing; n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            // Moves the entry itself: a link is kept as a link, a folder as a folder.
            if (FileKinds.Of(FilePath) == FileKind.Directory) System.IO.Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            _log.Line(kept is { } n
                ? $"Settings file could not be read in part ({reason}); kept it as {aside} and the {n} other settings in it."
                : $"Settings file could not be read ({reason}); kept it as {aside} and started with empty settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cannot move the only copy away: keep it untouched and run without saving.
            _writable = false;
            _log.Line($"Settings file could not be read{(kept is null ? "" : " in part")} ({reason}) or set aside ({e.Message}); settings will not be saved this run.");
        }
    }

    private void Save()
    {
        if (!_writable) return;
        var temp = $"{FilePath}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var root = new JsonObject
            {
                ["ints"] = ToObject(_ints),
                ["texts"] = ToObject(_texts),
            };
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(writer);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
            FolderSync.Flush(Directory);
            _unsaved = false;
            _writeFailureLogged = false;
        }
        // ArgumentException: a text that is not valid Unicode (half a surrogate pair) cannot be written as JSON.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _unsaved = true;
            TryDelete(temp);
            if (!_writeFailureLogged) _log.Line($"Settings could not be saved: {e.Message}");
            _writeFailureLogged = true;
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values)
    {
        var o = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) o[k] = JsonValue.Create(v);
        return o;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next write uses a new name.
        }
    }
}
