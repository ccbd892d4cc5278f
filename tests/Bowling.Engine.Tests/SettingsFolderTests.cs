using System.Runtime.InteropServices;
using Bowling.Engine.Storage;

namespace Bowling.Engine.Tests;

public sealed class SettingsFolderTests
{
    private const string Home = "/home/ann";

    public static TheoryData<string, string?, string?, string> Cases => new()
    {
        // Linux: XDG_CONFIG_HOME when it is an absolute path, else ~/.config.
        { "linux", "/xdg/config", null, "/xdg/config/bowling" },
        { "linux", null, null, "/home/ann/.config/bowling" },
        { "linux", "", null, "/home/ann/.config/bowling" },
        { "linux", "relative/config", null, "/home/ann/.config/bowling" },
        // Windows: the roaming application data folder; XDG is not a Windows setting.
        { "windows", "/xdg/config", "/users/ann/AppData/Roaming", "/users/ann/AppData/Roaming/bowling" },
        { "windows", null, "", "/home/ann/AppData/Roaming/bowling" },
        // macOS: Application Support in the user's Library, whatever XDG says.
        { "osx", "/xdg/config", "/home/ann/.config", "/home/ann/Library/Application Support/bowling" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Settings_live_in_the_platforms_own_per_user_folder(string os, string? xdg, string? appData, string expected) =>
        Assert.Equal(expected, SettingsStore.DefaultDirectory("bowling", OSPlatform.Create(os.ToUpperInvariant()), xdg, appData, Home));
}
