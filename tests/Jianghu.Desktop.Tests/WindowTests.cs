/*
 * Starts the game's host as a child process with chosen arguments and judges it from outside, by
 * its exit code, its two output streams and the files it leaves. A test builds paths under the
 * shared temp folder, runs the host through HostProcess, then checks the result; PngImage reads a
 * screenshot back where pixels matter. Theories take their rows from the TheoryData properties,
 * whose text labels choose the setup inside the test or in SpoiltReplay. Refusals are run with
 * window: false and expect exit code 2, while the tests marked for a screen open the window and
 * let it run.
 */
namespace Jianghu.Desktop.Tests;

/// <summary>The real executable: it opens its window, draws, saves a screenshot and quits cleanly.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory gets its own folder
    /// and no save, config or replay passes from one case to the next.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-host-").FullName;

    /// <summary>
    /// Runs after each case, passed or failed. The folder holds saves, configs, screenshots and
    /// replays together, hence the recursive delete.
    /// </summary>
    public void Dispose() => Directory.Delete(temp, recursive: true);

    [ScreenFact]
    public void RunsFramesThenWritesAScreenshotOfTheWindow()
    {
        var data = Path.Combine(temp, "data");

        // A relative path is taken from the folder the game was started in, and its folders are made.
        var r = HostProcess.Run(["--frames", "90", "--screenshot", Path.Combine("shots", "frame.png"), "--data-dir", data],
            Path.Combine(temp, "config"), window: true, workingDirectory: temp);
        // The host got only shots/frame.png; finding the picture under temp proves that the path
        // was resolved against the working directory and that the missing shots folder was made.
        var shot = Path.Combine(temp, "shots", "frame.png");

        // The exit code is checked before the files, so a start that failed reports the host's own
        // stderr and not merely a missing picture.
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
        // A behaviour that throws is logged as an error line; a clean run has none.
        Assert.DoesNotMatch("(?m)^error: ", r.Stderr);
        Assert.True(Directory.Exists(data), "the data folder was not created");
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.Pixels.Distinct().Count() > 1, "the screenshot is a single colour");
    }

    [ScreenFact]
    public void OnAScreenTooSmallForTheWindowTheFirstFrameShowsTheWholePicture()
    {
        // The window starts smaller there than it is asked for; a first frame drawn at the size asked
        // for is cut. The title stands still, so its first frame is its third.
        PngImage Shot(int frames)
        {
            // The frame count is part of the name, so the second run cannot overwrite the picture
            // the first is compared with.
            var shot = Path.Combine(temp, $"frame{frames}.png");
            var r = HostProcess.Run(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot,
                "--data-dir", Path.Combine(temp, "data")], Path.Combine(temp, "config"), window: true, screenSize: "1280x720");
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Stderr}");
            return PngImage.Read(shot);
        }

        var first = Shot(1);
        var third = Shot(3);
        // No fixed size is expected, since the window is smaller than asked for here. Comparing
        // sizes first gives a plain failure before the pixel check, which needs equal length and
        // equal pixels in the same order.
        Assert.Equal((third.Width, third.Height), (first.Width, first.Height));
        Assert.True(first.Pixels.AsSpan().SequenceEqual(third.Pixels), "the first frame is not the picture the next ones show");
    }

    [ScreenFact]
    public void AWindowThatLosesItsFocusShowsItsLastPictureWhileItWaits()
    {
        // A 16:9 window's picture goes straight into the window; one that waits for its player shows
        // the last picture again, so it is kept for that. The run ends while the window waits: its
        // screenshot is a waiting frame's.
        var shot = Path.Combine(temp, "waiting.png");
        // With $$ only double braces are filled in by C#, so the shell's $(...) and $! pass
        // through untouched. The host's pid is kept before xmessage starts, because $! then
        // changes. The host is job 1 and xmessage job 2, which is what kill %2 ends. The exit code
        // is echoed right after wait, as kill would replace $? and the script's own status with
        // its own.
        var script = $$"""
            dotnet "$HOST_DLL" --frames 400 --screenshot "{{shot}}" --data-dir "{{Path.Combine(temp, "data")}}" --mute &
            pid=$!
            xdotool search --sync --name Jianghu >/dev/null
            sleep 1
            xmessage -geometry +0+0 elsewhere &
            other=$(xdotool search --sync --class xmessage | head -1)
            xdotool windowfocus --sync "$other"
            echo "focus=$(xdotool getwindowfocus) other=$other"
            wait $pid
            echo "exit=$?"
            kill %2
            """;
        var r = HostProcess.RunScript(script, Path.Combine(temp, "config"));

        // Two equal window ids prove that xmessage really held the focus. Without this check the
        // test could pass on a picture from a window that never had to wait.
        var focus = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"focus=(\d+) other=(\d+)");
        Assert.True(focus.Success && focus.Groups[1].Value == focus.Groups[2].Value, $"the focus did not move away\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("exit=0", r.Stdout);
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The title has thousands of colours; an empty picture would be the bars' one.
        Assert.True(png.Pixels.Distinct().Count() > 1000, $"the waiting window shows {png.Pixels.Distinct().Count()} colours");
    }

    /// <summary>
    /// Each row holds the arguments and the start of the first stderr line. The --frames rows cover
    /// zero, text, a fraction and a number above int's 2,147,483,647, all with the same message.
    /// </summary>
    public static TheoryData<string[], string> RefusedStarts => new()
    {
        { ["--no-such-option"], "jianghu: Unrecognized command or argument '--no-such-option'" },
        { ["--ads", "sometimes"], "jianghu: --ads wants fill, empty, primary, secondary or flaky, not \"sometimes\"" },
        { ["--frames", "0"], "jianghu: --frames wants a whole number from 1" },
        { ["--frames", "abc"], "jianghu: --frames wants a whole number from 1" },
        { ["--frames", "1.5"], "jianghu: --frames wants a whole number from 1" },
        { ["--frames", "99999999999"], "jianghu: --frames wants a whole number from 1" },
        { ["--seed", "abc"], "jianghu: --seed wants a whole number, not \"abc\"" },
        { ["--data-dir", ""], "jianghu: --data-dir wants a folder, not an empty text" },
        { ["--screenshot", ""], "jianghu: --screenshot wants a file name, not an empty text" },
        { ["--screenshot", "/"], "jianghu: --screenshot wants a file name, but \"/\" is a folder" },
        { ["--scene", "NoSuchScene"], "jianghu: --scene wants Logo, Game or Demo, not \"NoSuchScene\"" },
    };

    [Theory]
    [MemberData(nameof(RefusedStarts))]
    public void RefusesBadStartsWithOneLineTheUsageAndExitCode2BeforeOpeningAWindow(string[] args, string expected)
    {
        // The row that tests an empty --data-dir keeps its own; the others get a folder under
        // temp, so the option under test is the only bad one.
        string[] dataDir = args.Contains("--data-dir") ? [] : ["--data-dir", Path.Combine(temp, "data")];
        var r = HostProcess.Run([.. args, .. dataDir], Path.Combine(temp, "config"), window: false);

        Assert.Equal(2, r.ExitCode);
        // Expected layout: the message, a blank line, then the usage. Trim drops a carriage return
        // that splitting on \n may leave on the blank line.
        var lines = r.Stderr.Split('\n');
        Assert.StartsWith(expected, lines[0]);
        Assert.Equal("", lines[1].Trim());
        Assert.Contains("Usage:", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr); // no stack trace
        Assert.DoesNotContain("System.", r.Stderr); // no .NET type names
    }

    /// <summary>
    /// Records a bot's run in one process and replays it in another, then compares what the two
    /// print. Separate data and config folders keep the second from picking up anything the first
    /// saved, so equal hashes must come from the recording.
    /// </summary>
    [ScreenTheory]
    // a part of a story run; an endless run played to its last fall
    [InlineData("--frames", "600")]
    [InlineData("--mode", "endless")]
    public void ABotsRunRecordedInTheWindowReplaysThereToTheSameStateHash(string option, string value)
    {
        // A relative path is taken from the folder the game was started in.
        var file = Path.Combine(temp, "run.jsonl.gz");
        var recorded = HostProcess.Run(["--autoplay", "--seed", "2", option, value, "--record", "run.jsonl.gz", "--data-dir", Path.Combine(temp, "d1"), "--mute"],
            Path.Combine(temp, "config"), window: true, workingDirectory: temp);
        var replayed = HostProcess.Run(["--replay", file, "--data-dir", Path.Combine(temp, "d2"), "--mute"], Path.Combine(temp, "config2"), window: true);

        // Group 1 is the number of steps and group 2 the hash of 32 hex digits; both are looked
        // for again in the replay's output.
        var hash = System.Text.RegularExpressions.Regex.Match(recorded.Stdout, @"replay: recorded .*, (\d+) steps, state hash ([0-9a-f]{32})");
        Assert.True(hash.Success, recorded.Stdout + recorded.Stderr);
        if (option == "--mode")
        {
            // To its end: the waves it came through told at the last fall, and a clean exit.
            Assert.Equal(0, recorded.ExitCode);
            // A dot does not match a newline, so (.|\n)* is what spans the lines between wave 3
            // and the final count. Carriage returns are removed because the pattern expects bare
            // \n.
            Assert.Matches(@"autoplay: wave 3\n(.|\n)*autoplay: waves \d+\nautoplay: defeat", recorded.Stdout.Replace("\r", ""));
        }
        Assert.Equal(0, replayed.ExitCode);
        // The step count is compared too, so a replay that stopped early is told apart from one
        // that played through.
        Assert.Contains($"{hash.Groups[1].Value} steps, state hash {hash.Groups[2].Value}", replayed.Stdout);
        // The replay left the folder it was given alone: it plays from the recorded save.
        Assert.False(File.Exists(Path.Combine(temp, "d2", "settings.json")), "the replay wrote a save");
    }

    /// <summary>
    /// The first text of a row must equal a case label in SpoiltReplay, or its default branch
    /// throws. A new row needs a case there as well.
    /// </summary>
    public static TheoryData<string, string> UnplayableReplays => new()
    {
        // how the file is spoiled, what its one line says
        { "another version", "was recorded by Jianghu 0.0.1; this is Jianghu " + Jianghu.Game.GameVersion.Current },
        { "a named pipe", "is a named pipe, not a regular file" },
        { "a link to /dev/zero", "is a character device, not a regular file" },
        { "zeros packed to unpack to 6 GB", "line 1 (the header): longer than 64 KB" },
        { "frames that unpack past 64 MB", "unpacks to more than 64 MB" },
        { "3 GB of newlines", "line 2: an empty line" },
        { "a 500 MB line", "line 2: longer than 64 KB" },
        { "cut short", "is cut short" },
        { "not gzip", "is not a gzip-compressed replay file" },
        { "an input with too few fields", "line 2: input 1: \"p\" wants a key, and has 0 values" },
        { "a key given as a number", "line 2: input 1: \"p\" names no key this game has: \"99999\"" },
        { "a key given as a negative number", "line 2: input 1: \"r\" names no key this game has: \"-5\"" },
        { "a section that is no number", "line 1 (the header): the start's \"section\" is \"abc\"; this game takes 0, 1, 10, 2 or 11" },
        { "an unknown advert fill", "line 1 (the header): the start's \"ads\" is \"bogus\"" },
        { "an unknown scene", "line 1 (the header): the start's \"scene\" is \"bogus\"; this game takes Logo, Game or Demo" },
    };

    /// <summary>
    /// Builds the spoilt file, then asks for its replay without a window. The 30 second limit
    /// catches a reader that waits on the pipe or reads /dev/zero without end.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnplayableReplays))]
    public void AReplayThatCannotBePlayedIsOneLineNamingTheFileAndExitCode2_InLittleTimeAndMemory(string spoil, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(temp, "spoilt.jsonl.gz");
        SpoiltReplay(spoil, file);

        var r = HostProcess.Run(["--replay", file, "--data-dir", Path.Combine(temp, "data")], Path.Combine(temp, "config"), window: false,
            timeout: TimeSpan.FromSeconds(30), measureMemory: true);

        Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}\n{r.Stdout}{r.Stderr}");
        // Blank pieces are dropped, so the trailing newline does not count, but a second line of
        // text fails. Unlike a bad argument, a bad replay must not bring the usage with it.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"jianghu: replay {file}", line);
        Assert.Contains(expected, line);
        // Some of these files unpack to 500 MB, 3 GB or 6 GB, so a reader that unpacked them whole
        // before judging them would pass 300 MB.
        Assert.True(r.PeakRssMb < 300, $"the refusal took {r.PeakRssMb:F0} MB");
    }

    /// <summary>
    /// Carries the running version, so a file built on it gets past the version check to the defect
    /// under test. Three cases swap the exact text "ads":"fill"; if it changes here, their Replace
    /// finds nothing and the header stays good.
    /// </summary>
    private static readonly string GoodHeader = "{\"format\":\"jianghu-replay\",\"formatVersion\":1,\"game\":\"" + Jianghu.Game.GameVersion.Current
        + "\",\"seed\":1,\"localNow\":\"2026-01-01T00:00:00\",\"store\":{},\"start\":{\"ads\":\"fill\"}}";
    /// <summary>
    /// Closes the files built by Lines and the uncompressed one. The files made by Repeat and the
    /// one of many frames go without it.
    /// </summary>
    private const string EndLine = "{\"end\":true,\"steps\":0,\"hash\":\"0123456789abcdef0123456789abcdef\"}";

    /// <summary>A replay as a careless copy, a curious player or a hostile one leaves it at <paramref name="file"/>.</summary>
    private static void SpoiltReplay(string spoil, string file)
    {
        static byte[] Pack(string text) => Jianghu.Engine.Replays.ReplayFile.Compress(System.Text.Encoding.UTF8.GetBytes(text));
        // A big file packed small: one packed megabyte, repeated as gzip members one after another.
        static void Repeat(string file, string head, char fill, int megabytes)
        {
            using var f = File.Create(file);
            f.Write(Pack(head));
            // The fill characters are ASCII, so 1 << 20 of them are exactly one megabyte of UTF-8.
            // The block is packed once and written again and again, which keeps both the test's
            // memory and the file small.
            var member = Pack(new string(fill, 1 << 20));
            for (var i = 0; i < megabytes; i++) f.Write(member);
        }
        void Lines(string header, params string[] body) => File.WriteAllBytes(file, Pack(string.Join("", new[] { header }.Concat(body).Append(EndLine).Select(l => l + "\n"))));
        switch (spoil)
        {
            case "another version":
                // Saved through the game's own writer, so that the version is what sets this file
                // apart.
                var header = new Jianghu.Engine.Replays.ReplayHeader("0.0.1", 1, new DateTime(2026, 1, 1), new Dictionary<string, int>(), new Dictionary<string, string>());
                Jianghu.Engine.Replays.ReplayFile.Save(file, header, [], [], 0, "00");
                break;
            case "a named pipe" or "a link to /dev/zero":
                Jianghu.Tests.Storage.NonRegularFiles.Place(spoil, file);
                break;
            case "zeros packed to unpack to 6 GB": Repeat(file, "", '\0', 6 << 10); break;
            case "3 GB of newlines": Repeat(file, GoodHeader + "\n", '\n', 3 << 10); break;
            case "a 500 MB line": Repeat(file, GoodHeader + "\n{\"dt\":", 'a', 500); break;
            case "frames that unpack past 64 MB":
                var frame = "{\"dt\":0.016667,\"s\":0,\"e\":[[\"p\",\"A\"],[\"r\",\"A\"]]}\n";
                // A frame is 48 characters with its newline, so 65 << 20 divided by 48 gives
                // 1,419,946 copies, about 65 MB. Each line is short and well formed, which leaves
                // the 64 MB limit on the whole as the rule being tested.
                File.WriteAllBytes(file, Pack(GoodHeader + "\n" + string.Concat(Enumerable.Repeat(frame, (65 << 20) / frame.Length))));
                break;
            case "cut short":
                Lines(GoodHeader, Enumerable.Range(0, 20000).Select(i => $"{{\"dt\":0.016667,\"s\":1,\"e\":[[\"pt\",{i % 600},{i % 300},1]]}}").ToArray());
                var bytes = File.ReadAllBytes(file);
                // Half of the packed bytes are kept, so the compressed stream breaks off before
                // its end and the closing line is lost.
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                break;
            case "not gzip": File.WriteAllText(file, GoodHeader + "\n" + EndLine + "\n"); break;
            case "an input with too few fields": Lines(GoodHeader, "{\"dt\":0.01,\"s\":0,\"e\":[[\"p\"]]}"); break;
            // .NET's enum parsing accepts numeric text such as "99999" or "-5" without an error,
            // so a reader has to check that the key exists, not only that it parsed.
            case "a key given as a number": Lines(GoodHeader, "{\"dt\":0.01,\"s\":0,\"e\":[[\"p\",\"99999\"]]}"); break;
            case "a key given as a negative number": Lines(GoodHeader, "{\"dt\":0.01,\"s\":0,\"e\":[[\"r\",\"-5\"]]}"); break;
            case "a section that is no number": Lines(GoodHeader.Replace("\"ads\":\"fill\"", "\"ads\":\"fill\",\"section\":\"abc\"")); break;
            case "an unknown advert fill": Lines(GoodHeader.Replace("\"ads\":\"fill\"", "\"ads\":\"bogus\"")); break;
            case "an unknown scene": Lines(GoodHeader.Replace("\"ads\":\"fill\"", "\"ads\":\"fill\",\"scene\":\"bogus\"")); break;
            default: throw new ArgumentException(spoil);
        }
    }

    /// <summary>A display number no X server listens on here.</summary>
    private static string UnusedDisplay()
    {
        // Counts up from 4000 until neither the server's socket nor its lock file exists: if X4000
        // is taken and 4001 is free, the result is ":4001".
        var n = 4000;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        return ":" + n;
    }

    public static TheoryData<string> NoDisplays => new() { "neither DISPLAY nor WAYLAND_DISPLAY", "a DISPLAY that names no server", "only WAYLAND_DISPLAY" };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void WithoutADisplayTheHostSaysSoInOneLineAndExits2(string how)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The first label matches neither comparison, so both variables are null; each of the
        // other two labels fills in just one.
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = how == "a DISPLAY that names no server" ? UnusedDisplay() : null,
            ["WAYLAND_DISPLAY"] = how == "only WAYLAND_DISPLAY" ? "wayland-0" : null,
        };

        var r = HostProcess.Run(["--frames", "5", "--data-dir", Path.Combine(temp, "data")], Path.Combine(temp, "config"), window: false, env: env);

        Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}\n{r.Stderr}");
        // The whole line is compared, not only its start, so extra text from the window library on
        // stderr would fail the test.
        Assert.Equal("jianghu: cannot open a window (is there a display? try xvfb-run -a)", Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    public static TheoryData<string> UnusableDataFolders => new() { "a plain file on the way", "a path too long for the system" };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void ADataFolderThatCannotBeCreatedIsOneClearLine(string how)
    {
        var blocker = Path.Combine(temp, "plain-file");
        File.WriteAllText(blocker, "");
        // No folder can be made beneath a plain file. In the other case the names of 300 and 5000
        // characters go beyond the usual Linux limits of 255 bytes for a name and 4096 for a path.
        var folder = how == "a plain file on the way" ? Path.Combine(blocker, "save") : Path.Combine(temp, new string('d', 300), new string('e', 5000));

        var r = HostProcess.Run(["--data-dir", folder], Path.Combine(temp, "config"), window: false);

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("jianghu: cannot create the data folder ", line);
        // The long path has over 5300 characters, so a line under 400 shows that it was shortened
        // in the message.
        Assert.True(line.Length < 400, $"the path is echoed whole: {line.Length} characters");
        if (how == "a plain file on the way") Assert.Contains(blocker, line);
    }
}
