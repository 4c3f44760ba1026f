/*
 * Checks how command-line arguments become a HostOptions, a printed text or a refusal, by calling
 * CommandLine directly with string writers in place of the console. The tests go through the Parse
 * helper, except the one that must also pass a start folder. A null result means there is no game
 * to start, and the exit code tells why: 0 after printing help or the like, UsageError after a
 * mistake. Tables hold the refused arguments with the message each must give, and two lists of
 * option names say which help text shows what.
 */
using Jianghu.Engine.Adverts;

namespace Jianghu.Desktop.Tests;

/// <summary>The executable's options, parsed without opening a window.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Gathers what the parser prints into strings and hands back its result unchanged, so a test
    /// can check the options, the exit code and both streams of one call.
    /// </summary>
    private static HostOptions? Parse(string[] args, out int code, out string stdout, out string stderr)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var result = CommandLine.Parse(args, o, e, out code);
        stdout = o.ToString();
        stderr = e.ToString();
        return result;
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var o = Parse(["--data-dir", "/tmp/x", "--seed", "42", "--ads", "flaky", "--no-ad-cap", "--scene", "Game", "--frames", "90",
            "--screenshot", "a/b.png", "--autoplay", "--mute", "--fullscreen"], out var code, out _, out var err);

        Assert.True(o != null, err);
        Assert.Equal(0, code);
        // The whole object is compared, so an option stored in the wrong property, or one that
        // changes another, fails too.
        Assert.Equal(new HostOptions
        {
            DataDir = "/tmp/x", Seed = 42, Ads = AdFill.Flaky, NoAdCap = true, Scene = "Game", Frames = 90, Screenshot = "a/b.png",
            Autoplay = true, Mute = true, Fullscreen = true,
        }, o);
    }

    [Fact]
    public void EveryOptionThatOnlyPrintsIsKnownBeforeTheParse()
    {
        // A start that plays opens its window while the arguments are parsed; one that only prints must be told apart first.
        Assert.Equal(CommandLine.TextOnlyNames().Order(StringComparer.Ordinal), CommandLine.TextOnly.Order(StringComparer.Ordinal));
        foreach (var name in CommandLine.TextOnly)
        {
            // Null with code 0 sets a printing option apart from a mistake, which also gives null
            // but with UsageError.
            Assert.Null(Parse([name], out var code, out _, out var err));
            Assert.True(code == 0, $"{name}: {err}");
        }
        // The folder /tmp/help contains an option's word but is only a value, so this start must
        // still count as one that plays.
        Assert.False(CommandLine.AsksForTextOnly(["--autoplay", "--frames", "1", "--data-dir", "/tmp/help"]));
    }

    [Fact]
    public void NoOptionsMeanTheDefaults()
    {
        var o = Parse([], out _, out _, out _);
        Assert.Equal(new HostOptions(), o);
    }

    /// <summary>
    /// Each row pairs arguments with the start of the message after "jianghu: ". The upper limit
    /// for --frames is the largest int, so 99999999999, which does not fit, must get the same
    /// message as a word or a negative number.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--seed", "many"], "--seed wants a whole number, not \"many\"" },
        { ["--frames", "-3"], "--frames wants a whole number from 1 to 2147483647, not \"-3\"" },
        { ["--frames", "abc"], "--frames wants a whole number from 1 to 2147483647, not \"abc\"" },
        { ["--frames", "1.5"], "--frames wants a whole number from 1 to 2147483647, not \"1.5\"" },
        { ["--frames", "99999999999"], "--frames wants a whole number from 1 to 2147483647, not \"99999999999\"" },
        { ["--section", "5"], "--section wants 0, 1, 10, 2 or 11, not \"5\"" },
        { ["--role", "x"], "--role wants 0, 1 or 2, not \"x\"" },
        { ["--ads", "always"], "--ads wants fill, empty, primary, secondary or flaky, not \"always\"" },
        { ["--scene", "bogus"], "--scene wants Logo, Game or Demo, not \"bogus\"" },
        { ["--data-dir", ""], "--data-dir wants a folder, not an empty text" },
        { ["--screenshot", ""], "--screenshot wants a file name, not an empty text" },
        { ["--screenshot", "/"], "--screenshot wants a file name, but \"/\" is a folder" },
        { ["--screenshot", "shots/"], "--screenshot wants a file name, but \"shots/\" is a folder" },
        { ["--fly"], "Unrecognized command or argument '--fly'" },
        // A path pasted by mistake is echoed cut short, so the mistake stays one readable line.
        { ["--scene", new string('a', 5000)], "--scene wants Logo, Game or Demo, not \"aaaaaaaaaa" },
        { [new string('b', 5000)], "Unrecognized command or argument 'bbbbbbbbbb" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void AMistakeIsOneLineNamingTheOptionThenTheUsageAndExitCode2(string[] args, string expected)
    {
        var o = Parse(args, out var code, out _, out var err);

        Assert.Null(o);
        Assert.Equal(CommandLine.UsageError, code);
        // The layout is fixed: the mistake on the first line, a blank one, then the usage. Trim on
        // the second line allows for a carriage return before the line break.
        var lines = err.Split('\n');
        Assert.StartsWith("jianghu: " + expected, lines[0]);
        // The 5000-letter arguments are what this limit is for: an echo that is not cut short
        // would run far past 200 characters. The table gives only ten of the letters, as the check
        // above compares the beginning.
        Assert.True(lines[0].Length < 200, $"the line is {lines[0].Length} characters long");
        Assert.Equal("", lines[1].Trim());
        Assert.Contains("Usage:", err);
        Assert.Contains("--data-dir", err);
        Assert.DoesNotContain("System.", err); // no .NET type names
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARelativePathIsCheckedInTheFolderTheGameWasStartedInNotTheWorkingOne(bool inStartFolder)
    {
        // The window's thread leaves the working folder while the worker parses: the check must not follow it.
        var name = "jianghu-shots-" + Guid.NewGuid().ToString("N");
        var startedIn = Directory.CreateTempSubdirectory("jianghu-started-in-").FullName;
        // The folder exists in just one of the two places. In the start folder it must make the
        // parser refuse the name; in the working folder it must go unnoticed. The random name
        // keeps it from meeting something already there.
        var folder = Path.Combine(inStartFolder ? startedIn : Environment.CurrentDirectory, name);
        Directory.CreateDirectory(folder);
        try
        {
            var e = new StringWriter();
            var o = CommandLine.Parse(["--screenshot", name], new StringWriter(), e, out _, startedIn);

            // When accepted, the path must come back as it was typed, still relative.
            if (inStartFolder) Assert.Contains($"--screenshot wants a file name, but \"{name}\" is a folder", e.ToString());
            else Assert.True(o?.Screenshot == name, e.ToString());
        }
        finally
        {
            // This must come before the next delete, since the folder may lie inside startedIn and
            // deleting a missing folder throws. Not being recursive, it also throws if anything
            // was put into the folder.
            Directory.Delete(folder);
            Directory.Delete(startedIn, recursive: true);
        }
    }

    /// <summary>
    /// The texts are looked for anywhere in the error output, so a row may give only the end of a
    /// sentence, as the --autoplay one does.
    /// </summary>
    public static TheoryData<string[], string> RefusedReplayStarts => new()
    {
        { ["--record", "a.gz", "--replay", "b.gz"], "--record and --replay cannot be used together" },
        { ["--replay", "b.gz", "--seed", "3"], "--replay takes the run's start from the file; --seed cannot be given with it" },
        { ["--replay", "b.gz", "--autoplay"], "--autoplay cannot be given with it" },
        { ["--replay", "b.gz", "--section", "1"], "--section cannot be given with it" },
        { ["--replay", "b.gz", "--no-ad-cap"], "--no-ad-cap cannot be given with it" },
        { ["--record", "a.gz", "--show", "fight"], "--show cannot be used with --record or --replay" },
        { ["--force"], "--force goes with --record, to replace its file" },
        { ["--replay", "b.gz", "--force"], "--force goes with --record, to replace its file" },
    };

    [Theory]
    [MemberData(nameof(RefusedReplayStarts))]
    public void AReplayTakesItsStartFromTheFileAndNothingElse(string[] args, string expected)
    {
        var o = Parse(args, out var code, out _, out var err);
        Assert.Null(o);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains(expected, err);
    }

    [Fact]
    public void RecordAndReplayAreRead()
    {
        // Recording may be combined with --seed and --section, both of which --replay refuses;
        // --frames is accepted with a replay.
        Assert.Equal("r.gz", Parse(["--record", "r.gz", "--seed", "2", "--section", "1"], out _, out _, out _)!.Record);
        // If the parse is refused, default gives a null name and false, so the comparison fails
        // with a readable difference and no null reference exception.
        Assert.Equal(("r.gz", true), Parse(["--record", "r.gz", "--force"], out _, out _, out _) is { } o ? (o.Record, o.Force) : default);
        Assert.Equal("p.gz", Parse(["--replay", "p.gz", "--frames", "10"], out _, out _, out _)!.Replay);
    }

    private static readonly string[] PlayerOptions = ["--data-dir", "--mute", "--fullscreen", "--record", "--force", "--replay", "--version", "--help", "--help-all"];

    /// <summary>
    /// These must be listed by --help-all and be absent from --help, while PlayerOptions must be in
    /// both, so an option belongs in one list only.
    /// </summary>
    private static readonly string[] DeveloperOptions =
        ["--seed", "--ads", "--no-ad-cap", "--scene", "--frames", "--screenshot", "--autoplay", "--soak", "--grant-shoot", "--section", "--role", "--show", "--device", "--crash-at-frame"];

    /// <summary>--help is for players; --help-all adds the developer options. Each option on one line with its description.</summary>
    [Theory]
    [InlineData("--help", false)]
    [InlineData("--help-all", true)]
    public void HelpListsItsOptionsOnOneLineEach(string ask, bool developer)
    {
        var o = Parse([ask], out var code, out var help, out _);

        Assert.Null(o);
        Assert.Equal(0, code);
        var lines = help.Split('\n');
        // The space or comma after the name keeps --help from matching the --help-all line. The
        // last test finds a name that stands second on its line, after another form of the option.
        bool Names(string l, string name) => l.TrimStart().StartsWith(name + " ") || l.TrimStart().StartsWith(name + ",") || l.Contains(", " + name + " ");
        foreach (var name in developer ? PlayerOptions.Concat(DeveloperOptions) : PlayerOptions)
        {
            // Fails when the option is missing and also when two lines list it. The length check
            // that follows wants more than 8 characters beyond the name, so --mute needs a trimmed
            // line of at least 15.
            var line = Assert.Single(lines, l => Names(l, name));
            // The description sits on the option's own line, not wrapped onto the next.
            Assert.True(line.Trim().Length > name.Length + 8, $"no description beside {name}: \"{line}\"");
            // An option's line must be followed by a blank line or by one starting with a dash; a
            // wrapped description would start with a word. The last option needs a line after it
            // too, or the index runs past the end.
            var next = lines[Array.IndexOf(lines, line) + 1];
            Assert.True(next.Trim().Length == 0 || next.TrimStart().StartsWith('-'), $"{name}'s description runs onto a second line: \"{next}\"");
        }
        if (!developer)
            foreach (var name in DeveloperOptions) Assert.DoesNotContain(lines, l => Names(l, name));
    }

    [Fact]
    public void DeveloperOptionsLeftOutOfTheHelpStillWork()
    {
        var o = Parse(["--seed", "3", "--frames", "5", "--crash-at-frame", "0"], out var code, out _, out var error);

        Assert.True(o != null, error);
        // Parsing only stores the numbers, so a crash at frame 0 is harmless here. Zero is a valid
        // frame for it, although --frames starts at 1.
        Assert.Equal((3, 5, 0), (o.Seed, o.Frames, o.CrashAtFrame));
        // --help after --help-all was asked for once: the shared options are hidden again.
        Parse(["--help-all"], out _, out _, out _);
        // The order of these two calls is the point: both run in one process, so anything the
        // first left switched on would show in the second's text.
        Parse(["--help"], out _, out var help, out _);
        Assert.DoesNotContain("--crash-at-frame", help);
    }
}
