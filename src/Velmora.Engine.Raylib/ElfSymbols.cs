using System.Buffers.Binary;
using System.Text;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Reads function symbols from a 64-bit little-endian ELF shared object on disk: the full symbol table
/// (<c>.symtab</c>), which also lists the library's local functions, not only the exported ones. Every offset and
/// size is checked against the file before it is read; a file of any other shape gives a reason, never an exception.
/// </summary>
internal static class ElfSymbols
{
    /// <summary>A function of the file: its address relative to the load base, its size and where its bytes lie in the file.</summary>
    public readonly record struct Function(ulong Address, ulong Size, long FileOffset);

    private const int HeaderSize = 64, SectionHeaderSize = 64, ProgramHeaderSize = 56, SymbolSize = 24;
    private const uint SectionSymbolTable = 2, SegmentLoad = 1;
    private const byte SymbolFunction = 2;

    /// <summary>The functions named in <paramref name="names"/>; false, with <paramref name="problem"/>, when the file cannot say.</summary>
    public static bool TryRead(string path, IReadOnlyCollection<string> names, out Dictionary<string, Function> found, out string problem)
    {
        found = new Dictionary<string, Function>(StringComparer.Ordinal);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{Path.GetFileName(path)} cannot be read ({e.Message})";
            return false;
        }
        return TryRead(file, names, out found, out problem);
    }

    public static bool TryRead(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names, out Dictionary<string, Function> found, out string problem)
    {
        found = new Dictionary<string, Function>(StringComparer.Ordinal);
        problem = "";
        if (file.Length < HeaderSize || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F')
            return Fail("not an ELF file", out problem);
        if (file[4] != 2) return Fail("not a 64-bit ELF file", out problem);
        if (file[5] != 1) return Fail("not a little-endian ELF file", out problem);
        ushort machine = U16(file, 18);
        ushort expected = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture switch
        {
            System.Runtime.InteropServices.Architecture.X64 => 62,
            System.Runtime.InteropServices.Architecture.Arm64 => 183,
            _ => 0,
        };
        if (expected == 0 || machine != expected) return Fail($"built for machine {machine}, not this process's", out problem);

        ulong shoff = U64(file, 40);
        ushort shentsize = U16(file, 58), shnum = U16(file, 60);
        if (shentsize != SectionHeaderSize || shnum == 0 || !Fits(file, shoff, (ulong)shnum * SectionHeaderSize))
            return Fail("its section table lies outside the file", out problem);

        int symtab = -1;
        for (int i = 0; i < shnum; i++)
            if (U32(file, (int)shoff + i * SectionHeaderSize + 4) == SectionSymbolTable) { symtab = i; break; }
        if (symtab < 0) return Fail("it has no full symbol table (stripped)", out problem);

        int sh = (int)shoff + symtab * SectionHeaderSize;
        ulong symOffset = U64(file, sh + 24), symSize = U64(file, sh + 32), entSize = U64(file, sh + 56);
        uint link = U32(file, sh + 40);
        if (entSize != SymbolSize || !Fits(file, symOffset, symSize) || link >= shnum)
            return Fail("its symbol table lies outside the file", out problem);
        int st = (int)shoff + (int)link * SectionHeaderSize;
        ulong strOffset = U64(file, st + 24), strSize = U64(file, st + 32);
        if (!Fits(file, strOffset, strSize)) return Fail("its symbol names lie outside the file", out problem);

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var strings = file.Slice((int)strOffset, (int)strSize);
        for (ulong k = 0; k + SymbolSize <= symSize; k += SymbolSize)
        {
            int s = (int)(symOffset + k);
            uint nameAt = U32(file, s);
            byte info = file[s + 4];
            ushort section = U16(file, s + 6);
            ulong value = U64(file, s + 8), size = U64(file, s + 16);
            if ((info & 0xF) != SymbolFunction || section == 0 || size == 0 || nameAt >= strSize) continue;
            var rest = strings[(int)nameAt..];
            int end = rest.IndexOf((byte)0);
            if (end < 0) continue;
            var name = Encoding.ASCII.GetString(rest[..end]);
            if (!wanted.Contains(name)) continue;
            if (found.ContainsKey(name)) return Fail($"{name} is defined twice", out problem);
            if (!TryFileOffset(file, value, size, out long at)) return Fail($"{name} lies in no loaded part of the file", out problem);
            found[name] = new Function(value, size, at);
        }
        foreach (var name in wanted)
            if (!found.ContainsKey(name)) return Fail($"{name} is not in its symbol table", out problem);
        return true;
    }

    /// <summary>Where in the file the bytes of an address lie: inside a loaded segment, as far as the segment's file part goes.</summary>
    private static bool TryFileOffset(ReadOnlySpan<byte> file, ulong address, ulong size, out long at)
    {
        at = 0;
        if (!TryLoadSegments(file, out var segments)) return false;
        foreach (var (offset, vaddr, filesz) in segments)
        {
            if (address < vaddr || address - vaddr + size > filesz) continue;
            ulong o = offset + (address - vaddr);
            if (!Fits(file, o, size)) return false;
            at = (long)o;
            return true;
        }
        return false;
    }

    /// <summary>The address the first loaded segment asks for (0 for an ordinary shared object), and its file offset.</summary>
    public static bool TryFirstLoad(ReadOnlySpan<byte> file, out ulong vaddr, out ulong offset)
    {
        vaddr = offset = 0;
        if (!TryLoadSegments(file, out var segments) || segments.Count == 0) return false;
        (offset, vaddr, _) = segments[0];
        return true;
    }

    /// <summary>The loaded segments in file order: file offset, address and size in the file.</summary>
    private static bool TryLoadSegments(ReadOnlySpan<byte> file, out List<(ulong offset, ulong vaddr, ulong filesz)> segments)
    {
        segments = new();
        if (file.Length < HeaderSize) return false;
        ulong phoff = U64(file, 32);
        ushort phentsize = U16(file, 54), phnum = U16(file, 56);
        if (phentsize != ProgramHeaderSize || !Fits(file, phoff, (ulong)phnum * ProgramHeaderSize)) return false;
        for (int i = 0; i < phnum; i++)
        {
            int p = (int)phoff + i * ProgramHeaderSize;
            if (U32(file, p) == SegmentLoad) segments.Add((U64(file, p + 8), U64(file, p + 16), U64(file, p + 32)));
        }
        return true;
    }

    private static bool Fits(ReadOnlySpan<byte> file, ulong offset, ulong length) =>
        offset <= (ulong)file.Length && length <= (ulong)file.Length - offset && offset <= int.MaxValue;

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
