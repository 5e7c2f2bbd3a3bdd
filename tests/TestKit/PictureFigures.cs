using ZombieSiege.Platform;

namespace ZombieSiege.TestKit;

/// <summary>
/// Figures of a rendered frame that catch a look gone wrong: how bright it is, how much fine detail
/// the world shows, and how many hues it holds.
/// </summary>
public readonly record struct PictureFigures(double MeanLuminance, double FineDetail, int Hues)
{
    /// <summary>Share of the saturated pixels a 10° hue bucket must hold to count.</summary>
    public const double HueShare = 0.005;

    public static PictureFigures Of(string pngPath) => Of(PngDecoder.Decode(File.ReadAllBytes(pngPath)));

    public static PictureFigures Of(PictureData p) => new(MeanLuminanceOf(p), FineDetailOf(p), HuesOf(p));

    /// <summary>Luma of a pixel, 0–255.</summary>
    private static double Luma(byte[] px, int i) => 0.299 * px[i] + 0.587 * px[i + 1] + 0.114 * px[i + 2];

    /// <summary>Mean luma of the whole frame, 0–1.</summary>
    public static double MeanLuminanceOf(PictureData p)
    {
        double sum = 0;
        int n = p.Width * p.Height;
        for (int i = 0; i < n; i++) sum += Luma(p.Rgba, i * 4);
        return sum / n / 255.0;
    }

    /// <summary>
    /// Mean absolute 4-neighbour Laplacian of luma (0–255) over the middle of the frame, where the
    /// world is (the HUD's corners and the gun in hand left out). Flat shading scores 1–2, textures 4 or more.
    /// </summary>
    public static double FineDetailOf(PictureData p)
    {
        int x0 = p.Width / 5, x1 = p.Width * 4 / 5, y0 = p.Height * 3 / 20, y1 = p.Height * 13 / 20;
        double sum = 0;
        long n = 0;
        for (int y = Math.Max(1, y0); y < Math.Min(p.Height - 1, y1); y++)
            for (int x = Math.Max(1, x0); x < Math.Min(p.Width - 1, x1); x++)
            {
                int i = (y * p.Width + x) * 4;
                double lap = 4 * Luma(p.Rgba, i) - Luma(p.Rgba, i - 4) - Luma(p.Rgba, i + 4)
                    - Luma(p.Rgba, i - p.Width * 4) - Luma(p.Rgba, i + p.Width * 4);
                sum += Math.Abs(lap);
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>10° hue buckets holding at least <see cref="HueShare"/> of the frame's saturated pixels.</summary>
    public static int HuesOf(PictureData p)
    {
        var buckets = new int[36];
        int saturated = 0, n = p.Width * p.Height;
        for (int k = 0; k < n; k++)
        {
            int i = k * 4;
            double r = p.Rgba[i] / 255.0, g = p.Rgba[i + 1] / 255.0, b = p.Rgba[i + 2] / 255.0;
            double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), c = max - min;
            // Greys and near-black carry no hue worth counting.
            if (max < 0.08 || c / max < 0.25) continue;
            double h = max == r ? (g - b) / c : max == g ? 2 + (b - r) / c : 4 + (r - g) / c;
            h = (h * 60 + 360) % 360;
            buckets[Math.Min(35, (int)(h / 10))]++;
            saturated++;
        }
        int hues = 0;
        foreach (int count in buckets) if (saturated > 0 && count >= HueShare * saturated) hues++;
        return hues;
    }
}
