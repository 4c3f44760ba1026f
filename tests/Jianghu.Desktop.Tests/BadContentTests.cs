/*
 * Runs the built game as a child process on a private copy of its files, damages one content file,
 * and checks how the start fails. CopyDirectory fills the Game folder under temp, the test changes
 * a file there, and HostProcess.Run starts the copied Jianghu.Desktop.dll, so the build itself
 * stays untouched. The main test is a table in which a damage name picks the change and a list of
 * text parts describes the message. Two further tests cover a map changed after a successful start
 * and a damaged map with no display. Runs within one test share a config folder, which lets a
 * later start find what an earlier one recorded.
 */
using System.Text.RegularExpressions;

namespace Jianghu.Desktop.Tests;

/// <summary>
/// Damaged content in a copy of the built game stops it at start: exit code 2 and one line that names
/// the file and what is wrong, with no stack trace for a player to puzzle over.
/// </summary>
public sealed class BadContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each has its own folder for the game copy,
    /// saves and config, and no damage carries over to the next case.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-bad-content-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private string Game => Path.Combine(temp, "game");
    private string Content(string folder, string file) => Path.Combine(Game, "content", folder, file);

    /// <summary>
    /// Each row gives the damage, the file under content with a forward slash, and the parts the
    /// message must hold, split at "|". The damage text must match a case label of the switch
    /// exactly, or the test throws ArgumentException.
    /// </summary>
    [ScreenTheory]
    [InlineData("a map cut in half", "maps/map0.tmj", "map0.tmj|not a valid JSON map")]
    [InlineData("a sprite the hero's rig needs deleted", "sprites/hero1_head.png", "hero1.json|\"hero1_head\"|hero1_head.png is missing")]
    [InlineData("an enemy's rig renamed", "rigs/enemy_thug.json", "enemy_thug.json|rig \"enemy_thug\" not found")]
    [InlineData("a map enemy naming a missing template", "maps/map0.tmj", "map0.tmj|names no template \"Pre/sp_enemy99\"")]
    [InlineData("a map enemy naming a template with a terminal's escape", "maps/map0.tmj", "map0.tmj|names no template \"Pre/sp_enemy1\\u001b[2J\"")]
    [InlineData("truncated", "maps/map0.tmj", "map0.tmj|not a valid JSON map")]
    [InlineData("emptied", "maps/map0.tmj", "map0.tmj|not a valid JSON map")]
    [InlineData("random bytes", "maps/map0.tmj", "map0.tmj|not a valid JSON map")]
    [InlineData("removed", "maps/map0.tmj", "map0.tmj|cannot read the map|Could not find file")]
    [InlineData("truncated", "sprites/bar_bg.png", "bar_bg.png|damaged PNG|does not decode")]
    [InlineData("emptied", "sprites/bar_bg.png", "bar_bg.png|not a PNG|0 bytes")]
    [InlineData("random bytes", "sprites/bar_bg.png", "bar_bg.png|not a PNG")]
    [InlineData("removed", "sprites/bar_bg.png", "bar_bg.png|missing")]
    [InlineData("truncated", "sounds/hit.wav", "hit.wav|past the end")]
    [InlineData("emptied", "sounds/hit.wav", "hit.wav|not a RIFF/WAVE file")]
    [InlineData("random bytes", "sounds/hit.wav", "hit.wav|not a RIFF/WAVE file")]
    [InlineData("removed", "sounds/hit.wav", "hit.wav|is missing")]
    [InlineData("truncated", "rigs/enemy_thug.json", "enemy_thug.json|not valid")]
    [InlineData("emptied", "rigs/enemy_thug.json", "enemy_thug.json|not valid")]
    [InlineData("random bytes", "rigs/enemy_thug.json", "enemy_thug.json|not valid")]
    [InlineData("removed", "rigs/enemy_thug.json", "enemy_thug.json|not found")]
    [InlineData("truncated", "fonts/NotoSansCJKtc-subset.otf", "NotoSansCJKtc-subset.otf|cut short")]
    [InlineData("emptied", "fonts/NotoSansCJKtc-subset.otf", "NotoSansCJKtc-subset.otf|is empty")]
    [InlineData("random bytes", "fonts/NotoSansCJKtc-subset.otf", "NotoSansCJKtc-subset.otf|not an OpenType")]
    [InlineData("removed", "fonts/NotoSansCJKtc-subset.otf", "NotoSansCJKtc-subset.otf|is missing")]
    // Damaged after a good start, its size and time as they were (a disk error, a careless copy): the
    // check goes by what the file holds, not by its stamp.
    [InlineData("damaged behind a checked start's stamp", "fonts/NotoSansCJKtc-subset.otf", "NotoSansCJKtc-subset.otf|is damaged")]
    [InlineData("damaged behind a checked start's stamp", "sprites/bar_bg.png", "bar_bg.png|damaged PNG")]
    [InlineData("damaged behind a checked start's stamp", "maps/map0.tmj", "map0.tmj|not a valid JSON map")]
    [InlineData("a named pipe", "maps/map0.tmj", "map0.tmj|is a named pipe, not a regular file")]
    [InlineData("a named pipe", "sprites/bar_bg.png", "bar_bg.png|is a named pipe, not a regular file")]
    public void Damaged_content_stops_the_game_with_exit_code_2_and_one_line(string damage, string file, string expected)
    {
        CopyDirectory(AppContext.BaseDirectory, Game);
        var path = Content(Path.GetDirectoryName(file)!, Path.GetFileName(file));
        // Five frames let an undamaged copy end by itself with exit code 0, so damage that goes
        // unnoticed fails the exit code check and does not hang. The good start and the damaged
        // one use the same arguments.
        string[] args = ["--scene", "Game", "--frames", "5", "--data-dir", Path.Combine(temp, "data")];
        var dll = Path.Combine(Game, "Jianghu.Desktop.dll");
        switch (damage)
        {
            case "damaged behind a checked start's stamp":
                // This start must succeed before the damage is done: it leaves the record of
                // checked content in the config folder that the second start will find.
                var good = HostProcess.Run(args, Path.Combine(temp, "config"), window: true, dll: dll);
                Assert.True(good.ExitCode == 0, good.Stdout + good.Stderr);
                var stamp = File.GetLastWriteTimeUtc(path);
                var content = File.ReadAllBytes(path);
                // A run of zeros from the middle on: the same size, the same time.
                Array.Clear(content, content.Length / 2, Math.Min(4096, content.Length / 4));
                File.WriteAllBytes(path, content);
                // Writing the file gives it a new time, so the old one, read before the write, is
                // put back last. The zeroed run stays inside the file and keeps its size: in 8000
                // bytes, 2000 are cleared from offset 4000; in 100000 bytes, 4096 from offset
                // 50000.
                File.SetLastWriteTimeUtc(path, stamp);
                break;
            case "a named pipe":
                // The regular file goes first so that its path is free for the pipe.
                File.Delete(path);
                Jianghu.Tests.Storage.NonRegularFiles.Place("a named pipe", path);
                break;
            case "a map cut in half" or "truncated":
                var bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "emptied":
                File.WriteAllBytes(path, []);
                break;
            case "random bytes":
                var noise = new byte[new FileInfo(path).Length];
                // The fixed seed gives the same noise on every run, and the length equals the real
                // file's, so only the bytes can give the damage away.
                new Random(14).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
            case "a sprite the hero's rig needs deleted" or "removed":
                File.Delete(path);
                break;
            case "an enemy's rig renamed":
                // The rig's data stays whole in the same folder under another name, so only the
                // lookup by file name can fail.
                File.Move(path, path + ".old");
                break;
            case "a map enemy naming a template with a terminal's escape":
                File.WriteAllText(path, new Regex("\"Pre/sp_enemy1\"").Replace(File.ReadAllText(path), "\"Pre/sp_enemy1\\u001b[2J\"", 1));
                break;
            case "a map enemy naming a missing template":
                var map = File.ReadAllText(path);
                // Without this name in the map the replacement would change nothing, and the
                // failure would look like a missed error. The quotes in the pattern keep longer
                // names such as sp_enemy10 from matching, and the count of 1 changes the first
                // match only.
                Assert.Contains("\"Pre/sp_enemy1\"", map);
                File.WriteAllText(path, new Regex("\"Pre/sp_enemy1\"").Replace(map, "\"Pre/sp_enemy99\"", 1));
                break;
            default:
                throw new ArgumentException(damage);
        }

        var r = HostProcess.Run(args, Path.Combine(temp, "config"), window: true, dll: dll, timeout: TimeSpan.FromSeconds(60));

        var output = r.Stdout + r.Stderr;
        Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}\n{output}");
        // Both output streams are joined first, so a second message on either one fails the test.
        // Blank lines do not count.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The parts may stand in any order, but all must be in that one line: "bar_bg.png|not a
        // PNG|0 bytes" needs three matches.
        foreach (var part in expected.Split('|')) Assert.Contains(part, line);
        Assert.DoesNotContain(output, c => char.IsControl(c) && c is not '\n' and not '\r');
        // .NET starts each stack trace frame with this text.
        Assert.DoesNotContain("   at ", output);
    }

    [ScreenFact]
    public void A_map_broken_after_a_checked_start_is_still_caught_at_the_next()
    {
        CopyDirectory(AppContext.BaseDirectory, Game);
        string[] args = ["--scene", "Game", "--frames", "5", "--data-dir", Path.Combine(temp, "data")];
        var config = Path.Combine(temp, "config");
        var dll = Path.Combine(Game, "Jianghu.Desktop.dll");
        var good = HostProcess.Run(args, config, window: true, dll: dll);
        Assert.True(good.ExitCode == 0, good.Stdout + good.Stderr);
        // Without this record the second start would check everything anyway, and the test would
        // prove nothing about noticing a change.
        Assert.True(File.Exists(Path.Combine(config, "cache", "jianghu", "content-checked")), "the checked start left no stamp");

        // The map is read whole again only because the stamp no longer matches the content.
        var map = Content("maps", "map0.tmj");
        // Here the file's time changes and the new name is one character longer, unlike the
        // table's cases that restore the stamp.
        File.WriteAllText(map, new Regex("\"Pre/sp_enemy1\"").Replace(File.ReadAllText(map), "\"Pre/sp_enemy99\"", 1));
        var r = HostProcess.Run(args, config, window: true, dll: dll);

        Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}\n{r.Stdout}{r.Stderr}");
        Assert.Contains("names no template \"Pre/sp_enemy99\"", r.Stderr);
    }

    [Fact]
    public void Damaged_content_is_named_before_a_missing_display()
    {
        // The display variables cleared below matter on Linux; elsewhere the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        CopyDirectory(AppContext.BaseDirectory, Game);
        var map = Content("maps", "map0.tmj");
        // The first 100 bytes leave the JSON unclosed, so the map cannot parse.
        File.WriteAllBytes(map, File.ReadAllBytes(map)[..100]);

        // The content is read while the display is looked for; its problem is the one to mend first.
        var r = HostProcess.Run(["--frames", "5", "--data-dir", Path.Combine(temp, "data")], Path.Combine(temp, "config"), window: false,
            dll: Path.Combine(Game, "Jianghu.Desktop.dll"), env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}\n{r.Stdout}{r.Stderr}");
        // A complaint about the missing display would be a second line on stderr and fail here.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("map0.tmj", line);
        Assert.Contains("not a valid JSON map", line);
    }

    private static void CopyDirectory(string from, string to)
    {
        from = Path.TrimEndingDirectorySeparator(from);
        // Folders are made before the files because File.Copy does not create them. It does not
        // overwrite either, so the target must not hold these files yet.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

/// <summary>A table of cases that needs a screen, skipped or failed as <see cref="ScreenFactAttribute"/> is.</summary>
public sealed class ScreenTheoryAttribute : TheoryAttribute
{
    public ScreenTheoryAttribute()
    {
        // In CI Skip stays unset, so a machine without a screen shows up as failures there and not
        // as a quietly skipped table.
        if (!HostProcess.ScreenAvailable && !HostProcess.InCi) Skip = "no display and no Xvfb on this machine";
    }
}
