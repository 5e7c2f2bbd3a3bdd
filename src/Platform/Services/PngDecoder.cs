/*
 * Decode walks the file's chunks, gathering header, palette, transparency and compressed data, and
 * checks the header values before it allocates by them. Inflate then unpacks exactly the number of
 * bytes the header implies. Unfilter restores the row bytes in place, and Expand turns them into
 * RGBA, so the two must run in that order on the same buffer. A plain picture takes one such
 * round; an interlaced one takes a round for each non-empty pass, all writing into one output
 * array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ZombieSiege.Platform;

/// <summary>
/// Decodes PNG pictures to RGBA: grey, grey + alpha, RGB, RGBA (8 and 16 bits), palette and grey of
/// 1, 2, 4 or 8 bits with transparency, plain or interlaced. Anything else is refused with
/// <see cref="InvalidDataException"/>; sizes are capped so a small file cannot ask for huge memory.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Largest width or height accepted, pixels.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// The length test comes first because slicing fewer than 8 bytes would throw.
    /// </summary>
    public static bool LooksLikePng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    public static PictureData Decode(byte[] data)
    {
        if (!LooksLikePng(data)) throw new InvalidDataException("not a PNG file");
        int pos = 8;
        // Colour starts at -1, which matches no colour type, so a tRNS chunk met before the header
        // is ignored.
        int width = 0, height = 0, depth = 0, colour = -1, interlace = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        int[]? keyColour = null; // grey or RGB sample values that are transparent
        using var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        // Fewer than 8 bytes left cannot hold a length and a type, so the walk ends there. A
        // missing IEND is not an error by itself.
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // A length with its top bit set reads as negative. The sum is done in long, so a huge
            // length cannot wrap round and pass the test.
            if (len < 0 || pos + 12L + len > data.Length) throw new InvalidDataException("truncated chunk");
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            // Besides the body, a chunk has 4 bytes of length, 4 of type and 4 of CRC, 12 in all.
            // Types without a case below are passed over by this step.
            pos += 12 + len;
            switch (type)
            {
                case "IHDR":
                    // Guards the fixed reads below, the last of which is body[12].
                    if (len < 13) throw new InvalidDataException("bad header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    colour = body[9];
                    if (body[10] != 0 || body[11] != 0) throw new InvalidDataException("unknown compression or filter");
                    interlace = body[12];
                    sawHeader = true;
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // The meaning of this chunk depends on the colour type, so the header must
                    // already have been read: one alpha per palette entry, or a single grey or RGB
                    // value that is transparent.
                    if (colour == 3) paletteAlpha = body.ToArray();
                    else if (colour == 0 && len >= 2) keyColour = new int[] { BinaryPrimitives.ReadUInt16BigEndian(body) };
                    else if (colour == 2 && len >= 6)
                        keyColour = new int[] { BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..]) };
                    break;
                case "IDAT":
                    // The compressed data may be split over several chunks at any byte; only their
                    // joined contents form one zlib stream.
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            if (sawEnd) break;
        }
        if (!sawHeader) throw new InvalidDataException("no header");
        // Also keeps later int arithmetic in range: 4096 × 4096 × 4 is 67,108,864 bytes.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException($"picture size {width}×{height} out of range");
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colour} unknown") };
        // Expand relies on this: only grey and palette pictures may have samples smaller than a
        // byte, so the other colour types can be read with High.
        bool depthOk = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (!depthOk) throw new InvalidDataException($"bit depth {depth} not allowed for colour type {colour}");
        if (colour == 3 && (palette == null || palette.Length < 3)) throw new InvalidDataException("palette missing");
        if (interlace > 1) throw new InvalidDataException("unknown interlace method");

        int bitsPerPixel = channels * depth;
        // The distance the row filters look back. Pixels smaller than a byte use 1; 16-bit RGB has
        // 48 bits and gives 6.
        int bytesPerPixel = Math.Max(1, bitsPerPixel / 8);
        // Each row carries one filter byte ahead of its pixels. A 10-pixel row at 1 bit needs 2
        // bytes, so it takes 3 in the stream.
        long expected = interlace == 0 ? height * (1L + RowBytes(width, bitsPerPixel)) : Adam7Size(width, height, bitsPerPixel);
        var raw = Inflate(idat.ToArray(), expected);

        var rgba = new byte[width * height * 4];
        var ctx = new PixelContext(colour, depth, palette, paletteAlpha, keyColour);
        if (interlace == 0)
        {
            Unfilter(raw, 0, width, height, bitsPerPixel, bytesPerPixel);
            Expand(raw, 0, width, height, bitsPerPixel, ctx, rgba, width, 0, 0, 1, 1);
        }
        else
        {
            int offset = 0;
            for (int pass = 0; pass < 7; pass++)
            {
                var (x0, y0, dx, dy) = Passes[pass];
                // Rounds up the number of columns and rows this pass covers. With x0 = 4 and dx =
                // 8, a width of 5 gives (5 - 4 + 7) / 8 = 1 and a width of 4 gives 0.
                int pw = (width - x0 + dx - 1) / dx, ph = (height - y0 + dy - 1) / dy;
                // An empty pass has no bytes in the stream, not even filter bytes, so the offset
                // must stay put. Adam7Size leaves out the same passes.
                if (pw <= 0 || ph <= 0) continue;
                Unfilter(raw, offset, pw, ph, bitsPerPixel, bytesPerPixel);
                Expand(raw, offset, pw, ph, bitsPerPixel, ctx, rgba, width, x0, y0, dx, dy);
                offset += ph * (1 + RowBytes(pw, bitsPerPixel));
            }
        }
        return new PictureData(width, height, rgba);
    }

    /// <summary>
    /// The seven Adam7 passes in stream order: first column and row, then the steps between them.
    /// Together they cover each pixel once.
    /// </summary>
    private static readonly (int x0, int y0, int dx, int dy)[] Passes =
        { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) };

    /// <summary>
    /// Rows are padded to whole bytes, hence the rounding up.
    /// </summary>
    private static int RowBytes(int width, int bitsPerPixel) => (int)((width * (long)bitsPerPixel + 7) / 8);

    private static long Adam7Size(int width, int height, int bpp)
    {
        long total = 0;
        foreach (var (x0, y0, dx, dy) in Passes)
        {
            int pw = (width - x0 + dx - 1) / dx, ph = (height - y0 + dy - 1) / dy;
            if (pw > 0 && ph > 0) total += ph * (1L + RowBytes(pw, bpp));
        }
        return total;
    }

    private static byte[] Inflate(byte[] compressed, long expected)
    {
        // The buffer is sized from the checked header, not from the compressed data; output beyond
        // that size is never read.
        var output = new byte[expected];
        try
        {
            using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
            int got = 0;
            while (got < output.Length)
            {
                // One read may return fewer bytes than asked for, so it repeats until the buffer
                // is full or the stream ends.
                int n = z.Read(output, got, output.Length - got);
                if (n == 0) break;
                got += n;
            }
            if (got < output.Length) throw new InvalidDataException("image data too short");
        }
        catch (IOException e) { throw new InvalidDataException("image data unreadable: " + e.Message); }
        return output;
    }

    /// <summary>
    /// Undoes the row filters in place. Rows go top down and bytes left to right, because each byte
    /// is rebuilt from neighbours that must already be restored.
    /// </summary>
    private static void Unfilter(byte[] raw, int offset, int width, int height, int bpp, int bytesPerPixel)
    {
        int stride = RowBytes(width, bpp);
        for (int y = 0; y < height; y++)
        {
            int row = offset + y * (stride + 1);
            int filter = raw[row];
            int cur = row + 1;
            // Row minus stride skips the previous row's filter byte: with a stride of 2, the
            // second row starts at 3 and the previous bytes at 1. The first row of each pass has
            // nothing above it and uses zeros.
            int prev = y == 0 ? -1 : row - stride; // start of the previous row's bytes
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bytesPerPixel ? raw[cur + i - bytesPerPixel] : 0;
                int b = prev >= 0 ? raw[prev + i] : 0;
                int c = prev >= 0 && i >= bytesPerPixel ? raw[prev + i - bytesPerPixel] : 0;
                int x = raw[cur + i];
                // Sums wrap at 256, as the filters expect: 250 + 10 gives 4. The average is taken
                // in int first, so 200 and 100 give 150.
                raw[cur + i] = filter switch
                {
                    0 => (byte)x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + ((a + b) >> 1)),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
            }
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper left lies nearest to a + b - c, with ties going in
    /// that order. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the
    /// result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private sealed record PixelContext(int Colour, int Depth, byte[]? Palette, byte[]? PaletteAlpha, int[]? Key);

    /// <summary>
    /// Writes one pass into the full picture: width and height are the pass's own, while fullWidth
    /// is the output's row length. A plain picture uses start 0 and step 1.
    /// </summary>
    private static void Expand(byte[] raw, int offset, int width, int height, int bpp, PixelContext ctx,
        byte[] rgba, int fullWidth, int x0, int y0, int dx, int dy)
    {
        int stride = RowBytes(width, bpp);
        int depth = ctx.Depth;
        int maxSample = (1 << Math.Min(depth, 8)) - 1;
        for (int y = 0; y < height; y++)
        {
            int row = offset + y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                byte r, g, b, a = 255;
                switch (ctx.Colour)
                {
                    case 0:
                    {
                        int v = Sample(raw, row, x, depth, 0, 1);
                        // Small samples are stretched to the full range: at 2 bits the maximum is
                        // 3, so 2 becomes 2 × 255 / 3 = 170. For 16 bits the high byte is kept.
                        r = g = b = depth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / maxSample);
                        if (ctx.Key != null && v == ctx.Key[0]) a = 0;
                        break;
                    }
                    case 3:
                    {
                        int i = Sample(raw, row, x, depth, 0, 1);
                        var pal = ctx.Palette!;
                        // Testing the last of the three bytes also refuses an index into an
                        // incomplete final entry.
                        if (i * 3 + 2 >= pal.Length) throw new InvalidDataException("palette index out of range");
                        r = pal[i * 3]; g = pal[i * 3 + 1]; b = pal[i * 3 + 2];
                        // The alpha list may be shorter than the palette; entries past its end
                        // stay opaque.
                        if (ctx.PaletteAlpha != null && i < ctx.PaletteAlpha.Length) a = ctx.PaletteAlpha[i];
                        break;
                    }
                    case 4:
                    {
                        r = g = b = High(raw, row, x, depth, 0, 2);
                        a = High(raw, row, x, depth, 1, 2);
                        break;
                    }
                    case 2:
                    {
                        // The key is compared at full depth, since 16-bit values that differ only
                        // in the low byte look equal once reduced by High.
                        int vr = Sample(raw, row, x, depth, 0, 3), vg = Sample(raw, row, x, depth, 1, 3), vb = Sample(raw, row, x, depth, 2, 3);
                        r = High(raw, row, x, depth, 0, 3); g = High(raw, row, x, depth, 1, 3); b = High(raw, row, x, depth, 2, 3);
                        if (ctx.Key != null && ctx.Key.Length == 3 && vr == ctx.Key[0] && vg == ctx.Key[1] && vb == ctx.Key[2]) a = 0;
                        break;
                    }
                    // Only colour type 6, RGBA, gets here, as Decode refuses unknown types.
                    default:
                    {
                        r = High(raw, row, x, depth, 0, 4); g = High(raw, row, x, depth, 1, 4);
                        b = High(raw, row, x, depth, 2, 4); a = High(raw, row, x, depth, 3, 4);
                        break;
                    }
                }
                int px = x0 + x * dx, py = y0 + y * dy;
                int o = (py * fullWidth + px) * 4;
                rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = b; rgba[o + 3] = a;
            }
        }
    }

    /// <summary>Sample <paramref name="channel"/> of pixel x in a row, at its own bit depth.</summary>
    private static int Sample(byte[] raw, int row, int x, int depth, int channel, int channels)
    {
        if (depth == 8) return raw[row + x * channels + channel];
        if (depth == 16) { int o = row + (x * channels + channel) * 2; return (raw[o] << 8) | raw[o + 1]; }
        // Small samples are packed from the high bit down. At depth 2, pixel 5 starts at bit 10:
        // byte 1, shift 8 - 2 - 2 = 4, mask 3.
        int bit = (x * channels + channel) * depth;
        int shift = 8 - depth - (bit & 7);
        return (raw[row + (bit >> 3)] >> shift) & ((1 << depth) - 1);
    }

    /// <summary>An 8- or 16-bit sample as 8 bits.</summary>
    private static byte High(byte[] raw, int row, int x, int depth, int channel, int channels) =>
        depth == 16 ? raw[row + (x * channels + channel) * 2] : raw[row + x * channels + channel];
}
