using Raylib_cs;

namespace ZombieSiege.Desktop;

/// <summary>
/// The tile of noise every surface pattern reads, made once at load (a few milliseconds): 256²
/// texels that wrap seamlessly, mipmapped so distant faces average rather than shimmer.
/// Channels: R broad stains (8 blobs a side), G blotches (32 a side), B per-texel grain,
/// A cracks (the edges of 6 × 6 cells, 0 on a crack).
/// </summary>
internal static class SurfaceNoise
{
    public const int Size = 256;

    public static byte[] Make(int seed = 1)
    {
        var px = new byte[Size * Size * 4];
        var cells = CellPoints(6, seed + 3);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                float r = 0.6f * Value(u, v, 8, seed) + 0.4f * Value(u, v, 16, seed + 1);
                float g = 0.65f * Value(u, v, 32, seed + 2) + 0.35f * Value(u, v, 64, seed + 5);
                float b = Hash(x, y, seed + 4);
                float a = CrackEdge(u, v, cells, 6);
                int i = (y * Size + x) * 4;
                px[i] = ToByte(r); px[i + 1] = ToByte(g); px[i + 2] = ToByte(b); px[i + 3] = ToByte(a);
            }
        return px;
    }

    /// <summary>Texels a side of the cloud tile: the noise tile's grain once over at four times its frequency.</summary>
    public const int CloudSize = 1024;

    /// <summary>
    /// The sky's cloud tile from the noise tile, two channels a texel: how much cloud (the broad
    /// stains and blotches with finer wisps torn through them) and how bright its body is. Made once
    /// so a sky pixel reads one unfiltered-between-levels texel instead of working it out.
    /// </summary>
    public static byte[] Clouds(byte[] noise)
    {
        var px = new byte[CloudSize * CloudSize * 2];
        for (int y = 0; y < CloudSize; y++)
            for (int x = 0; x < CloudSize; x++)
            {
                float u = x / (float)CloudSize, v = y / (float)CloudSize;
                float r = Sample(noise, u, v, 0), g = Sample(noise, u, v, 1);
                float wisp = Sample(noise, u * 4f + 0.19f, v * 4f + 0.53f, 1);
                int i = (y * CloudSize + x) * 2;
                px[i] = ToByte(r * 0.62f + g * 0.23f + wisp * 0.15f);
                px[i + 1] = ToByte(0.5f * (g + wisp));
            }
        return px;
    }

    /// <summary>The noise tile read between texels, wrapping, as the GPU's bilinear filter would (0..1).</summary>
    public static float Sample(byte[] noise, float u, float v, int channel)
    {
        float fx = u * Size - 0.5f, fy = v * Size - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        float At(int x, int y) => noise[(((y % Size + Size) % Size) * Size + (x % Size + Size) % Size) * 4 + channel] / 255f;
        float a = At(x0, y0), b = At(x0 + 1, y0), c = At(x0, y0 + 1), d = At(x0 + 1, y0 + 1);
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    // One level, one filter both ways: the cheapest read a software renderer has; the deck fades
    // out toward the horizon before its texels would crowd under a pixel.
    public static Texture2D UploadClouds(byte[] px) =>
        Load(px, CloudSize, PixelFormat.UncompressedGrayAlpha, mipmaps: false, TextureWrap.Repeat);

    /// <summary>A one-channel square map read between texels, clamped at its edges.</summary>
    public static Texture2D UploadGrey(byte[] px, int size) =>
        Load(px, size, PixelFormat.UncompressedGrayscale, mipmaps: false, TextureWrap.Clamp);

    // Nearest mip level, filtered within it: a software renderer pays twice for blending two levels.
    public static Texture2D Upload(byte[] px) =>
        Load(px, Size, PixelFormat.UncompressedR8G8B8A8, mipmaps: true, TextureWrap.Repeat);

    private static unsafe Texture2D Load(byte[] px, int size, PixelFormat format, bool mipmaps, TextureWrap wrap)
    {
        Texture2D tex;
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = format };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (mipmaps) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, wrap);
        return tex;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp(f * 255f + 0.5f, 0f, 255f);

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Smooth value noise with <paramref name="n"/> lattice cells a side, wrapping at the tile's edge.</summary>
    private static float Value(float u, float v, int n, int seed)
    {
        float fx = u * n, fy = v * n;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        int x1 = (x0 + 1) % n, y1 = (y0 + 1) % n;
        x0 %= n; y0 %= n;
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    private static (float x, float y)[] CellPoints(int n, int seed)
    {
        var pts = new (float, float)[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                pts[j * n + i] = ((i + Hash(i, j, seed)) / n, (j + Hash(i, j, seed + 7)) / n);
        return pts;
    }

    /// <summary>Distance to the nearest cell edge (second nearest point minus nearest), scaled so 1 is well inside a cell.</summary>
    private static float CrackEdge(float u, float v, (float x, float y)[] pts, int n)
    {
        float d1 = float.MaxValue, d2 = float.MaxValue;
        int ci = (int)(u * n), cj = (int)(v * n);
        for (int dj = -1; dj <= 1; dj++)
            for (int di = -1; di <= 1; di++)
            {
                int i = ((ci + di) % n + n) % n, j = ((cj + dj) % n + n) % n;
                var p = pts[j * n + i];
                // The neighbour's point as seen across the tile's wrap.
                float px = p.x + MathF.Floor((ci + di) / (float)n), py = p.y + MathF.Floor((cj + dj) / (float)n);
                float dx = px - u, dy = py - v;
                float d = dx * dx + dy * dy;
                if (d < d1) { d2 = d1; d1 = d; } else if (d < d2) d2 = d;
            }
        return Math.Clamp((MathF.Sqrt(d2) - MathF.Sqrt(d1)) * n * 3f, 0f, 1f);
    }
}
