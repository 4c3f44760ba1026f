/*
 * Tests FileSettingsStore against real files: what it saves, how it survives interrupted and
 * failed writes, and what it does with a file it cannot read. Most tests put something at FilePath
 * or write through one store, then call Open again to stand for a restart and read back what
 * reached the disk. A fixed clock makes the names of files set aside predictable, and one log
 * shared by a test's stores lets the test count their warnings together. Several cases need Linux
 * and return early elsewhere.
 */
using System.Text;
using System.Text.Json;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Storage;
using Jianghu.Tests.Storage;

namespace Jianghu.Engine.Tests.Storage;

public sealed class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// The clock Open hands to the store. This second gives the suffix .corrupt-20260102T030405Z
    /// that the tests look for.
    /// </summary>
    private static readonly DateTime Now = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    /// <summary>
    /// Only a name at first: the store makes the folder itself when it saves. A test that places a
    /// file before opening must create the folder, and Dispose must cope with its absence.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "jianghu-store-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, "settings.json");

    /// <summary>
    /// Each call builds a new store that shares no memory with earlier ones, so the values it
    /// returns come from the disk.
    /// </summary>
    private FileSettingsStore Open() => new(dir, log, "settings.json", () => Now);

    private IEnumerable<string> Warnings => log.Lines(LogLevel.Warning);

    [Fact]
    public void Values_survive_into_a_new_instance_and_the_file_is_a_plain_json_object()
    {
        // Covers both ends of int, a stored zero that must differ from a missing key, and a key
        // whose quotes have to be escaped in JSON.
        var keys = new Dictionary<string, int>
        {
            ["role_open1"] = 1, ["coins"] = int.MaxValue, ["debt"] = int.MinValue, ["zero"] = 0,
            ["键 \"quoted\""] = -7,
        };
        var first = Open();
        // No save call follows: each SetInt has to reach the disk by itself for the second store
        // to see it.
        foreach (var (k, v) in keys) first.SetInt(k, v);
        first.SetInt("coins", 12); // overwritten, not appended
        keys["coins"] = 12;

        var second = Open();
        foreach (var (k, v) in keys)
        {
            Assert.True(second.HasKey(k));
            Assert.Equal(v, second.GetInt(k, 99));
        }
        Assert.False(second.HasKey("missing"));
        Assert.Equal(99, second.GetInt("missing", 99));

        var onDisk = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath));
        Assert.Equal(keys.OrderBy(p => p.Key), onDisk!.OrderBy(p => p.Key));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Empty(Warnings);
        Assert.True(second.IsPersistent);
    }

    /// <summary>
    /// Not an IOException on purpose: the store handles that one as a failed write, while this one
    /// passes out of SetInt and leaves the temporary file behind, as a real crash would.
    /// </summary>
    private sealed class CrashException() : Exception("power cut");

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_whole()
    {
        var store = Open();
        store.SetInt("coins", 5);
        store.SetInt("role_open1", 1);
        var before = File.ReadAllBytes(FilePath);

        // The hook runs when the temporary file exists but has not yet taken the place of the
        // settings file.
        store.BeforeReplace = _ => throw new CrashException();
        Assert.Throws<CrashException>(() => store.SetInt("coins", 9));

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.True(File.Exists(DurableFile.TempPathFor(FilePath))); // the half-done write, as a crash leaves it
        var reopened = Open();
        Assert.Equal(5, reopened.GetInt("coins", 0));
        Assert.Equal(1, reopened.GetInt("role_open1", 0));
        Assert.Empty(Warnings);
        // The next start clears the leftover, so it does not linger beside the settings.
        Assert.False(File.Exists(DurableFile.TempPathFor(FilePath)));

        reopened.SetInt("coins", 7);
        Assert.Equal(7, Open().GetInt("coins", 0));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_is_logged_once_keeps_the_value_in_memory_and_retries_on_the_next_write()
    {
        var store = Open();
        store.SetInt("coins", 5);
        // The store catches this one: SetInt returns normally, the temporary file is removed, and
        // the new value lives in memory only.
        store.BeforeReplace = _ => throw new IOException("No space left on device");

        store.SetInt("coins", 9);
        store.SetInt("coins", 10);

        Assert.Equal(10, store.GetInt("coins", 0));
        // The running store answers 10 from memory while a fresh one still reads the 5 that was
        // last written.
        Assert.Equal(5, Open().GetInt("coins", 0));
        // Two writes failed, yet only one warning may come of it.
        var warning = Assert.Single(Warnings);
        Assert.Contains(FilePath, warning);
        Assert.Contains("No space left", warning);
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));

        // Space again: setting the same value still saves what was pending.
        store.BeforeReplace = null;
        // Memory already holds 10 but the disk still 5, so a store that skipped unchanged values
        // without minding the failed write would lose it.
        store.SetInt("coins", 10);
        Assert.Equal(10, Open().GetInt("coins", 0));
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and a part of the warning expected. The reason
    /// depends on how far reading gets: bytes that are no UTF-8, then text that is no JSON, then a
    /// top level that is no object, then a value that is no int. 99999999999 is well-formed but
    /// above int's 2147483647, so it is reported like 1.5. The escaped lone surrogate is plain
    /// ASCII on disk, hence a JSON fault and not a UTF-8 one.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
        var garbage = new byte[4096];
        // The seed is fixed so that each run tests the same bytes.
        new Random(7).NextBytes(garbage);
        garbage[0] = 0xFF; // no valid start of any JSON value
        return new TheoryData<string, byte[], string>
        {
            { "not json", Text("hello world"), "not valid JSON" },
            { "empty file", [], "not valid JSON" },
            { "truncated", Text("{\"coins\": 5, \"role_open1\""), "not valid JSON" },
            { "a string value", Text("{\"coins\": \"5\"}"), "\"coins\" is a string" },
            { "a fraction", Text("{\"coins\": 1.5}"), "\"coins\" is a number, not a whole number" },
            { "too large", Text("{\"coins\": 99999999999}"), "\"coins\" is a number, not a whole number" },
            { "a nested object", Text("{\"coins\": {\"n\": 5}}"), "\"coins\" is an object" },
            { "an array", Text("[1, 2]"), "not a JSON object but an array" },
            { "null", Text("null"), "not a JSON object but null" },
            { "binary garbage", garbage, "not valid UTF-8" },
            { "zeros, as a power cut can leave a file", new byte[512], "not valid JSON" },
            { "invalid UTF-8 in a key", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'], "not valid UTF-8" },
            { "a lone surrogate escaped in a key", Text("{\"\\uD800\": 1}"), "not valid JSON" },
            { "nested past any sane depth", Text("{\"a\":" + new string('[', 10_000) + new string(']', 10_000) + "}"), "not valid JSON" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_logged_once_and_the_store_starts_from_defaults(string name, byte[] bytes, string reason)
    {
        // The label only tells the cases apart in the test results.
        _ = name;
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(FilePath, bytes);

        var store = Open();

        AssertSetAsideAndStartedFresh(store, reason, aside => Assert.Equal(bytes, File.ReadAllBytes(aside)));
    }

    /// <summary>
    /// The mark is the three bytes EF BB BF. System.Text.Json's UTF-8 reader takes them for an
    /// invalid start of a value, so they have to be skipped before parsing.
    /// </summary>
    public static TheoryData<string, byte[]> FilesThatAreNoDamage() => new()
    {
        // What some editors on Windows write at the start of a UTF-8 file.
        { "a byte-order mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"coins\": 6}")] },
        { "a byte-order mark and a new line", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("\r\n{ \"coins\" : 6 }\r\n")] },
    };

    [Theory]
    [MemberData(nameof(FilesThatAreNoDamage))]
    public void A_file_written_by_another_editor_is_read_and_kept(string name, byte[] bytes)
    {
        _ = name;
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(FilePath, bytes);

        Assert.Equal(6, Open().GetInt("coins", 0));
        Assert.Empty(Warnings);
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Cases), MemberType = typeof(NonRegularFiles))]
    public async Task Something_other_than_a_file_in_its_place_is_set_aside_without_blocking_the_start(string what, string kind)
    {
        if (!OperatingSystem.IsLinux()) return; // pipes and sockets as files are a POSIX matter
        Directory.CreateDirectory(dir);
        // Held until the test ends, so that what was placed is not cleaned up while the store is
        // still being checked.
        using var keep = NonRegularFiles.Place(what, FilePath);

        // Opening a pipe for reading waits for a writer, and /dev/zero never ends: a hang shows as a timeout.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(20));

        var warning = Assert.Single(Warnings);
        Assert.Contains(FilePath, warning);
        Assert.Contains(kind + ", not a regular file", warning);
        // Path.Exists accepts an entry of any kind, where File.Exists would say no to a folder.
        Assert.True(Path.Exists(FilePath + ".corrupt-20260102T030405Z"), "it was not kept aside");
        store.SetInt("coins", 4);
        Assert.Equal(4, Open().GetInt("coins", 0));
    }

    /// <summary>
    /// The test's switch and conditions compare these texts word for word, so a changed name must
    /// be changed there too, or the case falls through to a plain absolute link.
    /// </summary>
    public static TheoryData<string> LinkedSaves => new()
    {
        "a link to a file in a synced folder",
        "a relative link",
        "a link to a link",
        "a link to a file not there yet",
        "a link to a damaged file",
    };

    [Theory]
    [MemberData(nameof(LinkedSaves))]
    public void A_save_kept_elsewhere_through_a_link_is_written_through_it_and_the_link_stays(string how)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(dir);
        var synced = Path.Combine(dir, "synced");
        Directory.CreateDirectory(synced);
        var target = Path.Combine(synced, "jianghu-save.json");
        if (how != "a link to a file not there yet") File.WriteAllText(target, how == "a link to a damaged file" ? "{ damaged" : "{\"coins\": 2}");
        switch (how)
        {
            // A relative target is resolved from the folder the link lies in, not from the working
            // directory.
            case "a relative link": File.CreateSymbolicLink(FilePath, Path.Combine("synced", "jianghu-save.json")); break;
            case "a link to a link":
                File.CreateSymbolicLink(Path.Combine(dir, "middle.json"), target);
                File.CreateSymbolicLink(FilePath, Path.Combine(dir, "middle.json"));
                break;
            default: File.CreateSymbolicLink(FilePath, target); break;
        }

        var store = Open();
        // A missing or damaged target gives the default 0; the others hold 2.
        Assert.Equal(how is "a link to a file not there yet" or "a link to a damaged file" ? 0 : 2, store.GetInt("coins", 0));
        store.SetInt("coins", 7);

        Assert.Equal(7, JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(target))!["coins"]);
        // LinkTarget is null for an ordinary file, which is what a rename onto the link's own path
        // would have left here.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(7, Open().GetInt("coins", 0));
        // The damaged file is kept beside itself, where the link led; no temporary file is left anywhere.
        var expected = how == "a link to a damaged file" ? new[] { "jianghu-save.json", "jianghu-save.json.corrupt-20260102T030405Z" } : ["jianghu-save.json"];
        Assert.Equal(expected, Directory.GetFiles(synced).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp") || f.Contains(".corrupt-"));
    }

    [Fact]
    public void A_huge_file_is_damage_and_is_not_read_into_memory()
    {
        // A well-formed object of 50 MB: only the size cap can tell it from a real settings file.
        Directory.CreateDirectory(dir);
        const long size = 50L << 20;
        // Position moves only when the writer's buffer is flushed, so the file ends somewhat above
        // 50 MB; its true length is taken afterwards.
        using (var w = new StreamWriter(FilePath, false, new UTF8Encoding(false), 1 << 16))
        {
            w.Write('{');
            for (var i = 0; w.BaseStream.Position < size; i++) w.Write($"\"key{i}\": {i}, ");
            w.Write("\"coins\": 1}");
        }
        var length = new FileInfo(FilePath).Length;
        // Taken before the measurement starts, so that reading the whole file here does not count
        // against the store. Keeping the hash also spares holding the content for the later
        // comparison.
        var hash = System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(FilePath));

        // Counts this thread only, which is enough as Open is called directly on it. The limit
        // below is a tenth of the file, about 5 MB.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var store = Open();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.True(allocated < length / 10, $"opening the store allocated {allocated} bytes for a {length}-byte file");
        AssertSetAsideAndStartedFresh(store, $"larger than {FileSettingsStore.MaxFileBytes} bytes", aside =>
        {
            Assert.Equal(length, new FileInfo(aside).Length);
            Assert.Equal(hash, System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(aside)));
        });
    }

    [Fact]
    public void A_file_at_the_size_cap_is_still_read()
    {
        Directory.CreateDirectory(dir);
        var body = "{\"coins\": 6}";
        // The body is 12 ASCII characters and WriteAllText adds no byte-order mark, so the padding
        // brings the file to exactly MaxFileBytes. Spaces after the object are still valid JSON.
        File.WriteAllText(FilePath, body + new string(' ', FileSettingsStore.MaxFileBytes - body.Length));

        Assert.Equal(6, Open().GetInt("coins", 0));
        Assert.Empty(Warnings);
    }

    /// <summary>Defaults, the damaged file kept aside under its new name, one warning, and a good next save.</summary>
    private void AssertSetAsideAndStartedFresh(FileSettingsStore store, string reason, Action<string> checkAside)
    {
        Assert.False(store.HasKey("coins"));
        Assert.Equal(3, store.GetInt("coins", 3));
        var aside = FilePath + ".corrupt-20260102T030405Z";
        checkAside(aside);
        // The file must be moved, not copied, or the next start would find the damage again.
        Assert.False(File.Exists(FilePath));
        var warning = Assert.Single(Warnings);
        Assert.Contains(FilePath, warning);
        Assert.Contains(reason, warning);
        Assert.Contains("settings.json.corrupt-20260102T030405Z", warning);

        store.SetInt("coins", 4);
        // Emptied so that the last look at the warnings covers only the reopening.
        log.Clear();
        Assert.Equal(4, Open().GetInt("coins", 0));
        Assert.Empty(Warnings);
        checkAside(aside);
    }

    [Fact]
    public void Damaged_files_set_aside_in_the_same_second_never_replace_each_other_and_the_newest_ten_are_kept()
    {
        Directory.CreateDirectory(dir);
        // The clock stands still, so all twelve files ask for the same stamped name.
        for (var i = 1; i <= 12; i++)
        {
            File.WriteAllText(FilePath, "damaged " + i);
            Open();
        }

        var stamp = FilePath + ".corrupt-20260102T030405Z";
        // The first two went to make room; each of the others holds its own file.
        var kept = Enumerable.Range(3, 10).Select(i => (File: stamp + "-" + i, Text: "damaged " + i)).ToArray();
        // Ordinal order puts -10 before -3, so both sides have to be sorted the same way.
        Assert.Equal(kept.Select(k => k.File).Order(StringComparer.Ordinal), Directory.GetFiles(dir, "settings.json.corrupt-*").Order(StringComparer.Ordinal));
        Assert.All(kept, k => Assert.Equal(k.Text, File.ReadAllText(k.File)));
    }

    [Fact]
    public void Only_the_newest_ten_damaged_copies_are_kept_across_seconds_and_other_files_are_left_alone()
    {
        Directory.CreateDirectory(dir);
        var other = Path.Combine(dir, "settings.json.corrupt-notes.txt"); // not one of ours: no stamp
        File.WriteAllText(other, "mine");
        for (var i = 0; i < 12; i++)
        {
            File.WriteAllText(FilePath, "damaged " + i);
            // Seven seconds apart, the twelve stamps run from 03:04:05 to 03:05:22, so no two
            // share a name and age has to be told from the stamp itself.
            new FileSettingsStore(dir, log, "settings.json", () => Now.AddSeconds(i * 7));
        }

        // The 2 begins the stamp's year and keeps the notes file out of the match.
        var left = Directory.GetFiles(dir, "settings.json.corrupt-2*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(Enumerable.Range(2, 10).Select(i => "damaged " + i).Order().ToArray(), left);
        Assert.Equal("mine", File.ReadAllText(other));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_once_and_the_store_keeps_values_in_memory()
    {
        Directory.CreateDirectory(dir);
        // A folder cannot be made beneath a plain file whatever rights the tests run with, so this
        // fails more dependably than a folder without write permission.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "a plain file where the folder should go");
        var folder = Path.Combine(blocker, "jianghu");

        var store = new FileSettingsStore(folder, log);
        store.SetInt("coins", 1);
        store.SetInt("coins", 2);
        store.SetInt("role_open2", 1);

        Assert.False(store.IsPersistent);
        Assert.Equal(2, store.GetInt("coins", 0));
        Assert.True(store.HasKey("role_open2"));
        // One warning for three calls to SetInt: the failure is not reported again for each value.
        var warning = Assert.Single(Warnings);
        Assert.Contains(folder, warning);
        Assert.Contains("memory", warning);
        Assert.Equal("a plain file where the folder should go", File.ReadAllText(blocker));
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME counts; unset, empty or relative, it gives way to
    /// .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/home/u", "/x/data/jianghu")]
    [InlineData(null, "/home/u", "/home/u/.local/share/jianghu")]
    [InlineData("", "/home/u", "/home/u/.local/share/jianghu")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share/jianghu")]
    public void The_default_data_folder_follows_the_xdg_rules(string? xdgDataHome, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // paths below are POSIX ones
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        // The variables and the platform are passed in, so the rules are tested without touching
        // the environment of the test process.
        Assert.Equal(expected, FileSettingsStore.DefaultDataFolder(k => env.GetValueOrDefault(k), windows: false, mac: false));
    }

    [Fact]
    public void The_folder_sync_reaches_the_system_on_linux()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(dir);
        // The error text becomes the assertion's message if the sync fails.
        Assert.True(DurableFile.TrySyncDirectory(dir, out var error), error);
        Assert.False(DurableFile.TrySyncDirectory(Path.Combine(dir, "absent"), out _));
        File.WriteAllText(FilePath, "{}");
        Assert.False(DurableFile.TrySyncDirectory(FilePath, out _)); // only folders: the flag is right for this machine
    }
}
