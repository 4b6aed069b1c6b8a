using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>What the GL driver of a window's context says about itself, and a flush of its queue; the window owns one.</summary>
public sealed class GlInfo
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    /// <summary>The renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name…), or null if it cannot be read.</summary>
    public string? Renderer => Read(GlRenderer);
    public string? Vendor => Read(GlVendor);
    public string? Version => Read(GlVersion);

    /// <summary>Mesa's CPU rasterisers: every multisampled pixel costs real CPU time there.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase));

    private unsafe string? Read(uint name)
    {
        // Raylib does not hand out glGetString, so it is looked up in the system GL library, which the
        // window's context already loaded. Any failure just means "unknown".
        try
        {
            var fn = Lookup();
            if (fn == 0) return null;
            var p = ((delegate* unmanaged<uint, byte*>)fn)(name);
            return p is null ? null : Marshal.PtrToStringUTF8((nint)p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private nint cached = -1, flush = -1, clear = -1;

    /// <summary>
    /// Hands everything drawn so far to the driver to rasterise now. A software rasteriser otherwise keeps
    /// every triangle of the frame binned in memory until the frame is shown.
    /// </summary>
    public unsafe void Flush()
    {
        if (flush == -1) flush = Export("glFlush");
        if (flush != 0) ((delegate* unmanaged<void>)flush)();
    }

    /// <summary>
    /// Clears colour, depth and stencil of the current target together, to the clear colour set before.
    /// A software rasteriser clears a depth buffer that has stencil bits by reading every texel back to keep
    /// the stencil, unless the stencil is cleared too; nothing here keeps stencil from one frame to the next.
    /// False when the GL library cannot be reached (the caller then clears another way).
    /// </summary>
    public bool ClearAll() => Clear(Colour | Depth | Stencil);

    /// <summary>Clears depth and stencil only, for a frame whose every pixel gets painted anyway; false as <see cref="ClearAll"/>.</summary>
    public bool ClearDepthAndStencil() => Clear(Depth | Stencil);

    private const uint Colour = 0x4000, Depth = 0x0100, Stencil = 0x0400;

    private unsafe bool Clear(uint buffers)
    {
        if (clear == -1) clear = Export("glClear");
        if (clear == 0) return false;
        ((delegate* unmanaged<uint, void>)clear)(buffers);
        return true;
    }

    private nint Export(string name) => Lookup() == 0 ? 0 : SystemExport(name);

    /// <summary>A GL entry point raylib does not hand out, from the system GL library the window's context loaded; 0 when it cannot be found.</summary>
    internal static nint SystemExport(string name)
    {
        foreach (var n in OperatingSystem.IsWindows() ? ["opengl32.dll"] : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" })
            if (NativeLibrary.TryLoad(n, out var lib) && NativeLibrary.TryGetExport(lib, name, out var fn)) return fn;
        return 0;
    }

    private nint Lookup()
    {
        if (cached != -1) return cached;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, out var lib) && NativeLibrary.TryGetExport(lib, "glGetString", out var fn))
                return cached = fn;
        return cached = 0;
    }
}
