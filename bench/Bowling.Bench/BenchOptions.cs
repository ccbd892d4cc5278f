using Bowling.Engine.Core;

namespace Bowling.Bench;

/// <summary>Options of a bench's own host: settings in a fresh folder that goes with the host, no log file.</summary>
internal static class BenchOptions
{
    /// <summary>
    /// The user's settings (sound, skins, consent) would change what a run does from one machine or day to the next,
    /// and a run would change them: every bench host starts from none.
    /// </summary>
    public static EngineOptions Scratch(int seed, float? fixedDeltaTime = null)
    {
        var options = new EngineOptions
        {
            Seed = seed,
            LogToConsole = false,
            LogFilePath = "",
            SettingsDirectory = Path.Combine(Path.GetTempPath(), "bowling-bench-" + Guid.NewGuid().ToString("N")),
            RemoveSettingsOnDispose = true,
        };
        if (fixedDeltaTime is { } dt) options.FixedDeltaTime = dt;
        return options;
    }
}
