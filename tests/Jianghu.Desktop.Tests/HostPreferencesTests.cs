/*
 * Checks how HostPreferences loads and saves its file, working on a real temporary folder. Most
 * tests put something at FilePath, call Load, then compare the values, the folder's listing and
 * the warnings gathered in the log; several save and load again to show that the preferences still
 * work afterwards. xUnit builds a new instance for each case, so folder and log start empty every
 * time and Dispose removes the folder with whatever a case left in it. The clock is fixed, which
 * makes the name of a file set aside predictable.
 */
using System.Text;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Storage;
using Jianghu.Tests.Storage;

namespace Jianghu.Desktop.Tests;

/// <summary>The host's own preferences file: kept apart from the save, handled as carefully as the save.</summary>
public sealed class HostPreferencesTests : IDisposable
{
    /// <summary>
    /// Load gets this as its clock, so 2026-01-02 03:04:05 UTC becomes the stamp 20260102T030405Z
    /// that Aside expects.
    /// </summary>
    private static readonly DateTime Now = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private readonly string folder = Directory.CreateTempSubdirectory("jianghu-prefs-").FullName;
    /// <summary>
    /// Every Load and Save of a test writes here, so an Assert.Single on the warnings counts over
    /// the whole test, not just the last call.
    /// </summary>
    private readonly MemoryLog log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, HostPreferences.FileName);
    private string Aside => FilePath + ".corrupt-20260102T030405Z";

    private HostPreferences Load() => HostPreferences.Load(folder, log, () => Now);

    /// <summary>
    /// Lists folders as well as files, in ordinal order, so comparing it with a single name also
    /// proves that no temporary or set-aside entry is left.
    /// </summary>
    private string[] Files => Directory.GetFileSystemEntries(folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void AMissingFileGivesTheDefaultsAndSavedValuesComeBack()
    {
        var first = Load();
        Assert.False(first.Fullscreen);

        first.Fullscreen = true;
        first.MusicVolume = 0.25f;
        first.Save(log);
        // A second object read from disk, so the values below can only have come through the file.
        var again = Load();

        Assert.Equal((true, 0.25f), (again.Fullscreen, again.MusicVolume));
        Assert.Equal([HostPreferences.FileName], Files);
        Assert.Empty(log.Lines(LogLevel.Warning));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        return new TheoryData<string, byte[]>
        {
            { "not json", Text("{ not json") },
            { "an array", Text("[1, 2]") },
            { "null", Text("null") },
            { "a string for a flag", Text("{\"fullscreen\": \"yes\"}") },
            { "random bytes", garbage },
            { "empty", [] },
            // Well-formed but far past any real file: only the size cap tells it apart.
            { "2 MiB", Text("{\"fullscreen\": true, \"pad\": \"" + new string('x', 2 << 20) + "\"}") },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideAndTheDefaultsUsed(string name, byte[] content)
    {
        // The name only labels the case in the test results.
        _ = name;
        File.WriteAllBytes(FilePath, content);

        var prefs = Load();

        // The 2 MiB case says fullscreen is true, so false here shows that its content was not
        // used.
        Assert.False(prefs.Fullscreen);
        Assert.False(File.Exists(FilePath));
        // Byte for byte the same: the damaged content is preserved, not rewritten.
        Assert.Equal(content, File.ReadAllBytes(Aside));
        var warning = Assert.Single(log.Lines(LogLevel.Warning));
        Assert.Contains(FilePath, warning);
        prefs.Fullscreen = true;
        prefs.Save(log);
        Assert.True(Load().Fullscreen);
    }

    [Theory]
    [InlineData("a byte-order mark", "\uFEFF{\"fullscreen\": true}")]
    [InlineData("a byte-order mark and Windows line ends", "\uFEFF{\r\n  \"fullscreen\": true\r\n}\r\n")]
    public void AFileFromAnotherEditorIsRead(string name, string content)
    {
        _ = name;
        // The mark is already the first character of the content; an encoding that emitted its own
        // would put two in the file.
        File.WriteAllText(FilePath, content, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        Assert.True(Load().Fullscreen);
        Assert.Empty(log.Lines(LogLevel.Warning));
        Assert.Equal([HostPreferences.FileName], Files);
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Cases), MemberType = typeof(NonRegularFiles))]
    public async Task SomethingOtherThanAFileInItsPlaceIsSetAsideWithoutBlockingTheStart(string what, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var keep = NonRegularFiles.Place(what, FilePath);

        // Opening a named pipe that has no writer can block for good. Load therefore runs on
        // another thread, and a hang becomes a TimeoutException after 20 seconds.
        var prefs = await Task.Run(Load).WaitAsync(TimeSpan.FromSeconds(20));

        var warning = Assert.Single(log.Lines(LogLevel.Warning));
        Assert.Contains(kind + ", not a regular file", warning);
        Assert.True(Path.Exists(Aside), "it was not kept aside");
        prefs.Fullscreen = true;
        prefs.Save(log);
        Assert.True(Load().Fullscreen);
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftWhereItIsAndThePreferencesLiveInMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Permissions do not stop root, so as root stand in a file whose every read fails.
        if (Environment.UserName == "root") File.CreateSymbolicLink(FilePath, "/proc/self/mem");
        else
        {
            File.WriteAllText(FilePath, "{\"fullscreen\": true}");
            File.SetUnixFileMode(FilePath, UnixFileMode.None);
        }
        var before = Files;

        var prefs = Load();
        Assert.False(prefs.Fullscreen);
        prefs.MusicVolume = 0.3f;
        // Must not touch the disk: the unread file may hold good settings, and a save would
        // replace them with defaults.
        prefs.Save(log);

        Assert.Equal(0.3f, prefs.MusicVolume);
        Assert.Equal(before, Files);
        Assert.Contains("cannot be read", Assert.Single(log.Lines(LogLevel.Warning)));
        // A file renamed over the link would have the same name, which the listing cannot tell
        // apart; the link's target can.
        if (Environment.UserName == "root") Assert.Equal("/proc/self/mem", new FileInfo(FilePath).LinkTarget);
        else File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    [Theory]
    [InlineData("a folder put where the file goes")]
    [InlineData("the disk full at the rename")]
    [InlineData("a read-only folder")]
    public void AFailedWriteLeavesNoTemporaryFileAndTheOldFileWhole(string failure)
    {
        var prefs = Load();
        prefs.Fullscreen = true;
        prefs.Save(log);
        // Taken after a save that worked and before the failure is set up, so there is an old file
        // to lose.
        var before = File.ReadAllBytes(FilePath);
        if (failure == "a folder put where the file goes")
        {
            File.Delete(FilePath);
            Directory.CreateDirectory(Path.Combine(FilePath, "inside"));
        }
        else if (failure == "a read-only folder") prefs.BeforeReplace = _ => throw new IOException("Read-only file system");
        else prefs.BeforeReplace = _ => throw new IOException("No space left on device");

        // F11 pressed again and again: each change tries to write, the trouble is told once.
        for (var i = 0; i < 4; i++)
        {
            prefs.MusicVolume = 0.1f * i;
            prefs.Save(log);
        }

        Assert.Contains(FilePath, Assert.Single(log.Lines(LogLevel.Warning)));
        Assert.Equal([HostPreferences.FileName], Files);
        // File.Exists is false for a folder, so the case that puts one here skips the comparison.
        if (File.Exists(FilePath)) Assert.Equal(before, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void ATemporaryFileACrashLeftIsRemovedAtTheNextStart()
    {
        File.WriteAllText(FilePath, "{\"fullscreen\": true}");
        File.WriteAllText(FilePath + ".12345.tmp", "{\"mut");
        File.WriteAllText(FilePath + ".tmp", "{\"mut"); // as older versions named it

        Assert.True(Load().Fullscreen);
        Assert.Equal([HostPreferences.FileName], Files);
    }

    [Fact]
    public void DamagedFilesWithinOneSecondNeverReplaceEachOtherAndTheNewestTenAreKept()
    {
        for (var i = 1; i <= 12; i++)
        {
            // The clock stands still, so all twelve files get the same stamp and their names must
            // be told apart some other way.
            File.WriteAllText(FilePath, "damaged " + i);
            Load();
        }

        var kept = Directory.GetFiles(folder, HostPreferences.FileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        // With KeptAside at 10 this expects 3 to 12, the first two having been dropped. Both sides
        // are sorted as text, where "damaged 10" comes before "damaged 3".
        Assert.Equal(Enumerable.Range(3, DurableFile.KeptAside).Select(i => "damaged " + i).Order().ToArray(), kept);
    }

    [Theory]
    [InlineData("{\"musicVolume\": 3, \"effectsVolume\": -1}", 1f, 0f)]
    [InlineData("{\"musicVolume\": 0.5}", 0.5f, 1f)]
    public void VolumesAreKeptWithinZeroToOne(string content, float music, float effects)
    {
        File.WriteAllText(FilePath, content);
        var prefs = Load();
        // 3 is cut to 1 and -1 raised to 0; in the second case the missing effects volume takes
        // its default of 1.
        Assert.Equal((music, effects), (prefs.MusicVolume, prefs.EffectsVolume));
    }
}
