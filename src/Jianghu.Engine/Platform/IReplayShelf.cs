namespace Jianghu.Engine.Platform;

/// <summary>
/// The host's kept replays of a game's best runs, by a name the game gives each (one per kind of
/// best): whether one is kept, and watching it in a window of its own while the game waits.
/// </summary>
public interface IReplayShelf
{
    bool Has(string name);

    /// <summary>Plays the kept replay <paramref name="name"/>; false when there is none or it cannot be shown.</summary>
    bool Watch(string name);
}
