using System.Security.Cryptography;
using System.Text;

namespace Jianghu.Engine.Replays;

/// <summary>Feeds values into one SHA-256 (floats by their bits), for a hash of a game's state.</summary>
public sealed class StateHasher : IDisposable
{
    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly byte[] buffer = new byte[8];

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

    public void Add(string v)
    {
        Add(v.Length);
        hash.AppendData(Encoding.UTF8.GetBytes(v));
    }

    /// <summary>The first 16 bytes of the hash, as 32 hexadecimal digits.</summary>
    public string Finish() => Convert.ToHexStringLower(hash.GetHashAndReset().AsSpan(0, 16));

    public void Dispose() => hash.Dispose();
}
