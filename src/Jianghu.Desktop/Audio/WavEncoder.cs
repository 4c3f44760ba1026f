using System.Buffers.Binary;

namespace Jianghu.Desktop.Audio;

/// <summary>Mono float samples (−1..1) as 16-bit PCM, bare or wrapped in a WAV file image.</summary>
internal static class WavEncoder
{
    public const int HeaderSize = 44;

    /// <summary>Writes the samples as little-endian 16-bit PCM; values beyond ±1 are clipped, NaN is silence.</summary>
    public static void WritePcm16(ReadOnlySpan<float> samples, Span<byte> into)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            var v = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(into.Slice(i * 2, 2), v);
        }
    }

    /// <summary>A complete RIFF/WAVE file of the samples.</summary>
    public static void WriteWav(ReadOnlySpan<float> samples, int sampleRate, Span<byte> into)
    {
        var dataBytes = samples.Length * 2;
        WriteAscii(into, 0, "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + dataBytes);
        WriteAscii(into, 8, "WAVE");
        WriteAscii(into, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);          // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], sampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);           // block align
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);          // bits per sample
        WriteAscii(into, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], dataBytes);
        WritePcm16(samples, into[HeaderSize..]);
    }

    public static int WavSize(int sampleCount) => HeaderSize + sampleCount * 2;

    private static void WriteAscii(Span<byte> into, int at, string s)
    {
        for (var i = 0; i < s.Length; i++) into[at + i] = (byte)s[i];
    }
}
