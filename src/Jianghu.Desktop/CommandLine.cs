using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Jianghu.Desktop.Demo;
using Jianghu.Engine.Adverts;
using Jianghu.Game;

namespace Jianghu.Desktop;

/// <summary>The executable's options. Parsing never opens a window, so it is cheap to test.</summary>
internal static partial class CommandLine
{
    public const int UsageError = 2;

    internal static readonly string[] AdChoices = ["fill", "empty", "primary", "secondary", "flaky"];

    // What --scene, --section and --role take; a replay's header is held to the same.
    internal static readonly string[] Scenes = [TitleScene.Name, StageScene.Name, DemoScene.Name];
    internal static readonly int[] Sections = [0, 1, 10, 2, 11];
    // The game's role table decides which roles there are.
    internal static readonly int[] Roles = Enumerable.Range(0, Jianghu.Game.Roles.Count).ToArray();

    /// <summary>Longest piece of a mistaken value echoed back; a path pasted by accident can be huge.</summary>
    private const int EchoLimit = 80;

    private static readonly Option<string?> DataDir =
        PathOption("--data-dir", "DIR", "Folder of the save file (default: the user's data folder)", wantsFile: false);

    private static readonly Option<int?> Seed =
        WholeNumberOption("--seed", "Seed of the game's random numbers (default: from the clock)", int.MinValue);

    private static readonly Option<string> Ads = CreateAdsOption();

    private static readonly Option<bool> NoAdCap = new("--no-ad-cap")
    {
        Description = "Developer option, for tests: the simulated networks show an interstitial whenever asked, without the build's cap",
    };

    private static readonly Option<string?> Scene = CreateSceneOption();

    private static readonly Option<int?> Frames = WholeNumberOption("--frames", "Quit after N frames", 1);

    private static readonly Option<string?> Screenshot =
        PathOption("--screenshot", "PATH", "Write the last frame to this PNG file before quitting", wantsFile: true);

    private static readonly Option<bool> Autoplay = new("--autoplay")
    {
        Description = "A bot plays a run from the title; exit code 0 on victory, 1 on defeat",
    };

    private static readonly Option<int?> Soak = WholeNumberOption("--soak",
        "Developer option, for finding leaks: the bot plays run after run for N minutes, printing the resident memory every 30 s (README: Development)", 1);

    private static readonly Option<bool> GrantShoot = new("--grant-shoot")
    {
        Description = "Developer option, off by default: hold the shooting item from the start (with --scene Game)",
    };

    private static readonly Option<int?> Section = CreateSectionOption();

    private static readonly Option<int?> Role = CreateRoleOption();

    private static readonly Option<string?> Show = CreateShowOption();

    private static readonly Option<string?> Device = CreateDeviceOption();

    private static readonly Option<string?> Mode = CreateModeOption();

    private static readonly Option<bool> Mute = new("--mute") { Description = "No sound from this run (the game's sound switch stays as saved)" };

    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in fullscreen" };

    private static readonly Option<string?> Record = PathOption("--record", "FILE",
        "Record this run into FILE as a replay, written when the game quits (README: Replays)", wantsFile: true);

    private static readonly Option<bool> Force = new("--force") { Description = "With --record: replace FILE when it exists (it is kept otherwise)" };

    private static readonly Option<string?> Replay = PathOption("--replay", "FILE",
        "Play the replay FILE back in the window; prints its state hash at the end (your save is not touched)", wantsFile: true);

    private static readonly Option<int?> CrashAtFrame = WholeNumberOption("--crash-at-frame",
        "Developer option, for tests: stop on a made-up internal error after frame N, or during the start before the window opens with 0", 0);

    private static readonly Option<bool> HelpAll = new("--help-all") { Description = "Show every option, the developer ones too, and exit" };

    /// <summary>What a player never needs: left out of --help, listed by --help-all.</summary>
    private static readonly Option[] DeveloperOptions =
        [Seed, Ads, NoAdCap, Scene, Frames, Screenshot, Autoplay, Mode, Soak, GrantShoot, Section, Role, Show, Device, CrashAtFrame];

    // The options are shared; which of them the help shows is set per parse.
    private static readonly Lock Parsing = new();

    // The folder a relative path given is taken in, set per parse: the window's thread may leave the
    // working folder while another thread parses.
    private static string? pathsFrom;

    private static Option<string> CreateAdsOption()
    {
        var o = new Option<string>("--ads")
        {
            Description = "Simulated advert fill: fill, empty, primary, secondary or flaky; interstitials keep the build's cap (see --no-ad-cap)",
            HelpName = "FILL",
            DefaultValueFactory = _ => "fill",
        };
        AcceptOnly(o, AdChoices);
        return o;
    }

