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
    /// <summary>Name of the game's folder inside the user's configuration folder.</summary>
    public const string GameFolderName = "bowling";

    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private bool _writable = true;
    private bool _writeFailureLogged;

    public SettingsStore(string? directory, GameLog log)
    {
        _log = log;
        Directory = directory ?? DefaultDirectory();
        FilePath = Path.Combine(Directory, FileName);
        Load();
    }

    public string Directory { get; }

    public string FilePath { get; }

    /// <summary>Test hook: runs after the temporary file is complete and before it replaces the old one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>
    /// The game's folder in the user's own settings folder: %APPDATA%\bowling on Windows,
    /// ~/Library/Application Support/bowling on macOS, else $XDG_CONFIG_HOME/bowling or ~/.config/bowling.
    /// </summary>
    public static string DefaultDirectory()
    {
        var os = OperatingSystem.IsWindows() ? OSPlatform.Windows
            : OperatingSystem.IsMacOS() ? OSPlatform.OSX
            : OSPlatform.Linux;
        return DefaultDirectory(os, Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    internal static string DefaultDirectory(OSPlatform os, string? xdgConfigHome, string? appData, string home)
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
        return Path.Combine(root, GameFolderName);
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _texts.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    /// <summary>A key holds one value: writing an integer replaces any text under the same key.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _texts.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints.Remove(key);
        _texts[key] = value ?? "";
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _texts.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _texts.Clear();
        Save();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("not an object");
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root["ints"] is JsonObject io)
                foreach (var (k, v) in io) ints[k] = v!.GetValue<int>();
            if (root["texts"] is JsonObject to)
                foreach (var (k, v) in to) texts[k] = v!.GetValue<string>();
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in texts)
                if (!_ints.ContainsKey(k)) _texts[k] = v;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException
                                      or NullReferenceException or IOException or UnauthorizedAccessException
                                      or System.Text.DecoderFallbackException)
        {
            SetAside(e);
        }
    }

    private void SetAside(Exception reason)
    {
        _ints.Clear();
        _texts.Clear();
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        try
        {
            File.Move(FilePath, aside);
            _log.Line($"Settings file could not be read ({reason.GetType().Name}); kept it as {aside} and started with empty settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cannot move the only copy away: keep it untouched and run without saving.
            _writable = false;
            _log.Line($"Settings file could not be read or set aside ({e.Message}); settings will not be saved this run.");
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
            _writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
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
