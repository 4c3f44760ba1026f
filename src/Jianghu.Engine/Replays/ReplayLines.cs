using System.IO.Compression;

namespace Jianghu.Engine.Replays;

/// <summary>
/// The lines of a replay file's bytes, unpacked as they are read, never all at once: the unpacked
/// text and each line have a cap, so a small file that unpacks to gigabytes is stopped early.
/// A line is valid until the next one is read.
/// </summary>
internal sealed class ReplayLines : IDisposable
{
    private readonly GZipStream gz;
    private readonly byte[] buffer = new byte[2 * ReplayFile.MaxLineBytes];
    private int start, end;
    private long unpacked;

    public ReplayLines(byte[] file) => gz = new GZipStream(new MemoryStream(file, writable: false), CompressionMode.Decompress);

    /// <summary>The number of the line last returned (1 for the header).</summary>
    public int Number { get; private set; }

    /// <summary>The next line without its newline, or false at the end; throws <see cref="ReplayLineException"/> for a file that cannot be read on.</summary>
    public bool Next(out ReadOnlyMemory<byte> line)
    {
        while (true)
        {
            var nl = buffer.AsSpan(start, end - start).IndexOf((byte)'\n');
            if (nl >= 0)
            {
                line = buffer.AsMemory(start, nl);
                start += nl + 1;
                Number++;
                if (nl > ReplayFile.MaxLineBytes) throw new ReplayLineException(Number, $"longer than {ReplayFile.MaxLineBytes / 1024} KB");
                return true;
            }
            if (end - start > ReplayFile.MaxLineBytes)
                throw new ReplayLineException(Number + 1, $"longer than {ReplayFile.MaxLineBytes / 1024} KB");
            if (start > 0)
            {
                buffer.AsSpan(start, end - start).CopyTo(buffer);
                end -= start;
                start = 0;
            }
            int n;
            try { n = gz.Read(buffer, end, buffer.Length - end); }
            catch (InvalidDataException)
            {
                throw Number == 0 && unpacked == 0
                    ? new ReplayLineException(0, "is not a gzip-compressed replay file")
                    : new ReplayLineException(Number + 1, "the compressed data is damaged here");
            }
            if (n == 0)
            {
                line = default;
                if (end > start) throw new ReplayLineException(Number + 1, "the file is cut short in the middle of this line");
                return false;
            }
            unpacked += n;
            if (unpacked > ReplayFile.MaxUnpackedBytes)
                throw new ReplayLineException(0, $"unpacks to more than {ReplayFile.MaxUnpackedBytes >> 20} MB, more than any run records");
            end += n;
        }
    }

    public void Dispose() => gz.Dispose();
}
