using System.Runtime.InteropServices;

namespace TileCascade.Desktop;

/// <summary>
/// Keeps the C heap from creeping over a long session in the window. Raylib and the software
/// renderer take and give back large blocks at every change of level: the screen read back for the
/// transition, the hills' vertex buffers, the screen effects' images. glibc maps such a block on
/// its own at first, but once one is freed it raises its threshold and carves the next ones from
/// the heap, where small allocations settle in the holes they leave; the heap then grew by some
/// megabytes at each of the first restarts from a checkpoint and kept them. Held at its starting
/// value, every large block is mapped and unmapped whole.
/// </summary>
static partial class NativeHeap
{
    // glibc's mallopt parameters.
    const int M_TRIM_THRESHOLD = -1;
    const int M_MMAP_THRESHOLD = -3;
    // The default, before glibc starts moving it.
    const int MAP_FROM = 128 * 1024;
    // With the threshold set, glibc also stops moving the point above which it hands the heap's
    // free top back, and left at its default the heap swung by some twenty megabytes as the
    // renderer drew: handing that back only to fault it in again is work for nothing. This is the
    // most glibc itself would let it reach.
    const int TRIM_FROM = 64 * 1024 * 1024;

    public static void HoldLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            // Setting the threshold at all is what stops glibc from raising it.
            _ = mallopt(M_MMAP_THRESHOLD, MAP_FROM);
            _ = mallopt(M_TRIM_THRESHOLD, TRIM_FROM);
        }
        catch (EntryPointNotFoundException)
        {
            // Another C library (musl): its allocator maps large blocks anyway.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
