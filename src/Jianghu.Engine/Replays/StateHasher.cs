using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Jianghu.Engine.Replays;

/// <summary>
/// Feeds values into one SHA-256 (floats by their bits), for a hash of a game's state. A hasher can
/// be kept and used again: finishing resets it, and texts go through a buffer of its own, so a
/// checkpoint taken in the middle of play makes no garbage.
/// </summary>
public sealed class StateHasher : IDisposable
{
    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly byte[] buffer = new byte[8];
    // Texts are encoded a piece at a time through this buffer, whatever their length, so nothing grows.
    private readonly byte[] text = new byte[256];
    private readonly Encoder utf8 = new UTF8Encoding(false).GetEncoder();

    public void Add(int v)
    {
        BitConverter.TryWriteBytes(buffer, v);
        hash.AppendData(buffer, 0, 4);
    }

    public void Add(long v)
    {
        BitConverter.TryWriteBytes(buffer, v);
        hash.AppendData(buffer, 0, 8);
    }

    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));

    public void Add(bool v) => Add(v ? 1 : 0);

    public void Add(string v) => Add(v.AsSpan());

    /// <summary>A text: its length in UTF-16 units, then its UTF-8 bytes.</summary>
    public void Add(ReadOnlySpan<char> v)
    {
        Add(v.Length);
        // The encoder keeps a pair of surrogates cut by a piece's end, so the bytes are UTF-8's for the whole text.
        var completed = false;
        while (!completed)
        {
            utf8.Convert(v, text, flush: true, out var used, out var written, out completed);
            hash.AppendData(text, 0, written);
            v = v[used..];
        }
    }

    /// <summary>A whole number as its invariant decimal text, as <see cref="Add(string)"/> would take it.</summary>
    public void AddText(int v)
    {
        Span<char> digits = stackalloc char[11];
        v.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
        Add(digits[..n]);
    }

    /// <summary>The first 16 bytes of the hash, as 32 hexadecimal digits; the hasher starts again empty.</summary>
    public string Finish() => Hex(FinishValue());

    /// <summary>As <see cref="Finish"/>, as a number whose 32 hexadecimal digits are the hash's (see <see cref="Hex"/>).</summary>
    public UInt128 FinishValue()
    {
        Span<byte> full = stackalloc byte[32];
        hash.GetHashAndReset(full);
        return BinaryPrimitives.ReadUInt128BigEndian(full);
    }

    public static string Hex(UInt128 value) => value.ToString("x32", CultureInfo.InvariantCulture);

    public void Dispose() => hash.Dispose();
}
