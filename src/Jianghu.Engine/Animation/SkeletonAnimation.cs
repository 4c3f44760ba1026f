using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Animation;

/// <summary>
/// Plays the clips of a rig (content/rigs/NAME.json) on its object. <see cref="Play"/> with a count
/// of −1 uses the clip's own loop setting. Each finished play raises the "complete" event with the
/// clip's name (each loop, for a looping clip). (Being filled in.)
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    /// <summary>Rig resource name: content/rigs/{Rig}.json.</summary>
    public string Rig = "";

    /// <summary>Clip played when the object is created, if any.</summary>
    public string? InitialClip;

    /// <summary>Name of the clip now playing.</summary>
    public string? CurrentClip => throw new NotImplementedException();

    /// <summary>Plays <paramref name="clip"/> <paramref name="count"/> times (−1: the clip's own repeat setting).</summary>
    public void Play(string clip, int count) => throw new NotImplementedException();

    /// <summary>Registers a "complete" handler; registering the same handler again has no further effect.</summary>
    public void AddCompleteHandler(Action<string> handler) => throw new NotImplementedException();

    public void RemoveCompleteHandler(Action<string> handler) => throw new NotImplementedException();
}
