using Bowling.Engine.Core;

namespace Bowling.Engine.Storage;

/// <summary>The running host's settings store, in the shape game components expect.</summary>
public static class PlayerPrefs
{
    private static SettingsStore Store => EngineContext.Current.Settings;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Every write is already on disk; kept for callers that ask.</summary>
    public static void Save() { }
}
