using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Jianghu.Engine.Storage;

/// <summary>
/// The careful file handling shared by the save and the host's preferences: read only a regular file
/// of bounded size, replace a file atomically and durably through a temporary file of this process's
/// own, and keep a damaged file aside under a name that never overwrites an earlier one.
/// </summary>
public static class DurableFile
{
    /// <summary>How many damaged copies of one file are kept aside; older ones are removed.</summary>
    public const int KeptAside = 10;

    private const string AsideMark = ".corrupt-";
    private const string StampFormat = "yyyyMMdd'T'HHmmss'Z'";

    public enum ReadStatus { Read, Missing, TooLarge, NotRegular }

    /// <summary>What a read found; <see cref="Kind"/> names what stood there when it is not a regular file.</summary>
    public readonly record struct ReadResult(ReadStatus Status, byte[]? Bytes = null, string Kind = "");

    /// <summary>
    /// The whole file when it is a regular file of at most <paramref name="maxBytes"/>. A named pipe,
    /// socket, device or folder is never read (its open could block or never end). Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be read.
    /// </summary>
    public static ReadResult ReadRegular(string path, int maxBytes)
    {
        var before = KindOf(path);
        if (before == null) return new ReadResult(ReadStatus.Missing);
        if (before != "") return new ReadResult(ReadStatus.NotRegular, Kind: before);
        using var stream = OpenForRead(path, out var swapped);
        if (stream == null) return swapped == null ? new ReadResult(ReadStatus.Missing) : new ReadResult(ReadStatus.NotRegular, Kind: swapped);
        if (stream.CanSeek && stream.Length > maxBytes) return new ReadResult(ReadStatus.TooLarge);
        // Room for the length the file says it has and one byte more: that length may be out of date.
        var buffer = new byte[(stream.CanSeek ? stream.Length : maxBytes) + 1];
        var read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        if (read < buffer.Length) return new ReadResult(ReadStatus.Read, buffer[..read]);
        if (read > maxBytes) return new ReadResult(ReadStatus.TooLarge);
        // It grew since: the rest, up to the cap.
        using var whole = new MemoryStream();
        whole.Write(buffer, 0, read);
        var chunk = new byte[64 * 1024];
        for (var n = stream.Read(chunk); n > 0; n = stream.Read(chunk))
        {
            whole.Write(chunk, 0, n);
            if (whole.Length > maxBytes) return new ReadResult(ReadStatus.TooLarge);
        }
        return new ReadResult(ReadStatus.Read, whole.ToArray());
    }

    /// <summary>The cap of one content file (a map, a rig, a sound, a picture, the font): far above any the game ships.</summary>
    public const int MaxContentBytes = 64 << 20;