    private static Option<int?> CreateSectionOption() => WholeNumberOption("--section",
        "Developer option, for screenshots: open the stage at map section N (0, 1, 10, 2 or 11)", 0, Sections);

    private static Option<int?> CreateRoleOption() => WholeNumberOption("--role",
        $"Developer option: the role of a run opened with --section or --show (0 to {Roles.Length - 1}; default 0)", 0, Roles);

    private static Option<string?> CreateShowOption()
    {
        var o = new Option<string?>("--show")
        {
            Description = "Developer option, for screenshots: put a panel or moment on screen once its scene has started (README: Development)",
            HelpName = "WHAT",
        };
        AcceptOnly(o, DevShow.Choices);
        return o;
    }

    private static Option<string?> CreateModeOption()
    {
        var o = new Option<string?>("--mode")
        {
            Description = "Developer option: with --autoplay, the run the bot starts from the title: story (default), endless or daily",
            HelpName = "MODE",
        };
        AcceptOnly(o, "story", "endless", "daily");
        return o;
    }

    private static Option<string?> CreateDeviceOption()
    {
        var o = new Option<string?>("--device")
        {
            Description = "Developer option, for screenshots: draw as if the keyboard (keys) or a gamepad (pad) was used last: the focus and its hints show",
            HelpName = "KIND",
        };
        AcceptOnly(o, "keys", "pad");
        return o;
    }

    private static Option<string?> CreateSceneOption()
    {
        var o = new Option<string?>("--scene")
        {
            Description = "Scene to open first: Logo (title), Game (stage) or Demo (default: " + HostApp.DefaultScene + ")",
            HelpName = "NAME",
        };
        AcceptOnly(o, Scenes);
        return o;
    }

