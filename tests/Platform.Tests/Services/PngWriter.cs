/*
 * Encodes samples as a PNG in memory, so decoder tests can choose layouts that ordinary encoders
 * seldom write. Write gathers the filtered rows, from one WriteImage call or one per Adam7 pass,
 * compresses them together and wraps the result in chunks. It does little checking of its
 * arguments, which lets tests ask for broken pictures such as a palette type without a palette.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ZombieSiege.Platform.Tests.Services;

/// <summary>Writes small PNG files for decoder tests: any colour type, bit depth, row filters and Adam7.</summary>
internal static class PngWriter
{
    /// <param name="samples">per pixel, per channel sample values at the bit depth, row-major</param>
    public static byte[] Write(int w, int h, int colour, int depth, int[][] samples, byte[]? palette = null, byte[]? trns = null,
        bool interlaced = false, Func<int, int>? filterOfRow = null)
    {
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        using var raw = new MemoryStream();
        if (!interlaced) WriteImage(raw, w, h, channels, depth, (x, y) => samples[y * w + x], filterOfRow ?? (_ => 0));
        else
        {
            // Start column, start row, column step and row step of the seven Adam7 passes, in the
            // order the format demands.
            var passes = new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) };
            foreach (var (x0, y0, dx, dy) in passes)
            {
                // Counts the pixels a pass picks, rounded up. With w = 5 the pass starting at
                // column 1 with step 2 has (5 - 1 + 1) / 2 = 2, columns 1 and 3. An empty pass
                // writes nothing at all, not even filter bytes.
                int pw = (w - x0 + dx - 1) / dx, ph = (h - y0 + dy - 1) / dy;
                if (pw <= 0 || ph <= 0) continue;
                WriteImage(raw, pw, ph, channels, depth, (x, y) => samples[(y0 + y * dy) * w + x0 + x * dx], filterOfRow ?? (_ => 0));
            }
        }
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colour; ihdr[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", ihdr);
        if (palette != null) Chunk(png, "PLTE", palette);
        if (trns != null) Chunk(png, "tRNS", trns);
        using (var z = new MemoryStream())
        {
            // The inner stream must be closed before z is read, as closing writes the last
            // compressed bytes and the checksum.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
            var data = z.ToArray();
            // Split the data over two chunks: decoders must join them.
            Chunk(png, "IDAT", data[..(data.Length / 2)]);
            Chunk(png, "IDAT", data[(data.Length / 2)..]);
        }
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void WriteImage(Stream raw, int w, int h, int channels, int depth, Func<int, int, int[]> pixel, Func<int, int> filterOfRow)
    {
        int bpp = channels * depth;
        // Rounded up to whole bytes, as each row starts on a new one: 5 pixels of 1 bit take 1
        // byte.
        int stride = (w * bpp + 7) / 8;
        // Filters look back one whole pixel, but at least one byte when pixels are smaller than
        // that.
        int bytesPerPixel = Math.Max(1, bpp / 8);
        var prev = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            var row = new byte[stride];
            int bit = 0;
            for (int x = 0; x < w; x++)
            {
                var px = pixel(x, y);
                for (int c = 0; c < channels; c++)
                {
                    // Below 8 bits the leftmost pixel takes the highest bits: at depth 2 the
                    // second pixel has bit = 2 and shifts by 8 - 2 - 2 = 4.
                    int v = px[c];
                    if (depth == 16) { row[bit / 8] = (byte)(v >> 8); row[bit / 8 + 1] = (byte)v; }
                    else if (depth == 8) row[bit / 8] = (byte)v;
                    else row[bit / 8] |= (byte)(v << (8 - depth - bit % 8));
                    bit += depth;
                }
            }
            int f = filterOfRow(y);
            raw.WriteByte((byte)f);
            var outRow = new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bytesPerPixel ? row[i - bytesPerPixel] : 0;
                int b = prev[i];
                int c = i >= bytesPerPixel ? prev[i - bytesPerPixel] : 0;
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                // Wraps modulo 256, e.g. 10 - 20 is stored as 246, and the decoder's addition
                // wraps back.
                outRow[i] = (byte)(row[i] - pred);
            }
            raw.Write(outRow);
            // The next row predicts from the plain bytes, not the filtered ones, because those are
            // what a decoder has rebuilt by then.
            prev = row;
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. Ties go to a, then b, and decoders rely on that
    /// order. For a = 10, b = 20, c = 12 the estimate is 18, so b.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the body alone, without type or checksum.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]); // CRC is not checked by the decoder
    }
}
