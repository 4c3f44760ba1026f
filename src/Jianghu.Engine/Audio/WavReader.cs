/*
 * Turns the bytes of a WAV file into a mono AudioClip. ReadFile loads the file and passes the
 * bytes to Read, which walks the chunks in file order, remembers the fields of the format chunk
 * and hands the first data chunk to Decode. Decode checks those fields before it scales and
 * averages the samples. No state is kept between calls, and content that fails a check ends in the
 * exception built by Bad.
 */
using System.Buffers.Binary;
using Jianghu.Engine.Scenes;
using Jianghu.Engine.Storage;

namespace Jianghu.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files holding PCM (8, 16, 24 or 32 bit integers, or 32 bit floats) into mono
/// clips; channels are averaged. Anything else is a <see cref="ContentException"/> naming the file.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads <paramref name="path"/>; the clip is named after the file without its extension.</summary>
    public static AudioClip ReadFile(string path)
    {
        byte[] data;
        try
        {
            data = DurableFile.ReadAllBytes(path, DurableFile.MaxContentBytes);
        }
        catch (IOException e)
        {
            throw new ContentException($"sound file {path} cannot be read: {e.Message}", e);
        }
        return Read(Path.GetFileNameWithoutExtension(path), data, path);
    }

    /// <summary>Reads a whole WAV file's bytes; <paramref name="source"/> names it in errors.</summary>
    public static AudioClip Read(string name, ReadOnlySpan<byte> data, string source)
    {
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw Bad(source, "not a RIFF/WAVE file");

        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        int pos = 12;
        // A chunk header takes 8 bytes, a tag and a size; fewer bytes left at the end are ignored.
        while (pos + 8 <= data.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            var body = pos + 8;
            // Compared unsigned, so a size above int.MaxValue is refused here and the casts to int
            // below cannot turn negative.
            if (size > (uint)(data.Length - body))
                throw Bad(source, $"chunk \"{TagText(data, pos)}\" runs past the end of the file");
            var chunk = data.Slice(body, (int)size);
            if (Tag(data, pos, "fmt "))
            {
                if (chunk.Length < 16)
                    throw Bad(source, "format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible tag only says that the real format stands at byte 24 of the
                // chunk. A chunk too short to hold it keeps the extensible tag, which Decode
                // refuses.
                if (format == FormatExtensible && chunk.Length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (Tag(data, pos, "data"))
            {
                // The data chunk ends the walk, so its format must already be known; chunks after
                // it are not looked at.
                if (!haveFormat)
                    throw Bad(source, "data chunk before the format chunk");
                return new AudioClip(name, Decode(chunk, format, channels, bits, rate, source), rate);
            }
            // With a body at 20 and a size of 5, the next header is at 26, not 25.
            pos = body + (int)size + (int)(size & 1); // chunks are padded to even length
        }
        throw Bad(source, haveFormat ? "no data chunk" : "no format chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> pcm, ushort format, ushort channels, ushort bits, int rate, string source)
    {
        if (channels == 0)
            throw Bad(source, "zero channels");
        // The rate was read as signed, so one above int.MaxValue arrives negative and is refused
        // too.
        if (rate <= 0)
            throw Bad(source, $"sample rate {rate}");
        var isInt = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        var isFloat = format == FormatFloat && bits == 32;
        if (!isInt && !isFloat)
            throw Bad(source, $"unsupported encoding (format {format}, {bits} bits); PCM or 32-bit float expected");

        var bytes = bits / 8;
        var frame = bytes * channels;
        // The checks above keep the frame size above zero. Whole division drops a cut-off last
        // frame: 10 bytes of 16-bit stereo, 4 to a frame, give 2 samples.
        var frames = pcm.Length / frame;
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            float sum = 0;
            for (var c = 0; c < channels; c++)
            {
                var s = pcm.Slice(i * frame + c * bytes, bytes);
                // 8-bit samples are unsigned around 128, so 0 becomes -1 and 128 becomes 0. For 24
                // bits the top byte is cast to sbyte to carry the sign: bytes 00 00 80 give
                // -8388608, thus -1.
                sum += isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            }
            samples[i] = sum / channels;
        }
        return samples;
    }

    private static bool Tag(ReadOnlySpan<byte> d, int at, string tag) =>
        d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];

    private static string TagText(ReadOnlySpan<byte> d, int at) =>
        new(new[] { (char)d[at], (char)d[at + 1], (char)d[at + 2], (char)d[at + 3] });

    private static ContentException Bad(string source, string why) => new($"sound file {source} is not a usable WAV: {why}");
}
