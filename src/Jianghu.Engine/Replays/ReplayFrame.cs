namespace Jianghu.Engine.Replays;

/// <summary>
/// One frame of a run: its real time, the inputs the game got before it and the fixed steps it ran;
/// or, for a frame in which an advert covered the game, whether the viewer closed it.
/// </summary>
public sealed record ReplayFrame(float Dt, int Steps, IReadOnlyList<ReplayEvent> Events, bool Advert = false, bool AdvertClosed = false);
