/*
 * Checks the lookup of GLFW functions in the shipped raylib library, first on the file as shipped,
 * then on copies damaged in memory, and last in a live window. The damage helpers change or cut
 * one part of the ELF bytes, and the lookup must answer each copy with a reason instead of an
 * exception. The live test runs a window whose hook is either switched off beforehand or displaced
 * at frame 5, taps a key through xdotool, and compares the count and the log. It sets a static
 * switch on the hook before the window opens and clears it afterwards.
 */
using System.Diagnostics;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Window.Tests;

/// <summary>
/// The input hook finds GLFW's setters in raylib's library by its symbol table and checks each step; any check that
/// fails leaves the window on polled edges, with the tapped keys still taken from raylib's queue.
/// </summary>
public class InputHookTests
{
    private static string ShippedLibrary => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    /// <summary>
    /// The names every lookup asks for; their order does not matter, as the test sorts both sides
    /// before comparing.
    /// </summary>
    private static readonly string[] Setters = [GlfwEventHook.SetMouse, GlfwEventHook.SetKey, GlfwEventHook.SetClose, GlfwEventHook.CurrentContext];

    [Fact]
    public void TheShippedLibraryNamesGlfwsSettersAmongItsLocalFunctions()
    {
        // The library path is the linux-x64 one, so on any other platform the test returns early
        // and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture != System.Runtime.InteropServices.Architecture.X64) return;
        Assert.True(ElfSymbols.TryRead(ShippedLibrary, Setters, out var found, out var problem), problem);
        Assert.Equal(Setters.Order(), found.Keys.Order());
        var bytes = File.ReadAllBytes(ShippedLibrary);
        foreach (var f in found.Values)
        {
            // The size must be nonzero and at most 4096 bytes. The offset starts at 64, the length
            // of a 64-bit ELF header, and its upper bound keeps the whole function body inside the
            // file.
            Assert.InRange(f.Size, 1UL, 4096UL);
            Assert.InRange(f.FileOffset, 64L, bytes.Length - (long)f.Size);
        }
        Assert.NotEqual(found[GlfwEventHook.SetMouse].Address, found[GlfwEventHook.SetKey].Address);
    }

