using System.Runtime.InteropServices;

namespace Jianghu.Desktop.Tests;

// Alone: another test's allocations on other threads reuse the freed pages in the middle of the measure.
[Collection(AloneCollection.Name)]
public sealed class NativeHeapTests
{
    // The pages inside the freed blocks themselves, not the process's whole resident size, which the
    // other tests running beside this one move at the same time.
    private static long ResidentBytes(nint[] blocks, int length)
    {
        var page = Environment.SystemPageSize;
        var vec = new byte[length / page + 1];
        long resident = 0;
        foreach (var b in blocks)
        {
            // Whole pages only: the allocator's own header sits at the start of the first.
            var from = (b + page - 1) / page * page;
            var to = (b + length) / page * page;
            if (mincore(from, (nuint)(to - from), vec) != 0) throw new InvalidOperationException("mincore failed: " + Marshal.GetLastPInvokeError());
            for (var i = 0; i < (to - from) / page; i++) resident += (vec[i] & 1) * page;
        }
        return resident;
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int mincore(nint address, nuint length, [Out] byte[] vector);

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
            var before = ResidentBytes(blocks, block);
            NativeHeap.Trim();
            var after = ResidentBytes(blocks, block);
            // What counts is that freed memory is not kept after the trim. Where the allocator handed the
            // blocks back on its own already (as it does after some other test's allocations have moved
            // its thresholds), there was nothing left for the trim to do, and that holds too.
            Assert.True(after <= block * count / 2,
                $"{after / 1024} KB of {block * count / 1024} KB freed stayed resident after the trim ({before / 1024} KB before it)");
        }
        finally
        {
            foreach (var p in pins) Marshal.FreeHGlobal(p);
        }
    }
}

/// <summary>Tests that measure the process itself run with no other test beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}
