using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Hands memory the C heap no longer uses back to the OS. The GL driver (Mesa's software rasteriser above all)
/// and raylib free their buffers when a board or a scene goes, but glibc keeps the freed pages in its arenas,
/// so every new match left the process a few megabytes bigger: replaying one world board 13 times grew it
/// from 234 to 280 MB; trimming every few seconds kept it at 255–265 MB.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Blocks of this size and above get pages of their own, given back to the OS as soon as they are freed.</summary>
    public const int LargeBlock = 128 * 1024;

    // mallopt's parameter number for the size from which malloc maps blocks of their own (glibc's malloc.h).
    private const int MmapThreshold = -3;

    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Trims the C heap where that exists (glibc on Linux); does nothing elsewhere.</summary>
    public static void Trim()
    {
        if (unavailable) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) without malloc_trim: nothing to hand back this way.
            unavailable = true;
        }
    }

    /// <summary>
    /// Keeps large blocks (textures, meshes, sound buffers: <see cref="LargeBlock"/> and up) out of the main heap
    /// for the rest of the run. glibc raises that limit each time such a block is freed, up to 32 MB, so after the
    /// first board went every later texture and mesh buffer was carved out of the heap. A small block that outlives
    /// them pins the pages around it, and a long session grew the heap by tens of megabytes that trimming could not
    /// give back. Mapped on their own, they go back to the OS the moment the driver frees them. True when the C
    /// library took the setting.
    /// </summary>
    public static bool KeepLargeBlocksApart()
    {
        if (unavailable) return false;
        try
        {
            return MallOpt(MmapThreshold, LargeBlock) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
