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
        // Blocks below glibc's mmap threshold, each held in place by a small live one after it, as the
        // GL driver leaves them: freed, they stay resident inside the heap, whichever arena it is.
        const int block = 64 * 1024, count = 512;
        var blocks = new nint[count];
        var pins = new nint[count];
        try
        {
            for (var i = 0; i < count; i++)
            {
                // malloc on this system; every page touched so it is resident.
                blocks[i] = Marshal.AllocHGlobal(block);
                for (var at = 0; at < block; at += 4096) Marshal.WriteByte(blocks[i], at, 1);
                pins[i] = Marshal.AllocHGlobal(64);
            }
            foreach (var b in blocks) Marshal.FreeHGlobal(b);
            var before = ResidentBytes();
            NativeHeap.Trim();
            var released = before - ResidentBytes();
            Assert.True(released >= block * count / 2, $"{released / 1024} KB of {block * count / 1024} KB freed went back to the system");
        }
        finally
        {
            foreach (var p in pins) Marshal.FreeHGlobal(p);
        }
    }
}
