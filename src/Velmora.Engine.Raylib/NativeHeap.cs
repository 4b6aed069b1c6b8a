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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
