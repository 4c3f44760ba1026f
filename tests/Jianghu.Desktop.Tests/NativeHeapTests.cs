using System.Runtime.InteropServices;

namespace Jianghu.Desktop.Tests;

public sealed class NativeHeapTests
{
    private static long ResidentBytes() =>
        long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1]) * Environment.SystemPageSize;

    [Fact]
    public void TrimHandsFreedHeapMemoryBackToTheSystem()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Blocks below glibc's mmap threshold stay in the heap when freed, as the GL driver's do.
        const int block = 64 * 1024, count = 1024;
        var blocks = new nint[count];
        for (var i = 0; i < count; i++)
        {
            // malloc on this system; every page touched so it is resident.
            blocks[i] = Marshal.AllocHGlobal(block);
            for (var at = 0; at < block; at += 4096) Marshal.WriteByte(blocks[i], at, 1);
        }
        // A live block above them keeps the heap from shrinking at its top by itself.
        var pin = Marshal.AllocHGlobal(64);
        try
        {
            foreach (var b in blocks) Marshal.FreeHGlobal(b);
            var before = ResidentBytes();
            NativeHeap.Trim();
            var released = before - ResidentBytes();
            Assert.True(released >= block * count / 2, $"{released / 1024} KB of {block * count / 1024} KB freed went back to the system");
        }
        finally { Marshal.FreeHGlobal(pin); }
    }
}
