/*
 * Checks that GlInfo.ClearAll resets colour, depth and stencil over a whole frame. The test fills
 * the three buffers with other values through raw GL calls, calls ClearAll, then reads the pixels
 * back and compares each one. Gl looks up the GL functions by name in the system library, and the
 * calls need the hidden window's context to be current.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Velmora.Window.Tests;

public class FrameClearTests
{
    /// <summary>
    /// Bits of the glClear mask, which can be combined; the constants below name pixel formats and
    /// types for glReadPixels.
    /// </summary>
    private const uint Colour = 0x4000, Depth = 0x0100, Stencil = 0x0400;
    private const uint StencilIndex = 0x1901, DepthComponent = 0x1902, Rgba = 0x1908, UnsignedByte = 0x1401, Float = 0x1406;

    /// <summary>
    /// Tries the library names in turn and returns the first address found, or throws when none of
    /// them exports the function.
    /// </summary>
    private static nint Gl(string name)
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" })
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, name, out var fn)) return fn;
        throw new InvalidOperationException($"{name} not found in the system GL library");
    }

    [DisplayFact]
    public unsafe void ClearAllResetsColourDepthAndStencilOfTheWholeFrame()
    {
        const int w = 96, h = 64;
        UiFrames.OpenHiddenWindow(w, h, "frame clear test");
        try
        {
            var clear = (delegate* unmanaged<uint, void>)Gl("glClear");
            var clearStencil = (delegate* unmanaged<int, void>)Gl("glClearStencil");
            var clearDepth = (delegate* unmanaged<double, void>)Gl("glClearDepth");
            var read = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Gl("glReadPixels");
            RL.BeginDrawing();
            // Leave something else in every buffer first: stencil 7, depth a quarter, colour white.
            clearStencil(7);
            clearDepth(0.25);
            Rlgl.ClearColor(255, 255, 255, 255);
            clear(Colour | Depth | Stencil);
            var stencil = new byte[w * h];
            fixed (byte* s = stencil) read(0, 0, w, h, StencilIndex, UnsignedByte, s);
            // Proves that the window has a stencil buffer and that it was dirtied; without this,
            // the zeros expected later could come from a clear that did nothing.
            Assert.All(stencil, v => Assert.Equal(7, v));
            // Clear values are GL state that outlasts the call, so 7 and 0.25 must be replaced
            // before ClearAll runs.
            clearStencil(0);
            clearDepth(1.0);

            Rlgl.ClearColor(10, 20, 30, 255);
            Assert.True(new GlInfo().ClearAll());
            var depth = new float[w * h];
            var colour = new byte[w * h * 4];
            // All reads come before EndDrawing, because swapping the buffers leaves the back
            // buffer's contents undefined.
            fixed (byte* s = stencil) read(0, 0, w, h, StencilIndex, UnsignedByte, s);
            fixed (float* d = depth) read(0, 0, w, h, DepthComponent, Float, d);
            fixed (byte* c = colour) read(0, 0, w, h, Rgba, UnsignedByte, c);
            RL.EndDrawing();
            Assert.All(stencil, v => Assert.Equal(0, v));
            Assert.All(depth, v => Assert.Equal(1f, v));
            // Four bytes per pixel, so pixel 5 starts at byte 20. Alpha is not compared.
            for (int i = 0; i < w * h; i++) Assert.Equal((10, 20, 30), (colour[i * 4], colour[i * 4 + 1], colour[i * 4 + 2]));
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
