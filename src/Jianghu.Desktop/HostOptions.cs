using Jianghu.Engine.Adverts;

namespace Jianghu.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    /// <summary>Folder of the game's save file; null: the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the game's random source; null: taken from the clock.</summary>
    public int? Seed { get; init; }

    public AdFill Ads { get; init; } = AdFill.Fill;

    /// <summary>The simulated networks show an interstitial whenever asked, without the build's cap (for tests).</summary>
    public bool NoAdCap { get; init; }

    /// <summary>Scene opened first; null: the default scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Quit after this many frames; null: run until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written from the last frame before quitting.</summary>
    public string? Screenshot { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Developer switch: the bot plays run after run for this many minutes, memory printed as it goes.</summary>
    public int? SoakMinutes { get; init; }

    /// <summary>Developer switch: the run holds the shooting item (a run started from the title clears it).</summary>
    public bool GrantShoot { get; init; }
    public bool Mute { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>Developer switch for screenshots: the stage opens at this map section.</summary>
    public int? Section { get; init; }

    /// <summary>Developer switch: the role of a run opened with <see cref="Section"/> or <see cref="Show"/>.</summary>
    public int? Role { get; init; }

    /// <summary>Developer switch for screenshots: what is put on screen once the stage has started.</summary>
    public string? Show { get; init; }

    /// <summary>Developer switch: the kind of run the bot starts (a <c>RunModes</c> value).</summary>
    public int Mode { get; init; }

    /// <summary>Developer switch: "keys" or "pad" draws the focus and hints of that device from the start.</summary>
    public string? Device { get; init; }

    /// <summary>Replay file this run is recorded into, written when the game quits.</summary>
    public string? Record { get; init; }

    /// <summary>With <see cref="Record"/>: an existing file of that name may be replaced.</summary>
    public bool Force { get; init; }

    /// <summary>Replay file played back instead of a player's input.</summary>
    public string? Replay { get; init; }

    /// <summary>Developer switch for tests: a made-up internal error after this frame (0: during the start, before the window).</summary>
    public int? CrashAtFrame { get; init; }

    /// <summary>These options with every path the player gave made whole against <paramref name="folder"/>, the folder the game was started in.</summary>
    public HostOptions AnchoredTo(string folder)
    {
        string? Whole(string? path) => string.IsNullOrEmpty(path) ? path : Path.GetFullPath(path, folder);
        return this with { DataDir = Whole(DataDir), Screenshot = Whole(Screenshot), Record = Whole(Record), Replay = Whole(Replay) };
    }
}
