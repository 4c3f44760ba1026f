namespace Jianghu.Engine.Scenes;

/// <summary>Content that the game asked for does not exist or is malformed; the message names it.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);
