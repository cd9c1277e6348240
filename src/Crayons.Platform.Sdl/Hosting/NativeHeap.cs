using System.Runtime.InteropServices;

namespace Crayons.Platform.Sdl;

/// <summary>
/// The C heap the GPU driver allocates textures from. glibc serves a large block from its heap
/// once a block that size has been freed, and then keeps the freed memory; a software GPU's
/// textures come and go with every scene, so the heap would only grow. Large blocks are made to
/// come straight from the system and go back to it, and what is free is handed back after a
/// scene changes. Where the C library is not glibc this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    // not lower: the software GPU takes and frees 64 KB blocks for every frame it draws, and
    // each one mapped from the system costs a map, an unmap and a page fault per page
    private const int LargeBlock = 128 * 1024;

    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Blocks of 128 KB and more come from the system and go back to it when freed.</summary>
    public static void GiveLargeBlocksBack() => Call(() => mallopt(MmapThreshold, LargeBlock));

    /// <summary>Hands the free memory at the heap's top and in its free pages back to the system.</summary>
    public static void Trim() => Call(() => malloc_trim(0));

    private static void Call(Func<int> f)
    {
        if (_unavailable) return;
        try { f(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
