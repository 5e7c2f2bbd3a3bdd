/*
 * Checks PngDecoder against pictures that PngWriter encodes from known samples, so no image files
 * are needed. Samples turns a per-pixel function into the writer's input, and AssertPixels
 * compares the decoded RGBA with a second function that gives the bytes expected. The last test
 * damages valid pictures, one way per case, and wants each refused with InvalidDataException.
 */
namespace ZombieSiege.Platform.Tests.Services;

public class PngDecoderTests
{
    /// <summary>
    /// Small but awkward: at 1 bit a row of 5 leaves 3 spare bits in its byte, and with 4 rows the
    /// third Adam7 pass, which starts at row 4, is empty.
    /// </summary>
    private const int W = 5, H = 4;

    /// <summary>A varied RGBA test pattern, 8-bit.</summary>
    private static byte[] Expected(int x, int y) => new[] { (byte)(x * 50), (byte)(y * 60), (byte)((x * 7 + y * 13) * 9), (byte)(255 - x * y * 10) };

    /// <summary>
    /// Row by row, the order in which the writer looks samples up (y * W + x).
    /// </summary>
    private static int[][] Samples(Func<int, int, int[]> f)
    {
        var s = new int[W * H][];
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) s[y * W + x] = f(x, y);
        return s;
    }

    /// <summary>
    /// The size is compared first, since the offsets below count on W pixels a row and 4 bytes a
    /// pixel.
    /// </summary>
    private static void AssertPixels(PictureData p, Func<int, int, byte[]> expected)
    {
        Assert.Equal((W, H), (p.Width, p.Height));
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                Assert.Equal(expected(x, y), p.Rgba.AsSpan((y * W + x) * 4, 4).ToArray());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    [InlineData(false, 4)]
    [InlineData(false, -1)]
    [InlineData(true, -1)]
    public void RGBA_with_every_row_filter_plain_and_interlaced(bool interlaced, int filter)
    {
        // A filter of -1 mixes them, giving row y filter y % 5. When interlaced, y counts the rows
        // of each pass, not those of the picture.
        var png = PngWriter.Write(W, H, 6, 8, Samples((x, y) => Expected(x, y).Select(b => (int)b).ToArray()),
            interlaced: interlaced, filterOfRow: y => filter >= 0 ? filter : y % 5);
        AssertPixels(PngDecoder.Decode(png), Expected);
    }

    [Fact]
    public void RGB_grey_and_grey_alpha_at_8_and_16_bits()
    {
        var rgb = PngWriter.Write(W, H, 2, 8, Samples((x, y) => new[] { x * 50, y * 60, 7 }));
        AssertPixels(PngDecoder.Decode(rgb), (x, y) => new[] { (byte)(x * 50), (byte)(y * 60), (byte)7, (byte)255 });

        // Times 257 puts the same byte in both halves of the 16-bit sample: 50 * 257 = 12850 =
        // 0x3232, which comes back as exactly 50.
        var rgb16 = PngWriter.Write(W, H, 2, 16, Samples((x, y) => new[] { x * 50 * 257, y * 60 * 257, 65535 }), filterOfRow: y => y % 5);
        AssertPixels(PngDecoder.Decode(rgb16), (x, y) => new[] { (byte)(x * 50), (byte)(y * 60), (byte)255, (byte)255 });

        var grey = PngWriter.Write(W, H, 0, 8, Samples((x, y) => new[] { x * 40 + y }));
        AssertPixels(PngDecoder.Decode(grey), (x, y) => { var g = (byte)(x * 40 + y); return new[] { g, g, g, (byte)255 }; });

        var greyAlpha = PngWriter.Write(W, H, 4, 8, Samples((x, y) => new[] { x * 40, y * 50 }));
        AssertPixels(PngDecoder.Decode(greyAlpha), (x, y) => { var g = (byte)(x * 40); return new[] { g, g, g, (byte)(y * 50) }; });
    }

    [Fact]
    public void Low_bit_grey_palettes_and_transparency()
    {
        var bits1 = PngWriter.Write(W, H, 0, 1, Samples((x, y) => new[] { (x + y) % 2 }));
        AssertPixels(PngDecoder.Decode(bits1), (x, y) => { var g = (byte)((x + y) % 2 * 255); return new[] { g, g, g, (byte)255 }; });

        // For grey pictures tRNS holds one 16-bit sample value, here 0, 9 = 9. Pixels of that
        // value become transparent but keep their grey.
        var key = PngWriter.Write(W, H, 0, 8, Samples((x, y) => new[] { x == 2 ? 9 : 200 }), trns: new byte[] { 0, 9 });
        AssertPixels(PngDecoder.Decode(key), (x, y) => x == 2 ? new byte[] { 9, 9, 9, 0 } : new byte[] { 200, 200, 200, 255 });

        // Three RGB entries, so indices run 0 to 2 and need at least 2 bits. The tRNS below has a
        // single alpha, for entry 0; entries it does not reach must come out opaque.
        var palette = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255 };
        foreach (var depth in new[] { 2, 4, 8 })
        {
            var png = PngWriter.Write(W, H, 3, depth, Samples((x, y) => new[] { (x + y) % 3 }), palette, trns: new byte[] { 128 });
            AssertPixels(PngDecoder.Decode(png), (x, y) =>
            {
                int i = (x + y) % 3;
                return new[] { palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], (byte)(i == 0 ? 128 : 255) };
            });
        }
    }

    [Theory]
    [InlineData("not a png")]
    [InlineData("truncated")]
    [InlineData("too large")]
    [InlineData("colour type 5")]
    [InlineData("palette missing")]
    [InlineData("bad image data")]
    [InlineData("16-bit palette")]
    public void Anything_else_is_refused(string what)
    {
        var good = PngWriter.Write(W, H, 6, 8, Samples((x, y) => new[] { 1, 2, 3, 4 }));
        // Patch offsets count from the file's start: 8 signature bytes, 4 of length, 4 of type,
        // then width at 16, height at 20, bit depth at 24 and colour type at 25. Filter 9 is
        // outside PNG's 0 to 4.
        byte[] bad = what switch
        {
            "not a png" => "<html>no</html>"u8.ToArray(),
            "truncated" => good[..(good.Length / 2)],
            "too large" => PngWriter.Write(5000, 1, 0, 1, new int[5000][].Select(_ => new[] { 0 }).ToArray()),
            "colour type 5" => Patch(good, 25, 5),
            "palette missing" => PngWriter.Write(W, H, 3, 8, Samples((x, y) => new[] { 0 })),
            "bad image data" => PngWriter.Write(W, H, 6, 8, Samples((x, y) => new[] { 1, 2, 3, 4 }), filterOfRow: _ => 9),
            _ => Patch(PngWriter.Write(W, H, 3, 8, Samples((x, y) => new[] { 0 }), new byte[] { 1, 2, 3 }), 24, 16),
        };
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(bad));
    }

    /// <summary>
    /// Changes a copy, so the array passed in stays as it was.
    /// </summary>
    private static byte[] Patch(byte[] data, int at, byte value)
    {
        var copy = (byte[])data.Clone();
        copy[at] = value;
        return copy;
    }
}
