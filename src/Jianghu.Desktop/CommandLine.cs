using Jianghu.Engine.Adverts;
using System.CommandLine;

namespace Jianghu.Desktop;

/// <summary>The executable's options. Parsing never opens a window, so it is cheap to test.</summary>
internal static class CommandLine
{
    public const int UsageError = 2;

    private static readonly string[] AdChoices = ["fill", "empty", "primary", "secondary", "flaky"];

    private static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder of the save file (default: the user's data folder)",
        HelpName = "DIR",
    };

    private static readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed of the game's random numbers (default: from the clock)",
        HelpName = "N",
    };

    private static readonly Option<string> Ads = CreateAdsOption();

    private static readonly Option<string?> Scene = new("--scene")
    {
        Description = "Scene to open first: Logo (title), Game (stage) or Demo (default: " + HostApp.DefaultScene + ")",
        HelpName = "NAME",
    };

    private static readonly Option<int?> Frames = CreateFramesOption();

    private static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Write the last frame to this PNG file before quitting",
        HelpName = "PATH",
    };

    private static readonly Option<bool> Autoplay = new("--autoplay")
    {
        Description = "A bot plays a run from the title; exit code 0 on victory, 1 on defeat",
    };

    private static readonly Option<bool> GrantShoot = new("--grant-shoot")
    {
        Description = "Developer option, off by default: hold the shooting item from the start (with --scene Game)",
    };

    private static readonly Option<int?> Section = CreateSectionOption();

    private static readonly Option<int?> Role = CreateRoleOption();

    private static readonly Option<string?> Show = CreateShowOption();

    private static readonly Option<bool> Mute = new("--mute") { Description = "No sound from this run (the game's sound switch stays as saved)" };

    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in fullscreen" };

    private static readonly Option<string?> Record = new("--record")
    {
        Description = "Record this run into FILE as a replay, written when the game quits (README: Replays)",
        HelpName = "FILE",
    };

    private static readonly Option<string?> Replay = new("--replay")
    {
        Description = "Play the replay FILE back in the window; prints its state hash at the end (your save is not touched)",
        HelpName = "FILE",
    };

    private static Option<string> CreateAdsOption()
    {
        var o = new Option<string>("--ads")
        {
            Description = "Simulated advert fill: fill, empty, primary, secondary or flaky",
            HelpName = "FILL",
            DefaultValueFactory = _ => "fill",
        };
        o.AcceptOnlyFromAmong(AdChoices);
        return o;
    }

    private static Option<int?> CreateSectionOption()
    {
        var o = new Option<int?>("--section")
        {
            Description = "Developer option, for screenshots: open the stage at map section N (0, 1, 10, 2 or 11)",
            HelpName = "N",
        };
        o.AcceptOnlyFromAmong("0", "1", "10", "2", "11");
        return o;
    }

    private static Option<int?> CreateRoleOption()
    {
        var o = new Option<int?>("--role")
        {
            Description = "Developer option: the role of a run opened with --section or --show (0, 1 or 2; default 0)",
            HelpName = "N",
        };
        o.AcceptOnlyFromAmong("0", "1", "2");
        return o;
    }

    private static Option<string?> CreateShowOption()
    {
        var o = new Option<string?>("--show")
        {
            Description = "Developer option, for screenshots: put a panel or moment on screen once its scene has started (README: Development)",
            HelpName = "WHAT",
        };
        o.AcceptOnlyFromAmong(DevShow.Choices);
        return o;
    }

    private static Option<int?> CreateFramesOption()
    {
        var o = new Option<int?>("--frames") { Description = "Quit after N frames", HelpName = "N" };
        o.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1");
        });
        return o;
    }

    private static RootCommand CreateRoot()
    {
        var root = new RootCommand("江湖 (Jianghu): a small action game in a desktop window")
        {
            DataDir, Seed, Ads, Scene, Frames, Screenshot, Autoplay, GrantShoot, Mute, Fullscreen,
            Section, Role, Show, Record, Replay,
        };
        root.Validators.Add(r =>
        {
            var replaying = r.GetValue(Replay) != null;
            if (replaying && r.GetValue(Record) != null) r.AddError("--record and --replay cannot be used together");
            // A replay begins as its recording did; what would steer the run besides the file is refused.
            if (replaying)
                foreach (var o in new Option[] { Seed, Ads, Scene, Section, Role, GrantShoot, Autoplay })
                    if (r.GetResult(o) is { Implicit: false }) r.AddError($"--replay takes the run's start from the file; {o.Name} cannot be given with it");
            // A panel put on screen by hand is no player's input, so such a run cannot be replayed.
            if ((replaying || r.GetValue(Record) != null) && r.GetValue(Show) != null) r.AddError("--show cannot be used with --record or --replay");
        });
        return root;
    }

    /// <summary>
    /// Reads the arguments. Returns the options to run with, or null with the exit code when the run
    /// ends here: 0 after --help or --version, <see cref="UsageError"/> after a mistake (usage printed).
    /// </summary>
    public static HostOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        var root = CreateRoot();
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine("jianghu: " + e.Message);
            error.WriteLine();
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            exitCode = UsageError;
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
            Scene = result.GetValue(Scene),
            Frames = result.GetValue(Frames),
            Screenshot = result.GetValue(Screenshot),
            Autoplay = result.GetValue(Autoplay),
            GrantShoot = result.GetValue(GrantShoot),
            Mute = result.GetValue(Mute),
            Fullscreen = result.GetValue(Fullscreen),
            Section = result.GetValue(Section),
            Role = result.GetValue(Role),
            Show = result.GetValue(Show),
            Record = result.GetValue(Record),
            Replay = result.GetValue(Replay),
        };
    }
}
