using System.Text.Json;
using Jianghu.Engine.Storage;

namespace Jianghu.Desktop.Tests;

/// <summary>
/// The real executable keeps what a player has: one copy of the game per data folder, a fault that
/// ends the process in one line with the save whole, screenshots that never overwrite a picture.
/// </summary>
public sealed class HostSafetyTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-safety-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// A path alone: nothing here creates the folder. Tests that plant a file in it create it
    /// first; the lock test leaves that to the game.
    /// </summary>
    private string Data => Path.Combine(temp, "data");
    private string Config => Path.Combine(temp, "config");

    /// <summary>
    /// The wait loop gives the first copy about ten seconds (200 × 0.05 s) to take the folder, and
    /// 400 frames keep it running while the second tries. The third copy's success shows that the
    /// hold ends with the process that had it.
    /// </summary>
    [ScreenFact]
    public void ASecondCopyOnTheSameDataFolderIsTurnedAwayAndTheFirstPlaysOn()
    {
        // The first copy's lock file appears once it holds the folder; a third starts after the first is gone.
        var script = $$"""
            dotnet "$HOST_DLL" --frames 400 --data-dir "{{Data}}" --mute > "{{temp}}/first.out" 2>&1 &
            first=$!
            for i in $(seq 200); do [ -e "{{Data}}/{{DataFolderLock.FileName}}" ] && break; sleep 0.05; done
            dotnet "$HOST_DLL" --frames 5 --data-dir "{{Data}}" --mute 2> "{{temp}}/second.err"
            echo "second=$?"
            wait $first
            echo "first=$?"
            dotnet "$HOST_DLL" --frames 5 --data-dir "{{Data}}" --mute > /dev/null 2>&1
            echo "third=$?"
            """;
        var r = HostProcess.RunScript(script, Config);

        // The second copy's own output lands in the same stdout as the echoes, hence Contains and
        // not equality. The first copy's output went to first.out, so it is read back for the
        // failure message.
        Assert.True(r.Stdout.Contains("second=2") && r.Stdout.Contains("first=0") && r.Stdout.Contains("third=0"),
            $"{r.Stdout}\n{r.Stderr}\n{File.ReadAllText(Path.Combine(temp, "first.out"))}");
        var line = Assert.Single(File.ReadAllLines(Path.Combine(temp, "second.err")), l => l.Length > 0);
        Assert.Equal($"jianghu: another copy of the game is using {Data}", line);
    }

    public static TheoryData<string, string, string> OddFiles => new()
    {
        // the file, what stands in its place, what its one warning says
        { "data/settings.json", "a named pipe", "not a regular file" },
        { "data/settings.json", "a link to /dev/zero", "not a regular file" },
        { "config/jianghu/host.json", "a named pipe", "not a regular file" },
        { "config/jianghu/host.json", "a link to /dev/zero", "not a regular file" },
        { "config/jianghu/host.json", "a socket", "not a regular file" },
        { "config/jianghu/gamecontrollerdb.txt", "a named pipe", "not a regular file" },
        { "config/jianghu/gamecontrollerdb.txt", "a link to /dev/zero", "not a regular file" },
        { "config/jianghu/gamecontrollerdb.txt", "3 MB of random bytes", "holds NUL bytes, so it is not a text file" },
    };

    [ScreenTheory]
    [MemberData(nameof(OddFiles))]
    public void APipeOrDeviceInPlaceOfAFileTheGameReadsIsPassedOverWithAWarningAndTheGameStarts(string file, string what, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(temp, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        IDisposable? keep = null;
        if (what == "3 MB of random bytes")
        {
            var noise = new byte[3 << 20];
            new Random(5).NextBytes(noise);
            File.WriteAllBytes(path, noise);
        }
        else keep = Jianghu.Tests.Storage.NonRegularFiles.Place(what, path);
        using var _ = keep;

        var r = HostProcess.Run(["--frames", "5", "--data-dir", Data, "--mute"], Config, window: true);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        Assert.Contains(r.Stderr.Split('\n'), l => l.StartsWith("warning: ") && l.Contains(path) && l.Contains(expected));
        // Nothing of the file reaches the terminal raw, nor floods it.
        Assert.True(r.Stderr.Split('\n').Length < 10, r.Stderr);
        Assert.DoesNotContain(r.Stderr, c => char.IsControl(c) && c is not '\n' and not '\r');
    }

    public static TheoryData<string, string> UnkeptRecordings => new()
    {
        // what stands in the way, what the one line says (empty: the run goes on and replaces the file)
        { "a file already there", "already exists; give --force to replace it" },
        { "a file already there, and --force", "" },
        { "a full disk", "cannot write the replay " },
        { "a plain file where its folder should be", "cannot write the replay " },
    };

    [ScreenTheory]
    [MemberData(nameof(UnkeptRecordings))]
    public void ARecordingThatCannotBeKeptIsToldAtTheStartAndLeavesNoStrayFile(string obstacle, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = Path.Combine(temp, "runs");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "run.jsonl.gz");
        var old = new byte[] { 7, 7, 7 };
        string[] force = [];
        switch (obstacle)
        {
            case "a file already there": File.WriteAllBytes(file, old); break;
            case "a file already there, and --force": File.WriteAllBytes(file, old); force = ["--force"]; break;
            // Every write through the temporary file fails as on a full disk.
            case "a full disk": File.CreateSymbolicLink(Jianghu.Engine.Replays.ReplayFile.TempPathFor(file), "/dev/full"); break;
            case "a plain file where its folder should be":
                File.WriteAllBytes(Path.Combine(folder, "sub"), old);
                file = Path.Combine(folder, "sub", "run.jsonl.gz");
                break;
        }

        var r = HostProcess.Run(["--frames", "20", "--record", file, .. force, "--data-dir", Data, "--mute"], Config, window: true);

        if (expected == "")
        {
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
            Assert.Contains($"replay: recorded {file}, ", r.Stdout);
            Assert.NotEqual(old, File.ReadAllBytes(file));
        }
        else
        {
            Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}\n{r.Stdout}{r.Stderr}");
            var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("jianghu: ", line);
            Assert.Contains(expected, line);
            Assert.Contains(file, line);
            if (obstacle == "a file already there") Assert.Equal(old, File.ReadAllBytes(file));
        }
        Assert.Empty(Directory.GetFiles(folder, "*.part"));
    }

    /// <param name="frame">0: during the start, before the window opens; else after that frame, in the window.</param>
    [ScreenTheory]
    [InlineData(0)]
    [InlineData(20)]
    public void AFaultThatEscapesEverythingIsOneLineACrashLogAndExit70WithTheSaveWhole(int frame)
    {
        WriteSave();
        var shot = Path.Combine(temp, "shot.png");

        // --frames ends the crash screen, as it ends the game, for a run nobody watches.
        var r = HostProcess.Run(["--frames", "60", "--data-dir", Data, "--mute", "--crash-at-frame", frame.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot], Config, window: true);

        Assert.True(r.ExitCode == 70, $"exit code {r.ExitCode}\n{r.Stderr}");
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("jianghu: "));
        Assert.StartsWith("jianghu: internal error: InvalidOperationException: a fault asked for by --crash-at-frame " + frame, line);
        Assert.DoesNotContain("   at ", r.Stderr);
        var log = Assert.Single(Directory.GetFiles(Data, "crash-*.log"));
        Assert.Contains(log, line);
        Assert.Contains("   at ", File.ReadAllText(log)); // the stack trace is kept for a bug report
        AssertSaveWhole();
        // In the window, the crash screen was its last picture; before it, there was no window to take one of.
        Assert.Equal(frame > 0, File.Exists(shot));
        if (frame > 0) AssertCrashScreen(shot);
    }

    [ScreenFact]
    public void TheCrashScreenStaysUntilAKeyIsPressed()
    {
        WriteSave();
        var shot = Path.Combine(temp, "crash.png");
        // The screen is up once the crash log is written; it is still up a second later, and a key ends it.
        var script = $$"""
            dotnet "$HOST_DLL" --data-dir "{{Data}}" --mute --crash-at-frame 10 --screenshot "{{shot}}" 2> "{{temp}}/err" &
            pid=$!
            for i in $(seq 300); do ls "{{Data}}"/crash-*.log > /dev/null 2>&1 && break; sleep 0.05; done
            sleep 1.5
            kill -0 $pid && echo "still-up"
            for i in $(seq 40); do xdotool key space 2>/dev/null; sleep 0.25; kill -0 $pid 2>/dev/null || break; done
            wait $pid
            echo "exit=$?"
            """;
        var r = HostProcess.RunScript(script, Config);

        Assert.True(r.Stdout.Contains("still-up") && r.Stdout.Contains("exit=70"), r.Stdout + r.Stderr + File.ReadAllText(Path.Combine(temp, "err")));
        AssertCrashScreen(shot);
        AssertSaveWhole();
    }

    private string SavePath => Path.Combine(Data, FileSettingsStore.DefaultFileName);

    private void WriteSave()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(SavePath, "{\"role_open1\": 1, \"coin_num\": 250}\n");
    }

    private void AssertSaveWhole()
    {
        var values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(SavePath))!;
        Assert.Equal(1, values["role_open1"]);
        Assert.Equal(250, values["coin_num"]);
    }

    /// <summary>The crash screen: its dark ground over most of the window, with its lines of text on it, and nothing of the title.</summary>
    private static void AssertCrashScreen(string shot)
    {
        var png = PngImage.Read(shot);
        static bool Ground(uint p) => Math.Abs((int)((p >> 24) & 0xff) - 24) < 6 && Math.Abs((int)((p >> 16) & 0xff) - 20) < 6 && Math.Abs((int)((p >> 8) & 0xff) - 18) < 6;
        var ground = png.Pixels.Count(Ground) / (double)png.Pixels.Length;
        Assert.True(ground > 0.85, $"{ground:P0} of the picture is the crash screen's ground");
        Assert.True(png.Pixels.Distinct().Count() > 20, "the crash screen shows no text");
    }

    [ScreenFact]
    public void AScreenshotReplacesAnOldPictureOnlyOnceTheNewOneIsWhole()
    {
        Directory.CreateDirectory(temp);
        var shot = Path.Combine(temp, "shot.png");
        var old = new byte[] { 1, 2, 3, 4 };
        File.WriteAllBytes(shot, old);
        // A hard link shares the old file's contents: a write in place would change them too.
        var link = Path.Combine(temp, "old.png");
        using (var ln = System.Diagnostics.Process.Start("ln", [shot, link]))
        {
            ln.WaitForExit();
            Assert.Equal(0, ln.ExitCode);
        }

        var r = HostProcess.Run(["--frames", "5", "--screenshot", shot, "--data-dir", Data, "--mute"], Config, window: true);

        Assert.True(r.ExitCode == 0, r.Stderr);
        // Had the game written into the existing file, the link would show the new picture.
        // Putting a new file under the name leaves the old contents with the link.
        Assert.Equal(old, File.ReadAllBytes(link));
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The exact list also rules out a temporary file left behind. The data folder does not
        // show up, as GetFiles lists files and not folders.
        Assert.Equal(["old.png", "shot.png"], Directory.GetFiles(temp).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [ScreenFact]
    public void AScreenshotThatCannotBeWrittenIsOneShortLineAndNoStrayFile()
    {
        // A folder name past the system's limit: the message would quote it whole.
        var folder = Path.Combine(temp, new string('s', 300));
        var r = HostProcess.Run(["--frames", "3", "--screenshot", Path.Combine(folder, "x.png"), "--data-dir", Data, "--mute"], Config, window: true);

        Assert.True(r.ExitCode == 1, $"exit code {r.ExitCode}\n{r.Stderr}");
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("jianghu: "));
        Assert.StartsWith("jianghu: cannot write the screenshot ", line);
        Assert.True(line.Length < 400, $"the line is {line.Length} characters long");
        Assert.DoesNotContain(Directory.GetFiles(temp), f => f.EndsWith(".tmp"));
    }

    [ScreenFact]
    public void F12ScreenshotsOfTwoSessionsAreAllKeptBesideAnOlderOne()
    {
        Directory.CreateDirectory(Data);
        // With no hyphen after "screenshot", this name is missed by both the script's grep and
        // RunSession's pattern, so it does not add to the counts.
        var older = Path.Combine(Data, "screenshot000.png"); // as earlier versions named them
        File.WriteAllBytes(older, [9, 9, 9]);
        // Keys sent before the window's first frames are lost: press until a picture appears, then
        // twice more a moment apart (often within one second, so the counter is needed too).
        var session = $$"""
            dotnet "$HOST_DLL" --frames 600 --data-dir "{{Data}}" --mute &
            pid=$!
            before=$(ls "{{Data}}" | grep -c '^screenshot-')
            for i in $(seq 60); do
              xdotool key F12 2>/dev/null
              sleep 0.25
              [ "$(ls "{{Data}}" | grep -c '^screenshot-')" -gt "$before" ] && break
            done
            xdotool key F12
            sleep 0.2
            xdotool key F12
            wait $pid
            echo "exit=$?"
            """;
        // The script notes how many pictures exist as it starts, so the second run waits for a new
        // one and is not satisfied by those of the first.
        var first = RunSession(session);
        Assert.True(first.Count >= 3, $"{first.Count} screenshots after one session");
        var second = RunSession(session);

        // The second result covers the whole folder, first session included: with 3 pictures after
        // the first, at least 6 are needed now.
        Assert.True(second.Count >= first.Count + 3, $"{second.Count - first.Count} screenshots from the second session");
        // None of the first session's pictures was replaced, and each is a whole picture of the window.
        foreach (var (file, bytes) in first) Assert.Equal(bytes, second[file]);
        Assert.All(second.Keys, s => Assert.Equal(1280, PngImage.Read(s).Width));
        Assert.Equal([9, 9, 9], File.ReadAllBytes(older));
    }

    [ScreenFact]
    public void F12PressedQuicklySavesAPictureForEveryPress()
    {
        // Four presses 30 ms apart often fall in one frame, the more so while a picture is being saved.
        // Started from a folder of the player's: the window library's own F12 copy must not land there.
        var startedIn = Directory.CreateDirectory(Path.Combine(temp, "started-in")).FullName;
        var script = $$"""
            cd "{{startedIn}}"
            dotnet "$HOST_DLL" --frames 900 --data-dir "{{Data}}" --mute &
            pid=$!
            count() { ls "{{Data}}" 2>/dev/null | grep -c '^screenshot-'; }
            for i in $(seq 60); do
              xdotool key F12 2>/dev/null
              sleep 0.25
              [ "$(count)" -gt 0 ] && break
            done
            sleep 1
            before=$(count)
            xdotool key --delay 30 F12 F12 F12 F12
            sleep 2
            echo "quick=$(( $(count) - before ))"
            wait $pid
            echo "exit=$?"
            """;
        var r = HostProcess.RunScript(script, Config);

        Assert.True(r.Stdout.Contains("exit=0"), r.Stdout + r.Stderr);
        Assert.Contains("quick=4", r.Stdout);
        Assert.Empty(Directory.GetFileSystemEntries(startedIn));
    }

    /// <summary>
    /// Returns the contents, not just the names, of the pictures present when the session ends,
    /// keyed by full path. That copy in memory lets the caller see whether a later session changed
    /// a file.
    /// </summary>
    private Dictionary<string, byte[]> RunSession(string script)
    {
        var r = HostProcess.RunScript(script, Config);
        Assert.True(r.Stdout.Contains("exit=0"), r.Stdout + r.Stderr);
        return Directory.GetFiles(Data, "screenshot-*.png").ToDictionary(f => f, File.ReadAllBytes);
    }
}
