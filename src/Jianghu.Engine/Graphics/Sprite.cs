namespace Jianghu.Engine.Graphics;

/// <summary>A picture known by resource name, with its size in pixels and the file that holds it.</summary>
public sealed record Sprite(string Name, int Width, int Height, string? File);
