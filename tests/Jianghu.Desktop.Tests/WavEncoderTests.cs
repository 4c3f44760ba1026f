/*
 * Checks the bytes the encoder writes into buffers supplied by the caller: first bare samples,
 * then a whole WAV image. Fields are read back at their fixed offsets in little-endian order, so
 * the tests do not depend on the encoder to decode its own output.
 */
using System.Buffers.Binary;
using Jianghu.Desktop.Audio;

namespace Jianghu.Desktop.Tests;

/// <summary>Samples made in memory become 16-bit PCM and WAV images raylib can play.</summary>
public sealed class WavEncoderTests
{
    [Fact]
    public void SamplesBeyondFullScaleAreClippedNotWrapped()
    {
        float[] samples = [0f, 0.5f, 1f, -1f, 2f, -7f, float.NaN];
        var bytes = new byte[samples.Length * 2];

        WavEncoder.WritePcm16(samples, bytes);

        var values = Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2))).ToArray();
        // Full scale is 32767 on both sides, so -1 gives -32767 and not -32768. Half scale is
        // 16383.5, which rounds to 16384, and NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, 32767, -32767, 32767, -32767, 0 }, values);
    }

    [Fact]
    public void TheWavHeaderDescribesMono16BitAtTheClipsRate()
    {
        var wav = new byte[WavEncoder.WavSize(3)];
        WavEncoder.WriteWav([0f, 0f, 0f], 22050, wav);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));       // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));   // rate
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));   // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));      // bits
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        // Three samples of two bytes each.
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }
}
