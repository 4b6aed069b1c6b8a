/*
 * Turns PNG bytes into a texture and a texture back into PNG bytes. Decoding first walks the
 * chunks, checking each checksum and gathering header, palette, transparency and compressed data.
 * Once the end chunk is seen it inflates everything, then undoes the row filters from the top
 * down, because a row may be stored as differences from the restored row above, and converts each
 * row to RGBA8. Encoding builds unfiltered rows, compresses them and wraps them in checksummed
 * chunks. Broken input raises InvalidDataException, while pictures the reader recognises but does
 * not handle raise NotSupportedException. Both directions share one checksum table, filled at type
 * initialisation and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Engine;

/// <summary>
/// Reads and writes PNG pictures without any native library.
/// Reads non-interlaced grey, grey+alpha, RGB, RGBA (8 and 16 bits) and palette/grey pictures of 1, 2, 4 or 8 bits,
/// honouring a transparency chunk; writes RGBA8. The file's top row becomes the texture's top row (row H−1),
/// because textures keep row 0 at the bottom.
/// </summary>
public static class Png
{
    /// <summary>Pictures larger than this are refused before anything is allocated: a hostile header must not take the memory.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// A null array becomes an empty span here, so it fails the signature check instead of raising
    /// a null error.
    /// </summary>
    public static Texture2D Decode(byte[] data, string name = "texture") => Decode(data.AsSpan(), name);

    /// <summary>
    /// Reads from the stream's current position to its end and leaves the stream open for the
    /// caller.
    /// </summary>
    public static Texture2D Decode(Stream stream, string name = "texture")
    {
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        // GetBuffer avoids a second copy, but the buffer can be longer than what was written,
        // hence the slice to Length.
        return Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), name);
    }

    public static Texture2D Decode(ReadOnlySpan<byte> data, string name = "texture")
    {
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException($"'{name}' is not a PNG file (the signature is missing).");

        Header? header = null;
        byte[]? palette = null;
        byte[]? transparency = null;
        // The image data is one zlib stream that may be split over several IDAT chunks at any
        // byte, so the bodies are joined here and inflated only after the walk.
        var compressed = new MemoryStream();
        bool sawEnd = false;

        int pos = Signature.Length;
        while (pos < data.Length)
        {
            // Twelve bytes are the smallest chunk: length, type and checksum of four bytes each
            // around an empty body. Passing this test also keeps the subtraction in the next
            // length check from going negative.
            if (data.Length - pos < 12) throw Corrupt(name, "a chunk is cut short");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The length is checked before it is cast or used to slice: with 20 bytes left, a body
            // of at most 8 fits.
            if (length > int.MaxValue || length > (uint)(data.Length - pos - 12)) throw Corrupt(name, "a chunk is cut short");
            var typeAndBody = data.Slice(pos + 4, 4 + (int)length);
            // The checksum follows the body and covers type and body but not the length field.
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (Crc32(typeAndBody) != storedCrc) throw Corrupt(name, $"the checksum of chunk '{ChunkName(typeAndBody)}' does not match");
            var type = typeAndBody[..4];
            var body = typeAndBody[4..];
            // Moves past the whole chunk before its content is handled, so no branch below has to
            // advance the position.
            pos += 12 + (int)length;

            if (header is null && !type.SequenceEqual("IHDR"u8)) throw Corrupt(name, "the header chunk does not come first");
            if (type.SequenceEqual("IHDR"u8))
            {
                if (header is not null) throw Corrupt(name, "there are two header chunks");
                header = ReadHeader(body, name);
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // Entries are three bytes each (red, green, blue), and an 8-bit index can reach at
                // most 256 of them.
                if (body.Length == 0 || body.Length % 3 != 0 || body.Length > 256 * 3) throw Corrupt(name, "the palette has a bad length");
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8)) transparency = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(body);
            else if (type.SequenceEqual("IEND"u8)) { sawEnd = true; break; }
            else if ((type[0] & 0x20) == 0)
                throw new NotSupportedException($"'{name}' holds the critical chunk '{ChunkName(typeAndBody)}', which this reader does not know.");
            // Other ancillary chunks (gamma, text, time, …) do not change the pixels we keep.
        }

        // A file holding nothing but the signature skips the loop and ends up here.
        if (header is not { } h) throw Corrupt(name, "the header chunk is missing");
        if (!sawEnd) throw Corrupt(name, "the end chunk is missing");
        if (compressed.Length == 0) throw Corrupt(name, "there is no image data");
        if (h.ColourType == 3 && palette is null) throw Corrupt(name, "a palette picture has no palette");

        // Samples per pixel for each colour type; a palette pixel is a single index. ReadHeader
        // has already refused other types, so the 0 is not reached.
        int channels = h.ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        int bitsPerPixel = channels * h.BitDepth;
        // Filters refer to the byte one whole pixel back, or one byte back when pixels are smaller
        // than a byte: 1-bit grey gives 1, 16-bit RGBA gives 8.
        int bytesPerPixel = Math.Max(1, bitsPerPixel / 8);
        // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2 bytes. The
        // arithmetic is long so that a wide row cannot overflow.
        long stride = ((long)h.Width * bitsPerPixel + 7) / 8;
        // Each row is preceded by one byte naming its filter.
        long rawLength = (stride + 1) * h.Height;
        if (rawLength > int.MaxValue) throw new NotSupportedException($"'{name}' is too large.");

        var raw = new byte[rawLength];
        Inflate(compressed, raw, name);

        var texture = new Texture2D(h.Width, h.Height, name);
        // Starts as zeros, which is what the filters must see above the first row. The two buffers
        // then trade places after each row, so this one holds the restored bytes of the row just
        // finished.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (int row = 0; row < h.Height; row++)
        {
            long start = row * (stride + 1);
            byte filter = raw[start];
            Array.Copy(raw, start + 1, current, 0, stride);
            // Must run before WriteRow, which expects real sample bytes, and it changes the buffer
            // in place.
            Unfilter(filter, current, previous, bytesPerPixel, name);
            // File rows run top to bottom; texture rows bottom to top.
            WriteRow(texture, h.Height - 1 - row, current, h, palette, transparency);
            (previous, current) = (current, previous);
        }
        return texture;
    }

    /// <summary>Writes the texture as an RGBA8 PNG, its top row (row H−1) first.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        int stride = w * 4;
        var raw = new byte[(long)(stride + 1) * h];
        for (int row = 0; row < h; row++)
        {
            int offset = row * (stride + 1);
            raw[offset] = 0; // no filter: the pictures are small, and decoders of every kind read it
            // Texture rows are stored bottom first, so file row 0 of a picture 3 high comes from
            // texture row 2.
            int source = (h - 1 - row) * w;
            for (int x = 0; x < w; x++)
            {
                var p = texture.pixels[source + x];
                int o = offset + 1 + x * 4;
                raw[o] = p.r; raw[o + 1] = p.g; raw[o + 2] = p.b; raw[o + 3] = p.a;
            }
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], h);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // not interlaced
        WriteChunk(output, "IHDR"u8, ihdr);

        using (var deflated = new MemoryStream())
        {
            // The compressor must be disposed before the buffer is read, because that writes out
            // the last block and the trailing checksum. leaveOpen keeps the memory stream usable,
            // since its Length is needed next.
            using (var z = new ZLibStream(deflated, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            WriteChunk(output, "IDAT"u8, deflated.GetBuffer().AsSpan(0, (int)deflated.Length));
        }
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    /// <summary>
    /// Built only by ReadHeader, so holders can rely on a positive size within MaxPixels and a
    /// valid pairing of depth and colour type.
    /// </summary>
    private readonly record struct Header(int Width, int Height, int BitDepth, int ColourType);

    private static Header ReadHeader(ReadOnlySpan<byte> body, string name)
    {
        if (body.Length != 13) throw Corrupt(name, "the header chunk has a bad length");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(body);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        int depth = body[8], colour = body[9];
        // The upper bounds let both values be cast to int at the end, and keep their product
        // within a long.
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue) throw Corrupt(name, "the picture has no size");
        // The limit itself is accepted: 8192 by 8192 is exactly MaxPixels.
        if ((long)width * height > MaxPixels) throw new NotSupportedException($"'{name}' is {width} by {height} pixels, more than this reader accepts.");
        bool valid = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!valid) throw Corrupt(name, $"colour type {colour} with {depth} bits is not a valid PNG combination");
        if (body[10] != 0 || body[11] != 0) throw Corrupt(name, "unknown compression or filter method");
        // Interlacing is valid PNG, so it is reported as unsupported, whereas any other non-zero
        // value counts as corruption.
        if (body[12] == 1) throw new NotSupportedException($"'{name}' is interlaced; save it without interlacing.");
        if (body[12] != 0) throw Corrupt(name, "unknown interlace method");
        return new Header((int)width, (int)height, depth, colour);
    }

    private static void Inflate(MemoryStream compressed, byte[] raw, string name)
    {
        // The chunk walk left the position at the end; without rewinding, the decompressor would
        // find no data.
        compressed.Position = 0;
        int filled = 0;
        try
        {
            // Disposing the decompressor closes the compressed stream too, so it cannot be read
            // again after this method.
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            // Read exactly the bytes the header promises; anything beyond is ignored, so a small file cannot inflate without bound.
            while (filled < raw.Length)
            {
                // A read may return fewer bytes than asked for, so only a result of 0 means the
                // data has ended.
                int n = z.Read(raw, filled, raw.Length - filled);
                if (n == 0) break;
                filled += n;
            }
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"'{name}' is not a valid PNG: the image data cannot be decompressed ({e.Message}).", e);
        }
        if (filled < raw.Length) throw Corrupt(name, "the image data is shorter than the picture's size");
    }

    /// <summary>
    /// Restores one row in place, left to right, so that line[i - bpp] is already a restored byte
    /// when it is used. Sums wrap at 256, as the format requires: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] above, int bpp, string name)
    {
        int n = line.Length;
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // The first pixel has no left neighbour and is stored as it is, so the loop starts
                // at the second.
                for (int i = bpp; i < n; i++) line[i] += line[i - bpp];
                break;
            case 2:
                for (int i = 0; i < n; i++) line[i] += above[i];
                break;
            case 3:
                // The two neighbours are added as ints before halving, so 255 and 254 average to
                // 254 without wrapping.
                for (int i = 0; i < n; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + above[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    // Predicts from left (a), above (b) and above left (c), taking whichever is
                    // nearest to a + b - c, with ties going to a, then b. With a = 10, b = 20, c =
                    // 12 the target is 18, the distances are 8, 2 and 6, and b is used.
                    int a = i >= bpp ? line[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw Corrupt(name, $"unknown row filter {filter}");
        }
    }

    /// <summary>
    /// Converts one restored row into texture row y, which the caller has already flipped. The
    /// meaning of trns depends on the colour type: one 16-bit grey, an alpha byte per palette
    /// entry, or three 16-bit channels. Types 4 and 6 carry their own alpha and ignore it.
    /// </summary>
    private static void WriteRow(Texture2D texture, int y, byte[] line, Header h, byte[]? palette, byte[]? trns)
    {
        var pixels = texture.pixels;
        int w = h.Width, depth = h.BitDepth, baseIndex = y * w;
        switch (h.ColourType)
        {
            case 0:
            {
                // Stretches small depths over the full range: at 4 bits the maximum is 15, so
                // sample 7 becomes 7 * 255 / 15 = 119.
                int maxValue = (1 << Math.Min(depth, 8)) - 1;
                // Samples are never negative, so -1 matches nothing when there is no transparent
                // colour. The key is compared with the raw sample, before scaling.
                int key = trns is { Length: >= 2 } ? BinaryPrimitives.ReadUInt16BigEndian(trns) : -1;
                for (int x = 0; x < w; x++)
                {
                    int sample = Sample(line, x, depth);
                    byte grey = depth == 16 ? To8(sample) : (byte)(sample * 255 / maxValue);
                    pixels[baseIndex + x] = new Rgba32(grey, grey, grey, sample == key ? (byte)0 : (byte)255);
                }
                break;
            }
            case 3:
            {
                // Decode has made sure that a picture of this type has a palette.
                int entries = palette!.Length / 3;
                for (int x = 0; x < w; x++)
                {
                    int index = Sample(line, x, depth);
                    // An index past the palette is a broken file; show it black rather than read past the table.
                    if (index >= entries) { pixels[baseIndex + x] = new Rgba32(0, 0, 0, 255); continue; }
                    // The transparency table may be shorter than the palette; entries beyond its
                    // end are opaque.
                    byte alpha = trns is not null && index < trns.Length ? trns[index] : (byte)255;
                    pixels[baseIndex + x] = new Rgba32(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], alpha);
                }
                break;
            }
            case 2:
            {
                int step = depth / 8;
                int kr = -1, kg = -1, kb = -1;
                if (trns is { Length: >= 6 })
                {
                    kr = BinaryPrimitives.ReadUInt16BigEndian(trns);
                    kg = BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2));
                    kb = BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4));
                }
                for (int x = 0; x < w; x++)
                {
                    int o = x * 3 * step;
                    // Channels keep their full width until the key is compared, because distinct
                    // 16-bit colours can share the same 8-bit result.
                    int r = Wide(line, o, step), g = Wide(line, o + step, step), b = Wide(line, o + 2 * step, step);
                    byte alpha = r == kr && g == kg && b == kb ? (byte)0 : (byte)255;
                    pixels[baseIndex + x] = step == 2 ? new Rgba32(To8(r), To8(g), To8(b), alpha) : new Rgba32((byte)r, (byte)g, (byte)b, alpha);
                }
                break;
            }
            case 4:
            {
                int step = depth / 8;
                for (int x = 0; x < w; x++)
                {
                    int o = x * 2 * step;
                    byte grey = (byte)Channel(line, o, step);
                    pixels[baseIndex + x] = new Rgba32(grey, grey, grey, (byte)Channel(line, o + step, step));
                }
                break;
            }
            default: // 6
            {
                int step = depth / 8;
                for (int x = 0; x < w; x++)
                {
                    int o = x * 4 * step;
                    pixels[baseIndex + x] = new Rgba32((byte)Channel(line, o, step), (byte)Channel(line, o + step, step),
                        (byte)Channel(line, o + 2 * step, step), (byte)Channel(line, o + 3 * step, step));
                }
                break;
            }
        }
    }

    /// <summary>Sample x of a grey or palette row of 1, 2, 4, 8 or 16 bits.</summary>
    private static int Sample(byte[] line, int x, int depth)
    {
        switch (depth)
        {
            case 8: return line[x];
            case 16: return (line[x * 2] << 8) | line[x * 2 + 1];
            default:
                int perByte = 8 / depth;
                // Small samples are packed from the high bits down. At 2 bits, x = 5 is the second
                // sample of byte 1, so the shift is 8 - 2 * 2 = 4.
                int shift = 8 - depth * (x % perByte + 1);
                return (line[x / perByte] >> shift) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Unlike Channel, keeps all 16 bits, for comparing with a transparent colour.
    /// </summary>
    private static int Wide(byte[] line, int o, int step) => step == 2 ? (line[o] << 8) | line[o + 1] : line[o];

    /// <summary>A channel of 8 or 16 bits as 0..255, rounding 16-bit values to the nearest step.</summary>
    private static int Channel(byte[] line, int o, int step) => step == 2 ? To8((line[o] << 8) | line[o + 1]) : line[o];

    /// <summary>
    /// Adding half the divisor rounds to nearest: 128 gives 0 and 129 gives 1. The largest product,
    /// 65535 * 255, fits in an int.
    /// </summary>
    private static byte To8(int sample16) => (byte)((sample16 * 255 + 32767) / 65535);

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        output.Write(word);
        // Type and body are joined because the checksum runs over both, while the length written
        // before them counts the body alone.
        var typeAndBody = new byte[4 + body.Length];
        type.CopyTo(typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        output.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeAndBody));
        output.Write(word);
    }

    private static readonly uint[] crcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte value through eight steps of the reflected CRC-32 polynomial, low bit
            // first. For n = 128, seven shifts leave 1 and the eighth step yields the polynomial
            // itself.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Standard CRC-32, used both to verify chunks and to write them, with all bits set at the
    /// start and inverted at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Reads only the first four bytes. Unprintable ones become '?', since the name goes into error
    /// messages.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> typeAndBody)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++) chars[i] = typeAndBody[i] is >= 32 and < 127 ? (char)typeAndBody[i] : '?';
        return new string(chars);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw" themselves and the
    /// compiler knows that the path ends there.
    /// </summary>
    private static InvalidDataException Corrupt(string name, string why) => new($"'{name}' is not a valid PNG: {why}.");
}