    /// <summary>
    /// The whole regular file at <paramref name="path"/>, of at most <paramref name="maxBytes"/>, for
    /// readers that treat any failure as an <see cref="IOException"/>: a missing file throws
    /// <see cref="FileNotFoundException"/>; a pipe, device or folder (never opened so as to block) or a
    /// file past the cap throws an <see cref="IOException"/> that says which.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        var read = ReadRegular(path, maxBytes);
        return read.Status switch
        {
            ReadStatus.Read => read.Bytes!,
            ReadStatus.Missing => throw new FileNotFoundException($"Could not find file '{path}'.", path),
            ReadStatus.TooLarge => throw new IOException($"{path} is larger than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes"),
            _ => throw new IOException($"{path} is {read.Kind}, not a regular file"),
        };
    }

    /// <summary>The regular file at <paramref name="path"/> opened for reading, failing as <see cref="ReadAllBytes"/> does, for a reader that wants only its start.</summary>
    public static FileStream OpenRegular(string path)
    {
        var kind = KindOf(path);
        if (kind == null) throw new FileNotFoundException($"Could not find file '{path}'.", path);
        if (kind != "") throw new IOException($"{path} is {kind}, not a regular file");
        return OpenForRead(path, out var swapped)
            ?? throw (swapped == null ? new FileNotFoundException($"Could not find file '{path}'.", path) : new IOException($"{path} is {swapped}, not a regular file"));
    }

    /// <summary><see cref="ReadAllBytes"/> as UTF-8 text, a byte-order mark left out.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes).AsSpan();
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Null when nothing is at <paramref name="path"/> (links followed), "" for a regular file, else what is
    /// there ("a folder", "a named pipe", ...).
    /// </summary>
    public static string? KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var mode = Native.StatMode(Native.AT_FDCWD, path, 0, out var errno);
            if (mode >= 0) return Describe(mode);
            if (errno is Native.ENOENT or Native.ENOTDIR) return null;
            if (errno != Native.ENOSYS) return ""; // let the open report why it cannot read
        }
        if (Directory.Exists(path)) return "a folder";
        return File.Exists(path) ? "" : null;
    }

    /// <summary>
    /// Opens for reading without blocking, then checks what was opened: a file swapped for a pipe
    /// between the check and the open is closed again (null, with its kind in <paramref name="notRegular"/>).
    /// </summary>
    private static FileStream? OpenForRead(string path, out string? notRegular)
    {
        notRegular = null;
        if (!OperatingSystem.IsLinux())
        {
            try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
            catch (FileNotFoundException) { return null; }
            catch (DirectoryNotFoundException) { return null; }
        }
        var fd = Native.open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_NOCTTY | Native.O_CLOEXEC);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is Native.ENOENT or Native.ENOTDIR) return null;
            if (errno == Native.ENXIO) { notRegular = "a socket"; return null; }
            if (errno is Native.EACCES or Native.EPERM) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            throw new IOException($"{path} cannot be opened (errno {errno})");
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        var mode = Native.StatMode(fd, "", Native.AT_EMPTY_PATH, out _);
        if (mode >= 0 && Describe(mode) is { Length: > 0 } kind)
        {
            handle.Dispose();
            notRegular = kind;
            return null;
        }
        return new FileStream(handle, FileAccess.Read);
    }

    private static string Describe(int mode) => (mode & 0xF000) switch
    {
        0x8000 => "",
        0x4000 => "a folder",
        0x1000 => "a named pipe",
        0xC000 => "a socket",
        0x2000 => "a character device",
        0x6000 => "a block device",
        _ => "not a regular file",
    };

    /// <summary>This process's temporary file for <paramref name="path"/>: two copies of the game never share one.</summary>
    public static string TempPathFor(string path) =>
        $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";

    /// <summary>
    /// The file a write to <paramref name="path"/> lands in: when it is a symbolic link to a regular file
    /// (or to none yet), the link's final target, so a save the player keeps elsewhere through a link goes
    /// on getting its updates and the link stays; otherwise <paramref name="path"/> itself. A link to a
    /// pipe or device is not followed: it is damage, set aside as the link it is.
    /// </summary>
    public static string WriteTarget(string path)
    {
        FileSystemInfo? target;
        try { target = File.ResolveLinkTarget(path, returnFinalTarget: true); }
        catch (Exception ex) when (IsFileSystemError(ex)) { return path; } // a loop of links leads nowhere to write
        if (target == null) return path;
        return KindOf(target.FullName) is null or "" ? target.FullName : path;
    }

    /// <summary>Removes temporary files for <paramref name="path"/> that a write cut short left behind, beside a link's target too.</summary>
    public static void RemoveLeftoverTemps(string path)
    {
        var target = WriteTarget(path);
        if (target != path) RemoveLeftoverTempsBeside(target);
        RemoveLeftoverTempsBeside(path);
    }

    private static void RemoveLeftoverTempsBeside(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        TryDelete(path + ".tmp"); // the name older versions used
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, name + ".*.tmp")) TryDelete(f);
        }
        catch (Exception ex) when (IsFileSystemError(ex)) { }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to this process's temporary file, flushes it to disk, renames it over
    /// <paramref name="path"/> and syncs the folder (Linux). On any failure the temporary file is removed
    /// and the old file is untouched; the exception is passed on. Returns false when only the folder
    /// sync failed (the file is written), with the reason. A link to a file is written through
    /// (<see cref="WriteTarget"/>): the temporary file sits beside the target, so the rename stays atomic.
    /// </summary>
    public static bool Replace(string path, ReadOnlySpan<byte> bytes, out string syncError, Action<string>? beforeReplace = null)
    {
        path = WriteTarget(path);
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (IsFileSystemError(ex))
        {
            TryDelete(temp);
            throw;
        }
        syncError = "";
        return !OperatingSystem.IsLinux() || TrySyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!, out syncError);
    }

    /// <summary>
    /// Moves a damaged <paramref name="path"/> (a link's target file, see <see cref="WriteTarget"/>) aside as <c>NAME.corrupt-STAMP</c> (a counter added when
    /// that name is taken, so no earlier copy is overwritten) and keeps only the newest
    /// <see cref="KeptAside"/> such copies. Returns the new path; throws when it cannot be moved.
    /// </summary>
    public static string SetAside(string path, DateTime utcNow)
    {
        // A damaged file behind a link is kept aside beside itself; the link stays for the next write.
        path = WriteTarget(path);
        var stamp = utcNow.ToUniversalTime().ToString(StampFormat, CultureInfo.InvariantCulture);
        // Counted on past the highest copy of this second, even when older ones were removed, so the
        // names keep their order.
        var last = Copies(path).Where(c => c.Stamp == stamp).Select(c => c.Counter).DefaultIfEmpty(0).Max();
        var first = path + AsideMark + stamp;
        string aside;
        do
        {
            last++;
            aside = last == 1 ? first : $"{first}-{last.ToString(CultureInfo.InvariantCulture)}";
        } while (Path.Exists(aside));
        if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        PruneAside(path);
        return aside;
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>Removes all but the newest <see cref="KeptAside"/> damaged copies of <paramref name="path"/> (files only).</summary>
    private static void PruneAside(string path)
    {
        var copies = Copies(path);
        if (copies.Count <= KeptAside) return;
        copies.Sort((a, b) => a.Stamp != b.Stamp ? string.CompareOrdinal(b.Stamp, a.Stamp) : b.Counter.CompareTo(a.Counter));
        foreach (var old in copies.Skip(KeptAside)) TryDelete(old.File);
    }

    /// <summary>The damaged copies of <paramref name="path"/> kept aside: their stamp, counter (1 for none) and file.</summary>
    private static List<(string Stamp, int Counter, string File)> Copies(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var prefix = Path.GetFileName(path) + AsideMark;
        var copies = new List<(string Stamp, int Counter, string File)>();
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                var rest = Path.GetFileName(f)[prefix.Length..];
                var dash = rest.IndexOf('-');
                var stamp = dash < 0 ? rest : rest[..dash];
                var counter = 1;
                if (!DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) continue;
                if (dash >= 0 && !int.TryParse(rest[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out counter)) continue;
                copies.Add((stamp, counter, f));
            }
        }
        catch (Exception ex) when (IsFileSystemError(ex)) { }
        return copies;
    }

    /// <summary>fsync on the directory itself, so that a rename inside it survives a power cut (Linux).</summary>
    public static bool TrySyncDirectory(string folder, out string error)
    {
        error = "";
        try
        {
            var fd = Native.open(folder, Native.O_RDONLY | Native.O_DIRECTORY | Native.O_CLOEXEC);
            if (fd < 0) { error = $"open failed, errno {Marshal.GetLastPInvokeError()}"; return false; }
            try
            {
                if (Native.fsync(fd) == 0) return true;
                error = $"fsync failed, errno {Marshal.GetLastPInvokeError()}";
                return false;
            }
            finally { Native.close(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            error = ex.Message;
            return false;
        }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (IsFileSystemError(ex)) { }
    }

    /// <summary>The exceptions a file operation throws for a file or folder it cannot use.</summary>
    public static bool IsFileSystemError(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    private static class Native
    {
        public const int O_RDONLY = 0;
        public const int O_NOCTTY = 0x100;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;
        public const int AT_FDCWD = -100;
        public const int AT_EMPTY_PATH = 0x1000;
        public const int EPERM = 1, ENOENT = 2, ENXIO = 6, EACCES = 13, ENOTDIR = 20, ENOSYS = 38;
        private const uint STATX_TYPE = 1;
        private const int StatxSize = 256, StatxModeOffset = 28;

        // O_DIRECTORY differs between architectures; without it, opening a folder read-only still works.
        public static readonly int O_DIRECTORY = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => 0x10000,
            Architecture.Arm64 or Architecture.Arm => 0x4000,
            _ => 0,
        };

        /// <summary>The st_mode of a path or (with AT_EMPTY_PATH and "") an open descriptor, or −1 with errno.</summary>
        public static int StatMode(int dirfd, string path, int flags, out int errno)
        {
            // statx's buffer has one layout on every architecture, unlike struct stat.
            var buffer = new byte[StatxSize];
            errno = 0;
            try
            {
                if (statx(dirfd, path, flags, STATX_TYPE, buffer) == 0) return BitConverter.ToUInt16(buffer, StatxModeOffset);
                errno = Marshal.GetLastPInvokeError();
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                errno = ENOSYS;
            }
            return -1;
        }

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
    }
}
