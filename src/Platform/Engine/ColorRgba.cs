/*
 * Holds an immutable colour and derives new ones from it; blending and scaling work in float, then
 * round and clamp each channel back to a byte.
 */
namespace ZombieSiege.Platform;

/// <summary>A colour with 8-bit channels.</summary>
public readonly record struct ColorRgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly ColorRgba White = new(255, 255, 255);
    public static readonly ColorRgba Black = new(0, 0, 0);
    public static readonly ColorRgba Red = new(220, 40, 40);
    public static readonly ColorRgba Green = new(60, 190, 80);
    public static readonly ColorRgba Yellow = new(250, 210, 60);
    public static readonly ColorRgba Clear = new(0, 0, 0, 0);
    public static readonly ColorRgba Gray = new(128, 128, 128);

    public ColorRgba WithAlpha(byte a) => new(R, G, B, a);

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t)
    {
        // A t outside 0..1 gives one of the end colours, not a colour beyond them.
        t = Math.Clamp(t, 0f, 1f);
        return new ColorRgba(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
    }

    /// <summary>
    /// Alpha is kept. Channels saturate separately, so the hue can shift: Red scaled by 2 is (255,
    /// 80, 80).
    /// </summary>
    public ColorRgba Scale(float f) => new(C(R * f), C(G * f), C(B * f), A);

    /// <summary>
    /// The bytes subtract as int, so a falling channel works: 200 to 100 at 0.25 gives 175.
    /// </summary>
    private static byte L(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);
    private static byte C(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public static ColorRgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        // Alpha is read only from eight digits up, else it stays 255; fewer than six digits make
        // Substring throw.
        return s.Length >= 8 ? new ColorRgba(P(0), P(2), P(4), P(6)) : new ColorRgba(P(0), P(2), P(4));
    }
}