    /// <summary>
    /// An option taking a whole number of at least <paramref name="min"/> (or one of <paramref name="choices"/>);
    /// a mistake says so in words, never by the number's .NET type.
    /// </summary>
    private static Option<int?> WholeNumberOption(string name, string description, int min, int[]? choices = null) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r =>
        {
            var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min
                && (choices == null || choices.Contains(n))) return n;
            var wanted = choices != null ? Listing(choices.Select(c => c.ToString(CultureInfo.InvariantCulture)).ToArray())
                : min == int.MinValue ? "a whole number"
                : $"a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}";
            r.AddError($"{name} wants {wanted}, not \"{Echo(token)}\"");
            return null;
        },
    };

    /// <summary>As the library's own choice check, but the mistake is one line that names the option.</summary>
    private static void AcceptOnly(Option option, params string[] choices) => option.Validators.Add(r =>
    {
        if (r.Tokens.Count == 0) return;
        var value = r.Tokens[^1].Value;
        if (!choices.Contains(value, StringComparer.Ordinal)) r.AddError($"{option.Name} wants {Listing(choices)}, not \"{Echo(value)}\"");
    });

    internal static string Listing(string[] choices) =>
        choices.Length == 1 ? choices[0] : string.Join(", ", choices[..^1]) + " or " + choices[^1];

    /// <summary>An option taking a path: not empty, and for a file, not a folder.</summary>
    private static Option<string?> PathOption(string name, string helpName, string description, bool wantsFile)
    {
        var o = new Option<string?>(name) { Description = description, HelpName = helpName };
        o.Validators.Add(r =>
        {
            var value = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            var what = wantsFile ? "a file name" : "a folder";
            if (value.Trim().Length == 0) r.AddError($"{name} wants {what}, not an empty text");
            else if (value.Contains('\0')) r.AddError($"{name} wants {what}; \"{Echo(value)}\" holds a NUL character");
            else if (wantsFile && (Path.EndsInDirectorySeparator(value) || Directory.Exists(Path.GetFullPath(value, pathsFrom ?? Environment.CurrentDirectory))))
                r.AddError($"{name} wants a file name, but \"{Echo(value)}\" is a folder");
        });
        return o;
    }

    /// <summary>
    /// A message with every run of text too long to read (a path, say, quoted whole by the system or the
    /// parser) cut short, so a mistake stays one readable line.
    /// </summary>
    public static string Shorten(string message) =>
        LongRun().Replace(message, m => Echo(m.Value));

    [System.Text.RegularExpressions.GeneratedRegex("[^\\s'\"]{81,}")]
    private static partial System.Text.RegularExpressions.Regex LongRun();

    /// <summary>A value as it is echoed in a message: cut short when long, so one mistake stays one line.</summary>
    public static string Echo(string value) =>
        value.Length <= EchoLimit ? value : string.Concat(value.AsSpan(0, EchoLimit / 2), "…", value.AsSpan(value.Length - EchoLimit / 2 + 1));

    private static RootCommand CreateRoot()
    {
        var root = new RootCommand("江湖 (Jianghu): a small action game in a desktop window")
        {
            DataDir, Seed, Ads, NoAdCap, Scene, Frames, Screenshot, Autoplay, Soak, GrantShoot, Mute, Fullscreen,
            Section, Role, Show, Device, Mode, Record, Force, Replay, CrashAtFrame, HelpAll,
        };
        root.Validators.Add(r =>
        {
            var replaying = r.GetValue(Replay) != null;
            if (replaying && r.GetValue(Record) != null) r.AddError("--record and --replay cannot be used together");
            // A replay begins as its recording did; what would steer the run besides the file is refused.
            if (replaying)
                foreach (var o in new Option[] { Seed, Ads, NoAdCap, Scene, Section, Role, GrantShoot, Autoplay, Soak })
                    if (r.GetResult(o) is { Implicit: false }) r.AddError($"--replay takes the run's start from the file; {o.Name} cannot be given with it");
            // A panel put on screen by hand is no player's input, so such a run cannot be replayed.
            if (r.GetValue(Force) && r.GetValue(Record) == null) r.AddError("--force goes with --record, to replace its file");
            if ((replaying || r.GetValue(Record) != null) && r.GetValue(Show) != null) r.AddError("--show cannot be used with --record or --replay");
        });
        return root;
    }

    /// <summary>
    /// Whether the arguments ask only for text (help, the version): such a start is told apart
    /// before the parse, so that it never comes near the window, which a start that plays opens
    /// while its arguments are still being read.
    /// </summary>
    public static bool AsksForTextOnly(IEnumerable<string> args) => args.Any(TextOnly.Contains);

    /// <summary>Every name of the options that print and end the run (help, the version, the whole help), as <see cref="TextOnlyNames"/> finds them.</summary>
    internal static string[] TextOnly => TextOnlyNamesHeld.Names;

    // Apart from the options, so that telling a start apart does not build every one of them (a few
    // milliseconds of the window's thread): the worker builds them while the window opens.
    private static class TextOnlyNamesHeld
    {
        public static readonly string[] Names = ["--help", "-h", "-?", "/?", "/h", "--help-all", "--version"];
    }

    /// <summary>The names of every option the parser ends the run with, read from the parser itself.</summary>
    internal static IEnumerable<string> TextOnlyNames()
    {
        var root = CreateRoot();
        return root.Options.Where(o => o.Action != null || o == HelpAll).SelectMany(o => o.Aliases.Prepend(o.Name));
    }

    /// <summary>
    /// Reads the arguments. Returns the options to run with, or null with the exit code when the run
    /// ends here: 0 after --help or --version, <see cref="UsageError"/> after a mistake (usage printed).
    /// Relative paths are checked in <paramref name="folder"/> (default: the working folder); the options keep them as given.
    /// </summary>
    public static HostOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode, string? folder = null)
    {
        lock (Parsing)
        {
            pathsFrom = folder;
            try { return ParseLocked(args, output, error, out exitCode); }
            finally { pathsFrom = null; }
        }
    }

    private static HostOptions? ParseLocked(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        var root = CreateRoot();
        foreach (var o in DeveloperOptions) o.Hidden = true;
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine("jianghu: " + Shorten(e.Message));
            error.WriteLine();
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            exitCode = UsageError;
            return null;
        }
        if (result.GetValue(HelpAll) && result.Action == null)
        {
            foreach (var o in DeveloperOptions) o.Hidden = false;
            exitCode = root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        // --help and --version have their own actions; the root command has none.
        if (result.Action != null)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        return new HostOptions
        {
            DataDir = result.GetValue(DataDir),
            Seed = result.GetValue(Seed),
            Ads = Enum.Parse<AdFill>(result.GetValue(Ads) ?? "fill", ignoreCase: true),
            NoAdCap = result.GetValue(NoAdCap),
            Scene = result.GetValue(Scene),
            Frames = result.GetValue(Frames),
            Screenshot = result.GetValue(Screenshot),
            Autoplay = result.GetValue(Autoplay),
            SoakMinutes = result.GetValue(Soak),
            GrantShoot = result.GetValue(GrantShoot),
            Mute = result.GetValue(Mute),
            Fullscreen = result.GetValue(Fullscreen),
            Section = result.GetValue(Section),
            Role = result.GetValue(Role),
            Show = result.GetValue(Show),
            Device = result.GetValue(Device),
            Mode = result.GetValue(Mode) switch { "endless" => Jianghu.Game.RunModes.Endless, "daily" => Jianghu.Game.RunModes.Daily, _ => Jianghu.Game.RunModes.Story },
            Record = result.GetValue(Record),
            Force = result.GetValue(Force),
            Replay = result.GetValue(Replay),
            CrashAtFrame = result.GetValue(CrashAtFrame),
        };
    }
}
