using System.Net.Sockets;
using System.Runtime.InteropServices;
using Xunit;

namespace Jianghu.Tests.Storage;

/// <summary>
/// Things that can stand where a file is expected and must never be read: opening a pipe for reading
/// waits for a writer, a device may never end. Shared by the tests of every file the game reads.
/// </summary>
internal static class NonRegularFiles
{
    /// <summary>What to place, and how a message names it.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "a named pipe", "a named pipe" },
        { "a link to a named pipe", "a named pipe" },
        { "a socket", "a socket" },
        { "a link to /dev/zero", "a character device" },
        { "a folder", "a folder" },
    };

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts <paramref name="what"/> where <paramref name="path"/> should be; returns what to dispose afterwards.</summary>
    public static IDisposable? Place(string what, string path)
    {
        switch (what)
        {
            case "a named pipe":
                Assert.Equal(0, mkfifo(path, 0x1B6));
                return null;
            case "a link to a named pipe":
                Assert.Equal(0, mkfifo(path + "-pipe", 0x1B6));
                File.CreateSymbolicLink(path, path + "-pipe");
                return null;
            case "a socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                socket.Listen();
                return socket;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "a folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return null;
            default:
                throw new ArgumentException(what);
        }
    }
}
