namespace Jianghu.Engine.Physics;

/// <summary>
/// Named collision layers (0..31) and the matrix of which layers meet. Layers that do not meet are
/// never paired by the broadphase. By default every layer meets every other.
/// </summary>
public sealed class PhysicsLayers
{
    private readonly string?[] names = new string?[32];
    private readonly uint[] masks = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    public PhysicsLayers() => names[0] = "default";

    /// <summary>Names a layer; returns its number.</summary>
    public int Define(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0..31");
        names[layer] = name;
        return layer;
    }

    public string? NameOf(int layer) => names[layer];

    public int this[string name] => Array.IndexOf(names, name) is var i and >= 0 ? i : throw new KeyNotFoundException($"unknown physics layer \"{name}\"");

    public void SetCollides(int a, int b, bool collides)
    {
        if (collides) { masks[a] |= 1u << b; masks[b] |= 1u << a; }
        else { masks[a] &= ~(1u << b); masks[b] &= ~(1u << a); }
    }

    /// <summary>Makes <paramref name="layer"/> meet only the layers given.</summary>
    public void CollidesOnlyWith(int layer, params int[] others)
    {
        for (var i = 0; i < 32; i++) SetCollides(layer, i, false);
        foreach (var o in others) SetCollides(layer, o, true);
    }

    public bool Collides(int a, int b) => (masks[a] & (1u << b)) != 0;

    public uint MaskOf(int layer) => masks[layer];
}
