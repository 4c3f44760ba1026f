using nkast.Aether.Physics2D.Dynamics;

namespace Jianghu.Engine.Physics;

/// <summary>
/// Named collision layers (0..31) and the matrix of which layers meet. Layers that do not meet are
/// never paired by the broadphase. By default every layer meets every other. A change to the
/// matrix applies to existing shapes at the next physics step.
/// </summary>
public sealed class PhysicsLayers
{
    private readonly string?[] names = new string?[32];
    private readonly uint[] masks = new uint[32];

    public PhysicsLayers()
    {
        Array.Fill(masks, uint.MaxValue);
        names[0] = "default";
    }

    /// <summary>Bumped by every change of the matrix.</summary>
    internal int Version { get; private set; }

    /// <summary>Names a layer; returns its number.</summary>
    public int Define(int layer, string name)
    {
        Check(layer);
        names[layer] = name;
        return layer;
    }

    public string? NameOf(int layer) => names[Check(layer)];

    public int this[string name] => Array.IndexOf(names, name) is var i and >= 0 ? i : throw new KeyNotFoundException($"unknown physics layer \"{name}\"");

    public void SetCollides(int a, int b, bool collides)
    {
        Check(a);
        Check(b);
        if (collides) { masks[a] |= 1u << b; masks[b] |= 1u << a; }
        else { masks[a] &= ~(1u << b); masks[b] &= ~(1u << a); }
        Version++;
    }

    /// <summary>Makes <paramref name="layer"/> meet only the layers given.</summary>
    public void CollidesOnlyWith(int layer, params int[] others)
    {
        Check(layer);
        for (var i = 0; i < 32; i++) SetCollides(layer, i, false);
        foreach (var o in others) SetCollides(layer, o, true);
    }

    public bool Collides(int a, int b) => (masks[Check(a)] & (1u << Check(b))) != 0;

    public uint MaskOf(int layer) => masks[Check(layer)];

    public static bool IsValid(int layer) => layer is >= 0 and <= 31;

    /// <summary>Layer n is Aether's category bit n (Cat1 is layer 0; layer 31 is the sign bit).</summary>
    internal static Category CategoryOf(int layer) => (Category)(int)(1u << layer);

    internal Category CollidesWithOf(int layer) => (Category)(int)masks[layer];

    private static int Check(int layer) =>
        IsValid(layer) ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "physics layer must be 0..31");
}