    /// <summary>
    /// Each row holds a label, the damage done to the library's bytes, and the start of the
    /// expected reason. The patched offsets are ELF header fields: byte 4 is the class (1 is
    /// 32-bit), byte 5 the byte order (2 is big-endian), 18 the machine and 40 the section table's
    /// offset.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Broken => new()
    {
        { "empty", _ => [], "not an ELF file" },
        { "a text file", _ => "#!/bin/sh\necho hello\n"u8.ToArray(), "not an ELF file" },
        { "32-bit", b => Patched(b, 4, 1), "not a 64-bit ELF file" },
        { "big-endian", b => Patched(b, 5, 2), "not a little-endian ELF file" },
        { "another machine", b => Patched(b, 18, 40), "built for machine 40" },
        { "cut after the header", b => b[..64], "its section table lies outside the file" },
        { "section table pointing past the end", b => PatchedLong(b, 40, (ulong)b.Length + 10), "its section table lies outside the file" },
        { "no symbol table (stripped)", StripSymbolTable, "it has no full symbol table (stripped)" },
        { "a setter renamed", b => Renamed(b, "glfwSetKeyCallback", "glfwSetKeyCallbacX"), "glfwSetKeyCallback is not in its symbol table" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ALibraryOfAnyOtherShapeGivesAReasonAndNeverThrows(string what, Func<byte[], byte[]> damage, string reason)
    {
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture != System.Runtime.InteropServices.Architecture.X64) return;
        var bytes = damage(File.ReadAllBytes(ShippedLibrary));
        Assert.False(ElfSymbols.TryRead(bytes, Setters, out var found, out var problem), what);
        // Only the start is compared, so the message may go on with further detail.
        Assert.StartsWith(reason, problem);
    }

    private static byte[] Patched(byte[] b, int at, byte value)
    {
        var c = (byte[])b.Clone();
        c[at] = value;
        return c;
    }

    private static byte[] PatchedLong(byte[] b, int at, ulong value)
    {
        var c = (byte[])b.Clone();
        // Writes in the machine's own byte order, which matches the little-endian library on the
        // x64 machines this runs on.
        BitConverter.TryWriteBytes(c.AsSpan(at, 8), value);
        return c;
    }

    /// <summary>The full symbol table's section marked as an empty one, as strip leaves a library.</summary>
    private static byte[] StripSymbolTable(byte[] b)
    {
        var c = (byte[])b.Clone();
        long shoff = BitConverter.ToInt64(c, 40);
        int shnum = BitConverter.ToUInt16(c, 60);
        for (int i = 0; i < shnum; i++)
        {
            // Section headers are 64 bytes each with the type 4 bytes in: with a table at 1000,
            // section 3 has its type at 1000 + 192 + 4 = 1196. Type 2 is the full symbol table and
            // 8 a section without bytes in the file.
            int type = (int)shoff + i * 64 + 4;
            if (BitConverter.ToUInt32(c, type) == 2) BitConverter.TryWriteBytes(c.AsSpan(type, 4), 8u);
        }
        return c;
    }

    private static byte[] Renamed(byte[] b, string from, string to)
    {
        var c = (byte[])b.Clone();
        // The closing zero byte keeps longer names that merely begin with this one from matching.
        var name = System.Text.Encoding.ASCII.GetBytes(from + "\0");
        var span = c.AsSpan();
        for (int at = span.IndexOf(name); at >= 0; at = span.IndexOf(name))
        {
            // The new name must be as long as the old one, or it would overwrite the zero byte or
            // leave old letters behind.
            System.Text.Encoding.ASCII.GetBytes(to).CopyTo(span[at..]);
            span = span[(at + 1)..];
        }
        return c;
    }

    private sealed class KeyCounter : Component
    {
        public int Presses;
        protected override void OnUpdate()
        {
            if (World.Input.GetKeyDown(Key.Z)) Presses++;
        }
    }

    private static void Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true })!;
        // Called from the frame callback, this wait holds up the next frame, so the press and
        // release both arrive between two frames.
        p.WaitForExit(10_000);
    }

    /// <summary>
    /// Forced off, or pushed out by another registration of the key callback: one log line says so, and a key
    /// tapped inside one frame still counts once, from raylib's queue of pressed keys.
    /// </summary>
    [XdotoolTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutTheHookATappedKeyStillCountsAndOneLineSaysWhy(bool forced)
    {
        var world = new World();
        var counter = world.CreateObject("keys").AddComponent<KeyCounter>();
        string title = "velmora hook " + (forced ? "off" : "replaced");
        // Has to be set before the window opens; being static, it would reach later tests if the
        // finally block did not clear it.
        GlfwEventHook.ForceFallback = forced;
        try
        {
            List<(LogLevel level, string line)> lines;
            using (Log.Capture(out lines))
            {
                using var host = new WindowHost(new WindowHostOptions { Width = 480, Height = 270, Title = title, MaxFrames = 70, Msaa = MsaaMode.Off, FixedDeltaTime = 1f / 60f });
                Assert.True(host.Open());
                Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
                world.Input = host.Input;
                Assert.Equal(!forced, host.Input.TakesEvents);
                nint replaced = 0;
                host.FrameDrawn += frame =>
                {
                    // raylib's key callback is registered again over ours: the hook must notice, not lose every edge.
                    if (frame == 5 && !forced) replaced = GlfwEventHook.RegisterRaylibKeyCallbackAgainForTest();
                    // Fifteen frames after the displacement, the pointer goes to the middle of the
                    // 480 by 270 window and the key is tapped; 50 frames remain to count it.
                    if (frame == 20) Xdotool($"search --name \"^{title}$\" mousemove --window %1 240 135 key z");
                };
                Assert.True(host.Run(world));
                Assert.False(host.Input.TakesEvents);
                if (!forced) Assert.NotEqual(0, replaced);
            }
            // Zero would mean a lost tap, two a tap counted twice.
            Assert.Equal(1, counter.Presses);
            var said = lines.Where(l => l.line.StartsWith("Input: ", StringComparison.Ordinal)).Select(l => l.line).ToList();
            Assert.Equal(forced ? ["Input: presses and releases are read once per frame (switched off)."]
                : ["Input: presses and releases are taken as events.", "Input: another key callback was registered; presses and releases are read once per frame from now on."], said);
        }
        finally
        {
            GlfwEventHook.ForceFallback = false;
        }
    }
}

/// <summary>An xdotool window test with cases.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Takes its skip reason from the fact attribute, so both kinds of test are skipped under the
    /// same conditions.
    /// </summary>
    public XdotoolTheoryAttribute() => Skip = new XdotoolFactAttribute().Skip;
}
