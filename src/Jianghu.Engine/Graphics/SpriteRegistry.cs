/*
 * Maps names to sprites, where registering a name again replaces its sprite; Get throws on an
 * unknown name, while TryGet returns null.
 */
using Jianghu.Engine.Scenes;

namespace Jianghu.Engine.Graphics;

/// <summary>Sprites by resource name ("ui_hp").</summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, Sprite> sprites = new();

    public void Register(Sprite sprite) => sprites[sprite.Name] = sprite;

    public void Register(string name, int width, int height, string? file = null) => Register(new Sprite(name, width, height, file));

    public bool Contains(string name) => sprites.ContainsKey(name);

    /// <summary>
    /// A live view of the dictionary: adding a new name while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IEnumerable<Sprite> All => sprites.Values;

    public Sprite Get(string name) =>
        sprites.TryGetValue(name, out var s) ? s : throw new ContentException($"unknown sprite \"{name}\"");

    public Sprite? TryGet(string name) => sprites.TryGetValue(name, out var s) ? s : null;
}
