namespace Bowling.Engine.Core;

/// <summary>How a host is set up: where settings live, the random seed, the fixed frame time.</summary>
public sealed class EngineOptions
{
    /// <summary>
    /// The application's name: its settings folder in the user's configuration folder, its log file
    /// (NAME.log) and, unless set there, the window's title. Null means "game".
    /// </summary>
    public string? ApplicationName { get; set; }

    internal string Name => string.IsNullOrWhiteSpace(ApplicationName) ? "game" : ApplicationName;

    /// <summary>Folder of the settings file; null means the application's folder in the user's configuration folder.</summary>
    public string? SettingsDirectory { get; set; }

    /// <summary>Seed of the uniform random source; null seeds from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>Frame duration of the headless host in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Log file; null means beside the settings file, empty string means no file.</summary>
    public string? LogFilePath { get; set; }

    /// <summary>Whether the log's lines also go to standard error (never to standard output, which may carry events).</summary>
    public bool LogToConsole { get; set; } = true;

    /// <summary>Lets the window, sound and graphics libraries write their own messages to the terminal.</summary>
    public bool Verbose { get; set; }

    /// <summary>The settings folder is the host's own scratch folder: it is removed when the host is disposed.</summary>
    public bool RemoveSettingsOnDispose { get; set; }

    /// <summary>Options for tests: settings in a fresh temporary folder removed with the host, no log file, quiet console.</summary>
    public static EngineOptions ForTests(int seed = 1, float frameDuration = 1f / 60f) => new()
    {
        SettingsDirectory = Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N")),
        Seed = seed,
        FixedDeltaTime = frameDuration,
        LogFilePath = "",
        LogToConsole = false,
        RemoveSettingsOnDispose = true,
    };
}
