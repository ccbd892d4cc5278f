/*
 * Checks that settings last from one store to the next, that a failed write leaves the old file
 * whole, and that a store still starts when its file is damaged or is no plain file at all.
 * Calling Open again on the same folder plays the next run of the game, which sees only what
 * reached the disk. For the damaged files, BadFiles names a kind, Make puts it in place, and
 * Describe identifies it before the store opens and again once it is set aside. The log is read to
 * see what was reported.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Storage;

namespace Bowling.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only a name at first: tests that plant files create the folder themselves, the others leave
    /// that to the store, and so Dispose checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bowling-settings-tests", Guid.NewGuid().ToString("N"));
    private readonly GameLog _log = new("", console: false);

    /// <summary>
    /// Nothing closes or flushes an earlier store, so a value has to be on disk by the time its Set
    /// call returns.
    /// </summary>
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
        // An empty text is a stored value. A missing key reads as "" too, so only HasKey tells
        // them apart.
        s.SetString("PlayerNickName", "");
        Assert.True(s.HasKey("PlayerNickName"));
        s.DeleteAll();
        Assert.False(s.HasKey("Sound_Volume"));
        // A new store finds the key gone as well, so the deletion reached the disk.
        Assert.False(Open().HasKey("PlayerNickName"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Ödön 🎳 \"quoted\" \\ back\nslash")]
    [InlineData("   ")]
    public void Text_round_trips_across_runs(string value)
    {
        // Quotes, backslashes, line breaks and characters beyond ASCII must come back from the
        // file unchanged, and blanks must not be trimmed.
        Open().SetString("PlayerNickName", value);
        Assert.Equal(value, Open().GetString("PlayerNickName"));
    }

    [Fact]
    public void Half_a_character_is_stored_as_the_replacement_character_and_the_store_keeps_saving()
    {
        var s = Open();
        s.SetString("PlayerNickName", "Ann\uD83C");
        // Saved while the broken text is in the store, to show that it doesn't spoil later writes.
        s.SetInt("Sound_Volume", 1);
        var again = Open();
        Assert.Equal("Ann\uFFFD", again.GetString("PlayerNickName"));
        Assert.Equal(1, again.GetInt("Sound_Volume"));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("could not be saved"));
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
        // The hook runs during a save while the old file is still in place, so throwing from it
        // acts as a write that fails before the swap.
        s.BeforeReplace = _ => throw new IOException("disk pulled");
        s.SetInt("Selected_Ball", 4);
        // The caller sees no exception and the running store keeps the new value, while the disk
        // still holds 3.
        Assert.Equal(4, s.GetInt("Selected_Ball"));
        Assert.Equal(before, File.ReadAllText(Path.Combine(_dir, SettingsStore.FileName)));
        Assert.Equal(3, Open().GetInt("Selected_Ball"));
        // One file in the folder means the failed write also cleared away its temporary file.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Writes_only_when_something_changed()
    {
        var s = Open();
        var writes = 0;
        // Counts the saves, since the hook runs once in each.
        s.BeforeReplace = _ => writes++;
        s.SetInt("Sound_Volume", 1);
        s.SetInt("Sound_Volume", 1);
        s.SetString("PlayerNickName", "Ann");
        s.SetString("PlayerNickName", "Ann");
        s.DeleteKey("GDPR");
        // Of the five calls only the first SetInt and the first SetString change anything;
        // repeating a value or deleting a key that isn't there writes nothing.
        Assert.Equal(2, writes);
        // Changing a key's type is a change even when the text reads the same.
        s.SetString("Sound_Volume", "1");
        Assert.Equal(3, writes);
        s.DeleteAll();
        s.DeleteAll();
        // Only the first DeleteAll had something to remove.
        Assert.Equal(4, writes);
    }

    [Fact]
    public void A_value_whose_write_failed_is_written_again_when_set_again()
    {
        var s = Open();
        s.BeforeReplace = _ => throw new IOException("disk full");
        s.SetInt("Selected_Ball", 2);
        s.BeforeReplace = null;
        // The value equals the one already in memory, so a store that skips unchanged values must
        // also know that its last save failed.
        s.SetInt("Selected_Ball", 2);
        Assert.Equal(2, Open().GetInt("Selected_Ball"));
    }

    [Fact]
    public void Temporary_files_of_killed_writes_are_removed_at_start_but_not_a_live_writers()
    {
        Directory.CreateDirectory(_dir);
        // The number in the name is the id of the writing process, here one that no process is
        // expected to have.
        var dead = Path.Combine(_dir, $"{SettingsStore.FileName}.{int.MaxValue}.0123abcd.tmp");
        // No write of this process is under way yet, so a file with its own id counts as left
        // over.
        var own = Path.Combine(_dir, $"{SettingsStore.FileName}.{Environment.ProcessId}.4567ef.tmp");
        var live = Path.Combine(_dir, $"{SettingsStore.FileName}.1.89ab.tmp");
        // Has the ending and a number but not the settings file's name, so it is not the store's
        // to remove.
        var other = Path.Combine(_dir, "notes.1.tmp");
        foreach (var f in new[] { dead, own, live, other }) File.WriteAllText(f, "{}");
        // Only the clean-up on opening matters here, so the store itself is not kept.
        Open();
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(own));
        // Process 1 is running: another game may be halfway through its own write.
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
    }

    /// <summary>How a settings file can be found at start: what to put there, and whether it can be read.</summary>
    public static TheoryData<string, bool> BadFiles() => new()
    {
        { "empty", false },
        { "blanks", false },
        { "not json", false },
        { "cut short", false },
        { "array", false },
        { "null", false },
        { "number", false },
        { "string", false },
        { "ints a list, texts a string", false },
        { "ints null", false },
        { "integer as text", false },
        { "integer with a fraction", false },
        { "integer too large", false },
        { "integer null", false },
        { "text as number", false },
        { "text as object", false },
        { "unknown section", false },
        { "garbage after the object", false },
        { "two objects", false },
        { "comment", false },
        { "trailing commas", false },
        { "nested ten thousand deep", false },
        { "invalid UTF-8", false },
        { "UTF-16", false },
        { "NUL bytes", false },
        { "just over the size limit", false },
        { "3 GB of zeros", false },
        { "link to /dev/zero", false },
        { "link to /dev/null", false },
        { "named pipe", false },
        { "folder", false },
        { "link to a folder", false },
        { "link to nothing", false },
        { "repeated key", true },
        { "byte-order mark", true },
        { "same key as integer and text", true },
        { "link to a good file", true },
        { "empty object", true },
    };

    /// <summary>
    /// Puts the named kind of entry at path. Many of the unreadable ones hold GDPR = 3, so a value
    /// wrongly taken from them would show up in the HasKey check.
    /// </summary>
    private void Make(string kind, string path)
    {
        void Text(string t) => File.WriteAllText(path, t);
        void Bytes(params byte[] b) => File.WriteAllBytes(path, b);
        switch (kind)
        {
            case "empty": Text(""); break;
            case "blanks": Text("  \n\t "); break;
            case "not json": Text("{ not json"); break;
            case "cut short": Text("{\"ints\":{\"GDPR\":3"); break;
            case "array": Text("[1,2,3]"); break;
            case "null": Text("null"); break;
            case "number": Text("42"); break;
            case "string": Text("\"settings\""); break;
            case "ints a list, texts a string": Text("{\"ints\":[1,2],\"texts\":\"x\"}"); break;
            case "ints null": Text("{\"ints\":null}"); break;
            case "integer as text": Text("{\"ints\":{\"GDPR\":\"three\"}}"); break;
            case "integer with a fraction": Text("{\"ints\":{\"GDPR\":1.5}}"); break;
            case "integer too large": Text("{\"ints\":{\"GDPR\":99999999999}}"); break;
            case "integer null": Text("{\"ints\":{\"GDPR\":null}}"); break;
            case "text as number": Text("{\"texts\":{\"PlayerNickName\":5}}"); break;
            case "text as object": Text("{\"texts\":{\"PlayerNickName\":{}}}"); break;
            case "unknown section": Text("{\"version\":{\"GDPR\":3}}"); break;
            case "garbage after the object": Text("{\"ints\":{\"GDPR\":3}}x"); break;
            case "two objects": Text("{}{}"); break;
            case "comment": Text("// settings\n{\"ints\":{\"GDPR\":3}}"); break;
            case "trailing commas": Text("{\"ints\":{\"GDPR\":3,},}"); break;
            // The brackets balance, so the depth is the challenge: running out of stack here would
            // end the whole test process, not just fail one test.
            case "nested ten thousand deep": Text(new string('[', 10_000) + new string(']', 10_000)); break;
            case "invalid UTF-8": Bytes(0x7B, 0x22, 0x74, 0x65, 0x78, 0x74, 0x73, 0x22, 0x3A, 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x22, 0x22, 0x7D, 0x7D); break;
            // The JSON itself is good; only its encoding, two bytes to a character here, is not
            // the expected one.
            case "UTF-16": File.WriteAllText(path, "{\"ints\":{\"GDPR\":3}}", System.Text.Encoding.Unicode); break;
            case "NUL bytes": Bytes(0, 0, 0, 0); break;
            case "just over the size limit":
                // The name alone is as long as the limit, so the JSON around it takes the file
                // over.
                Text("{\"texts\":{\"PlayerNickName\":\"" + new string('a', SettingsStore.MaxFileBytes) + "\"}}");
                break;
            case "3 GB of zeros":
                // Sets the length without writing the data. 3L << 30 is 3,221,225,472, more than
                // one byte array can hold; with a plain int the shift would overflow to a negative
                // length.
                using (var fs = File.Create(path)) fs.SetLength(3L << 30);
                break;
            // Reading this device never reaches an end, so a store that reads until the end of the
            // file would not return.
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "named pipe":
                // Opening a pipe for reading normally waits until someone opens it for writing,
                // which nobody does here.
                using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            // The target sits beside the link under a name the search for set-aside files doesn't
            // match.
            case "link to a folder": Directory.CreateSymbolicLink(path, Directory.CreateDirectory(path + "-target").FullName); break;
            case "link to nothing": File.CreateSymbolicLink(path, Path.Combine(_dir, "gone")); break;
            // The test expects 3, so the last of the repeated values counts.
            case "repeated key": Text("{\"ints\":{\"GDPR\":1,\"GDPR\":3},\"texts\":{}}"); break;
            // UTF8Encoding(true) puts the byte-order mark in front, which the store has to skip.
            case "byte-order mark": File.WriteAllText(path, "{\"ints\":{\"GDPR\":3}}", new System.Text.UTF8Encoding(true)); break;
            // Integers and texts are separate sections, and GetInt must still answer 3.
            case "same key as integer and text": Text("{\"ints\":{\"GDPR\":3},\"texts\":{\"GDPR\":\"x\"}}"); break;
            case "link to a good file":
                File.WriteAllText(path + "-target", "{\"ints\":{\"GDPR\":3}}");
                File.CreateSymbolicLink(path, path + "-target");
                break;
            case "empty object": Text("{}"); break;
            // A kind listed without a case here fails its test instead of running with no file in
            // place.
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task Every_kind_of_file_starts_the_store_and_what_cannot_be_read_is_kept_aside(string kind, bool readable)
    {
        // Several kinds need mkfifo or the /dev files, so on Windows each case ends here and
        // counts as passed.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SettingsStore.FileName);
        Make(kind, path);
        // Taken before opening, because the store may move the entry away.
        var before = Describe(path);

        // A store that waits on the file (a pipe with no writer) must not hold up the test run.
        var opening = Task.Run(Open);
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) == opening, "the store hung on the file");
        // Already finished at this point; awaiting it hands over the store or rethrows what Open
        // threw.
        var s = await opening;

        var aside = Directory.GetFileSystemEntries(_dir, "settings.json.corrupt-*");
        if (readable)
        {
            Assert.Empty(aside);
            // The empty object has no GDPR and reads as the default 0; the other readable kinds
            // hold 3.
            Assert.Equal(kind == "empty object" ? 0 : 3, s.GetInt("GDPR"));
            Assert.DoesNotContain(_log.Lines, l => l.Contains("could not be read"));
        }
        else
        {
            Assert.False(s.HasKey("GDPR"));
            Assert.Single(aside);
            // The same description before and after shows that the entry itself was set aside, not
            // a repaired version of it.
            Assert.Equal(before, Describe(aside[0]));
            Assert.Single(_log.Lines, l => l.Contains("could not be read"));
        }
        // Whatever was found at the start, the store must be able to save afterwards and the next
        // one to read it.
        s.SetInt("Sound_Volume", 1);
        Assert.Equal(1, Open().GetInt("Sound_Volume"));
        // && binds before ||: the path must now be a file and not a link, except for the link to a
        // good file, where either is accepted.
        Assert.True(File.Exists(path) && !new FileInfo(path).Attributes.HasFlag(FileAttributes.ReparsePoint) || kind == "link to a good file");
    }

    [Theory]
    [InlineData("an integer as text", "{\"ints\":{\"Sound_Volume\":\"1\",\"SelectedAvatar\":3},\"texts\":{\"PlayerNickName\":\"Ann\"}}", "\"Sound_Volume\" is not a whole number")]
    [InlineData("an integer with a fraction", "{\"ints\":{\"SelectedAvatar\":3,\"Sound_Volume\":0.5},\"texts\":{\"PlayerNickName\":\"Ann\"}}", "\"Sound_Volume\" is not a whole number")]
    [InlineData("a text that is null", "{\"ints\":{\"SelectedAvatar\":3},\"texts\":{\"PlayerNickName\":\"Ann\",\"Motto\":null}}", "\"Motto\" is not a text")]
    [InlineData("a section of a later version", "{\"ints\":{\"SelectedAvatar\":3},\"version\":{\"n\":2},\"texts\":{\"PlayerNickName\":\"Ann\"},\"floats\":{}}", "unexpected \"version\" in it and 1 more")]
    public void A_file_with_entries_of_the_wrong_kind_keeps_the_others_and_is_set_aside_whole(string what, string json, string reason)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(path, json);

        var s = Open();
        Assert.Equal(3, s.GetInt("SelectedAvatar"));
        Assert.Equal("Ann", s.GetString("PlayerNickName"));
        // The entry is of the wrong kind or missing, so the fallback is returned. 2 differs from
        // the "1" and 0.5 in the files, so a converted value would be noticed.
        Assert.Equal(2, s.GetInt("Sound_Volume", 2));
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dir, "settings.json.corrupt-*"));
        Assert.Equal(json, File.ReadAllText(aside));
        var line = Assert.Single(_log.Lines, l => l.Contains("could not be read"));
        // In the last case "version" and "floats" are both unexpected: the first is named and the
        // other is the "1 more".
        Assert.Contains(reason, line);
        // SelectedAvatar and PlayerNickName are the two good entries in each case.
        Assert.Contains("the 2 other settings", line);

        // What was kept is in the file again, for the next start, which finds nothing wrong.
        var next = Open();
        Assert.Equal(3, next.GetInt("SelectedAvatar"));
        Assert.Equal("Ann", next.GetString("PlayerNickName"));
        Assert.Single(Directory.GetFileSystemEntries(_dir, "settings.json.corrupt-*"));
        // Both stores write to the same log, so a count of one shows that the second start
        // reported nothing.
        Assert.True(_log.Lines.Count(l => l.Contains("could not be read")) == 1, what);
    }

    /// <summary>What an entry is, enough to tell that the copy set aside is the very thing that was there.</summary>
    private static string Describe(string path)
    {
        // Asked first, because the checks below may follow a link and describe its target instead.
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target) return "link to " + target;
        if (Directory.Exists(path)) return "folder with " + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName));
        // Pipes and devices are told by their kind alone, since reading one could block or never
        // end.
        if (FileKinds.Of(path) != FileKind.Regular) return FileKinds.Of(path).ToString();
        // Above 16,777,216 bytes the length has to do, so that the 3 GB file is never loaded into
        // memory.
        if (info.Length > 1 << 24) return "file of " + info.Length + " bytes";
        return Convert.ToHexString(File.ReadAllBytes(path));
    }
}
