namespace Jianghu.Engine.Replays;

/// <summary>
/// How a run began: the game's version, the seed, the date it saw, the save it started from and the
/// host's start options (the role, the advert fill, the first scene ...), all a replay needs to begin the same way.
/// </summary>
public sealed record ReplayHeader(string GameVersion, int Seed, DateTime LocalNow,
    IReadOnlyDictionary<string, int> Store, IReadOnlyDictionary<string, string> Start);
