/*
 * Tests the PNG reader and writer from three sides: reference images with known pixels, round
 * trips through Encode and Decode, and damaged or unsupported files. Broken files are assembled by
 * Header, Deflate, Chunks and Crc, with Build joining them for the common case of one header, one
 * data chunk and one end chunk. Because the builder writes correct lengths and checksums, a
 * rejection comes from the intended fault, and a separate test proves that a well-formed built
 * file decodes. The reader's contract is that bad input raises InvalidDataException or
 * NotSupportedException and nothing else.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Engine.Tests.Assets;

public class PngTests
{
    public static TheoryData<string> FixtureNames => new(PngFixtures.Files.Keys);

    [Theory]
    [MemberData(nameof(FixtureNames))]
    public void DecodesWhatImageMagickWrites(string name)
    {
        var (png, rgba) = PngFixtures.Files[name];
        var texture = Png.Decode(Convert.FromBase64String(png), name);
        var expected = Convert.FromBase64String(rgba);

        // 16-bit channels may round either way to 8 bits; ImageMagick truncates, this reader rounds to nearest.
        int tolerance = name.Contains("16") ? 1 : 0;
        // Four reference bytes per pixel; this also keeps the index arithmetic in the loops below
        // inside the reference array.
        Assert.Equal(expected.Length, texture.Width * texture.Height * 4);
        for (int row = 0; row < texture.Height; row++)
            for (int x = 0; x < texture.Width; x++)
            {
                // The reference runs top row first; textures keep row 0 at the bottom.
                var got = texture.pixels[(texture.Height - 1 - row) * texture.Width + x];
                int o = (row * texture.Width + x) * 4;
                // Bytes widen to int before the subtraction, so differences may be negative, and
                // the largest absolute one over the four channels is compared with the tolerance.
                int worst = new[] { got.r - expected[o], got.g - expected[o + 1], got.b - expected[o + 2], got.a - expected[o + 3] }.Max(Math.Abs);
                Assert.True(worst <= tolerance,
                    $"{name}: pixel ({x}, file row {row}) is {got}, expected ({expected[o]}, {expected[o + 1]}, {expected[o + 2]}, {expected[o + 3]})");
            }
    }

    [Fact]
    public void FileTopRowIsTheTexturesHighestRow()
    {
        // Three rows in the file, top to bottom: red, green, blue.
        var texture = Png.Decode(Convert.FromBase64String(PngFixtures.Files["stripes"].Png));
        Assert.Equal(Rgba.red, texture.GetPixel(0, 2));
        Assert.Equal(Rgba.green, texture.GetPixel(0, 1));
        Assert.Equal(Rgba.blue, texture.GetPixel(0, 0));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 33)]
    public void EncodeThenDecodeKeepsEveryPixel(int width, int height)
    {
        // The seed depends on the size (7 by 3 gives 7003), so the cases get different pixels yet
        // a failure repeats exactly.
        var random = new GameRandom(width * 1000 + height);
        var source = new Texture2D(width, height);
        for (int i = 0; i < source.pixels.Length; i++)
        {
            // One 32-bit draw fills all four channels, lowest byte first as red, so alpha varies
            // as well.
            uint v = random.NextUInt();
            source.pixels[i] = new Rgba32((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
        }
        source.pixels[0] = new Rgba32(1, 2, 3, 0); // colour under full transparency must survive too

        var bytes = Png.Encode(source);
        var back = Png.Decode(bytes);

        Assert.Equal((width, height), (back.Width, back.Height));
        Assert.Equal(source.pixels, back.pixels);
        // What we write must be readable as the plain RGBA8 layout other tools expect.
        Assert.Equal(8, bytes[24]);
        // The signature takes 8 bytes, the chunk length and type 8 more, and width and height
        // another 8. That puts bit depth at offset 24 and colour type at 25, where 6 means RGB
        // with alpha.
        Assert.Equal(6, bytes[25]);
    }

    public static TheoryData<string, byte[], Type> BrokenFiles()
    {
        // A valid file to cut and flip. Its header body ends at offset 29, so flipping byte 29
        // hits the header's checksum, and dropping the last 12 bytes removes exactly the empty end
        // chunk: length, type and checksum.
        var good = Png.Encode(new Texture2D(3, 2));
        // Every row starts with its filter byte, here 0 for none, so a row of three grey pixels
        // takes four bytes.
        var rows = new byte[] { 0, 1, 2, 3, 0, 4, 5, 6 }; // two rows of three grey pixels
        // InvalidDataException stands for damaged or contradictory files, NotSupportedException
        // for features or sizes the reader declines. The huge image also has far too little data,
        // so its size has to be judged before its data length for the expected type to come out.
        var data = new TheoryData<string, byte[], Type>
        {
            { "empty", [], typeof(InvalidDataException) },
            { "not a PNG", "GIF89a not a picture"u8.ToArray(), typeof(InvalidDataException) },
            { "signature only", good[..8], typeof(InvalidDataException) },
            { "cut inside the header", good[..20], typeof(InvalidDataException) },
            { "cut before the end chunk", good[..^12], typeof(InvalidDataException) },
            { "checksum wrong", Flip(good, 29), typeof(InvalidDataException) },
            { "zero width", Build(0, 2, 0, 8, 0, rows), typeof(InvalidDataException) },
            { "bad depth for RGB", Build(3, 2, 2, 4, 0, rows), typeof(InvalidDataException) },
            { "unknown colour type", Build(3, 2, 5, 8, 0, rows), typeof(InvalidDataException) },
            { "image data too short", Build(3, 2, 0, 8, 0, rows[..5]), typeof(InvalidDataException) },
            { "unknown row filter", Build(3, 2, 0, 8, 0, [9, 1, 2, 3, 0, 4, 5, 6]), typeof(InvalidDataException) },
            { "not zlib", Chunks(Header(3, 2, 0, 8, 0), ("IDAT", [1, 2, 3, 4, 5, 6]), ("IEND", [])), typeof(InvalidDataException) },
            { "palette without palette", Build(3, 2, 3, 8, 0, rows), typeof(InvalidDataException) },
            { "no header first", Chunks(("IDAT", Deflate(rows)), Header(3, 2, 0, 8, 0), ("IEND", [])), typeof(InvalidDataException) },
            { "interlaced", Build(3, 2, 0, 8, 1, rows), typeof(NotSupportedException) },
            { "absurdly large", Build(100_000, 100_000, 6, 8, 0, rows), typeof(NotSupportedException) },
            { "unknown critical chunk", Chunks(Header(3, 2, 0, 8, 0), ("ABCD", [1]), ("IDAT", Deflate(rows)), ("IEND", [])), typeof(NotSupportedException) },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenOrUnsupportedFilesFailWithAClearError(string why, byte[] file, Type expected)
    {
        // Assert.Throws wants exactly this type, not a derived one, so the two kinds of failure
        // cannot be confused.
        var error = Assert.Throws(expected, () => Png.Decode(file, "broken.png"));
        Assert.True(error.Message.Contains("broken.png"), $"{why}: the message should name the file: {error.Message}");
    }

    /// <summary>
    /// A lower-case first letter marks a chunk as ancillary, so teXt may be skipped, while the
    /// upper-case ABCD in the table above is critical and must stop the reader.
    /// </summary>
    [Fact]
    public void HandBuiltFileWithUnknownAncillaryChunksDecodes()
    {
        // Guards the builder used above: the same rows, well formed, read back as the grey values they hold.
        var file = Chunks(Header(3, 2, 0, 8, 0), ("teXt", "a\0b"u8.ToArray()), ("IDAT", Deflate([0, 10, 20, 30, 2, 1, 1, 1])), ("IEND", []));
        // The second row uses filter 2, which adds the byte above to each stored byte: 10 + 1, 20
        // + 1 and 30 + 1 give 11, 21 and 31. The last of these is the final pixel of the bottom
        // row, at index 2.
        var texture = Png.Decode(file);
        Assert.Equal(new Rgba32(10, 10, 10, 255), texture.pixels[3]);   // file row 0 is texture row 1
        Assert.Equal(new Rgba32(31, 31, 31, 255), texture.pixels[2]);   // "up" filter adds the row above
    }

    [Fact]
    public void NoCutOrFlippedByteEscapesAsAnythingButAClearError()
    {
        var file = Convert.FromBase64String(PngFixtures.Files["palette8-alpha"].Png);
        // Tries every proper prefix of the file, from no bytes at all up to one byte short.
        for (int cut = 0; cut < file.Length; cut++)
            AssertCleanFailureOrSuccess(file[..cut]);

        var random = new GameRandom(7);
        for (int i = 0; i < 2000; i++)
        {
            var copy = (byte[])file.Clone();
            // Starting at 8 leaves the signature intact, so damage gets past the first check. The
            // mask is never zero, so the chosen byte really changes.
            copy[random.Range(8, copy.Length)] ^= (byte)random.Range(1, 256);
            AssertCleanFailureOrSuccess(copy);
        }
    }

    private static void AssertCleanFailureOrSuccess(byte[] file)
    {
        // Decoding without error is accepted too, since some damage may go unnoticed; an exception
        // of any other type escapes and fails the test.
        try { Png.Decode(file); }
        catch (InvalidDataException) { }
        catch (NotSupportedException) { }
    }

    private static byte[] Flip(byte[] file, int index)
    {
        // Works on a copy because the table goes on using the same valid file for other rows.
        var copy = (byte[])file.Clone();
        copy[index] ^= 0x40;
        return copy;
    }

    private static (string, byte[]) Header(int width, int height, byte colourType, byte depth, byte interlace)
    {
        var body = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(body, width);
        BinaryPrimitives.WriteInt32BigEndian(body.AsSpan(4), height);
        // The header stores depth before colour type, the reverse of the parameter order. Bytes 10
        // and 11, the compression and filter methods, stay 0, the one value the format defines for
        // them.
        body[8] = depth; body[9] = colourType; body[12] = interlace;
        return ("IHDR", body);
    }

    private static byte[] Build(int width, int height, byte colourType, byte depth, byte interlace, byte[] rows) =>
        Chunks(Header(width, height, colourType, depth, interlace), ("IDAT", Deflate(rows)), ("IEND", []));

    private static byte[] Deflate(byte[] raw)
    {
        using var output = new MemoryStream();
        // The compressor must be disposed before the buffer is read, since that writes its
        // remaining data and the closing checksum.
        using (var z = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return output.ToArray();
    }

    /// <summary>A PNG file from chunks, each with a correct checksum, so only the chosen fault is present.</summary>
    private static byte[] Chunks(params (string Type, byte[] Body)[] chunks)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> word = stackalloc byte[4];
        foreach (var (type, body) in chunks)
        {
            // The length counts the body alone, not the type or checksum, and is big-endian like
            // the other numbers in the format.
            BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
            output.Write(word);
            // Type and body are joined in one array because the checksum covers both but not the
            // length. An empty end chunk thus still has a checksum over its four type bytes.
            var typeAndBody = new byte[4 + body.Length];
            System.Text.Encoding.ASCII.GetBytes(type, typeAndBody);
            body.CopyTo(typeAndBody, 4);
            output.Write(typeAndBody);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndBody));
            output.Write(word);
        }
        return output.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked out bit by bit: the register starts with all bits set
    /// and is inverted at the end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            // Negating the low bit gives a mask of all ones or all zeros, so the polynomial is
            // mixed in only when a 1 is shifted out. For instance 2 becomes 1, while 1 becomes
            // 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320 & (uint)-(int)(c & 1));
        }
        return ~c;
    }
}
