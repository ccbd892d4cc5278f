using Bowling.Engine.Core;
using Bowling.Engine.Storage;

namespace Bowling.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bowling-settings-tests", Guid.NewGuid().ToString("N"));
    private readonly GameLog _log = new("", console: false);

    private SettingsStore Open() => new(_dir, _log);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Missing_keys_read_as_defaults_and_keys_are_exact()
    {
        var s = Open();
        Assert.Equal(0, s.GetInt("Sound_Volume"));
        Assert.Equal("", s.GetString("PlayerNickName"));
        s.SetInt("Sound_Volume", 1);
        Assert.False(s.HasKey("sound_volume"));
        Assert.Equal(0, s.GetInt("Sound_Volume "));
        s.SetString("PlayerNickName", "");
        Assert.True(s.HasKey("PlayerNickName"));
        s.DeleteAll();
        Assert.False(s.HasKey("Sound_Volume"));
        Assert.False(Open().HasKey("PlayerNickName"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Ödön 🎳 \"quoted\" \\ back\nslash")]
    [InlineData("   ")]
    public void Text_round_trips_across_runs(string value)
    {
        Open().SetString("PlayerNickName", value);
        Assert.Equal(value, Open().GetString("PlayerNickName"));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void Integers_round_trip_across_runs(int value)
    {
        Open().SetInt("GDPRConsent", value);
        Assert.Equal(value, Open().GetInt("GDPRConsent"));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_intact()
    {
        Open().SetInt("Selected_Ball", 3);
        var before = File.ReadAllText(Path.Combine(_dir, SettingsStore.FileName));
        var s = Open();
        s.BeforeReplace = _ => throw new IOException("disk pulled");
        s.SetInt("Selected_Ball", 4);
        Assert.Equal(4, s.GetInt("Selected_Ball"));
        Assert.Equal(before, File.ReadAllText(Path.Combine(_dir, SettingsStore.FileName)));
        Assert.Equal(3, Open().GetInt("Selected_Ball"));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"GDPR\":\"three\"}}")]
    public void A_corrupt_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(path, content);
        var s = Open();
        Assert.False(s.HasKey("GDPR"));
        var aside = Directory.GetFiles(_dir, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Single(_log.Lines, l => l.Contains("could not be read"));
        s.SetInt("GDPR", 3);
        Assert.Equal(3, Open().GetInt("GDPR"));
    }
}
