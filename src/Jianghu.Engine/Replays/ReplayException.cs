namespace Jianghu.Engine.Replays;

/// <summary>A replay file that cannot be played: damaged, of another format or of another version.</summary>
public sealed class ReplayException(string message) : Exception(message);
