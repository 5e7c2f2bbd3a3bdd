/*
 * Turns a glyph's outline into a bitmap of one coverage byte per pixel. Draw sizes the bitmap from
 * the glyph's extents, prepares the thread's Canvas and has HarfBuzz walk the outline, which calls
 * back MoveTo, LineTo, QuadTo, CubicTo and ClosePath. These map font units to pixels and cut
 * curves into straight lines, and Canvas.Edge stores each line as changes in coverage, which Draw
 * finally sums along each row. The callbacks reach the canvas through the thread-static _canvas,
 * so it must be reset and given its scale and origin before the outline is drawn.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HbFont = HarfBuzzSharp.Font;

namespace ZombieSiege.Desktop;

/// <summary>A glyph's coverage bitmap (one byte a pixel) and where it sits from its pen position, pixels (y down).</summary>
public readonly record struct GlyphBitmap(int Width, int Height, int Left, int Top, byte[] Coverage);

/// <summary>
/// Draws glyph outlines (taken from HarfBuzz by glyph id, so shaped forms with no character of their
/// own draw too) into anti-aliased coverage: each edge adds its signed area to the cells it crosses
/// and a running sum along each row fills the inside.
/// </summary>
public static unsafe class GlyphRaster
{
    private const string Lib = "libHarfBuzzSharp";

    [DllImport(Lib)] private static extern IntPtr hb_draw_funcs_create();
    /// <summary>
    /// The function pointer types must match the UnmanagedCallersOnly methods below parameter for
    /// parameter, since native code calls them directly.
    /// </summary>
    [DllImport(Lib)] private static extern void hb_draw_funcs_set_move_to_func(IntPtr f, delegate* unmanaged<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> fn, IntPtr user, IntPtr destroy);
    [DllImport(Lib)] private static extern void hb_draw_funcs_set_line_to_func(IntPtr f, delegate* unmanaged<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> fn, IntPtr user, IntPtr destroy);
    [DllImport(Lib)] private static extern void hb_draw_funcs_set_quadratic_to_func(IntPtr f, delegate* unmanaged<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> fn, IntPtr user, IntPtr destroy);
    [DllImport(Lib)] private static extern void hb_draw_funcs_set_cubic_to_func(IntPtr f, delegate* unmanaged<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> fn, IntPtr user, IntPtr destroy);
    [DllImport(Lib)] private static extern void hb_draw_funcs_set_close_path_func(IntPtr f, delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, void> fn, IntPtr user, IntPtr destroy);
    [DllImport(Lib)] private static extern void hb_draw_funcs_make_immutable(IntPtr f);
    [DllImport(Lib)] private static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr data);

    private static IntPtr _funcs;

    // The outline being drawn: one at a time, on the thread that asked.
    [ThreadStatic] private static Canvas? _canvas;

    private sealed class Canvas
    {
        /// <summary>
        /// Each cell holds the change in coverage from the cell to its left, not the coverage
        /// itself. The array grows when needed and is reused between glyphs.
        /// </summary>
        public float[] Acc = new float[256];
        public int W, H;
        public float Scale, OriginX, OriginY; // font units → pixels; origin in font units (y up)
        public float PenX, PenY, StartX, StartY; // pixels

        public void Reset(int w, int h)
        {
            W = w; H = h;
            // The spare cells take the write just past the last row, which Edge makes when a line
            // touches the last column.
            int n = w * h + 4;
            if (Acc.Length < n) Acc = new float[n];
            Array.Clear(Acc, 0, n);
        }

        /// <summary>
        /// OriginY is the bitmap's top edge, so subtracting from it turns y-up font units into
        /// y-down rows.
        /// </summary>
        public (float x, float y) Map(float x, float y) => ((x - OriginX) * Scale, (OriginY - y) * Scale);

        public void LineTo(float x1, float y1)
        {
            Edge(PenX, PenY, x1, y1);
            PenX = x1; PenY = y1;
        }

        // Adds the edge's signed area to the cells of each row it crosses.
        private void Edge(float x0, float y0, float x1, float y1)
        {
            // A level edge adds nothing to the row sums, and its slope below would divide by
            // almost zero.
            if (MathF.Abs(y0 - y1) <= 1e-6f) return;
            float dir = 1f;
            // Edges are walked downwards, and dir keeps the direction they were drawn in. The two
            // sides of a shape thus get opposite signs, and the row sum returns to zero after the
            // second.
            if (y0 > y1) { (x0, x1) = (x1, x0); (y0, y1) = (y1, y0); dir = -1f; }
            float dxdy = (x1 - x0) / (y1 - y0);
            float x = x0;
            // Cuts off the part above the bitmap and slides x along the slope: y0 = -2 with dxdy =
            // 0.5 moves x right by 1.
            if (y0 < 0) { x -= y0 * dxdy; y0 = 0; }
            int yEnd = Math.Min(H, (int)MathF.Ceiling(y1));
            for (int y = (int)y0; y < yEnd; y++)
            {
                int row = y * W;
                // Height of the edge inside this row, at most 1; an edge from 2.25 to 2.75 gives
                // 0.5.
                float dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
                float xNext = x + dxdy * dy;
                float d = dy * dir;
                float xa = MathF.Min(x, xNext), xb = MathF.Max(x, xNext);
                // Parts left of the bitmap are counted in column 0 rather than dropped, so the
                // cells to their right are still filled.
                xa = Math.Clamp(xa, 0, W - 1e-3f);
                xb = Math.Clamp(xb, 0, W - 1e-3f);
                float xaFloor = MathF.Floor(xa);
                int xai = (int)xaFloor;
                float xbCeil = MathF.Ceiling(xb);
                int xbi = (int)xbCeil;
                if (xbi <= xai + 1)
                {
                    // Within one column the middle x splits d in two. With xa = 2.2, xb = 2.6 and
                    // d = 1, cell 2 gets 0.6 and cell 3 gets 0.4, so the sum is 1 from cell 3 on.
                    float xmf = 0.5f * (xa + xb) - xaFloor;
                    Acc[row + xai] += d - d * xmf;
                    Acc[row + xai + 1] += d * xmf;
                }
                else
                {
                    // Across several columns the shares still add up to d. With xa = 0.5, xb = 2.5
                    // and d = 1, s is 0.5 and cells 0 to 3 get 0.0625, 0.4375, 0.4375 and 0.0625.
                    float s = 1f / (xb - xa);
                    float xaf = xa - xaFloor;
                    float a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                    float xbf = xb - xbCeil + 1;
                    float am = 0.5f * s * xbf * xbf;
                    Acc[row + xai] += d * a0;
                    if (xbi == xai + 2) Acc[row + xai + 1] += d * (1 - a0 - am);
                    else
                    {
                        float a1 = s * (1.5f - xaf);
                        Acc[row + xai + 1] += d * (a1 - a0);
                        for (int xi = xai + 2; xi < xbi - 1; xi++) Acc[row + xi] += d * s;
                        float a2 = a1 + (xbi - xai - 3) * s;
                        Acc[row + xbi - 1] += d * (1 - a2 - am);
                    }
                    Acc[row + xbi] += d * am;
                }
                x = xNext;
            }
        }

        public void Quad(float cx, float cy, float x, float y)
        {
            float x0 = PenX, y0 = PenY;
            // Measures how far the curve bends; a straight one gives 0 and a single segment, while
            // 16 gives 9.
            float dd = MathF.Abs(x0 - 2 * cx + x) + MathF.Abs(y0 - 2 * cy + y);
            int n = Math.Clamp((int)MathF.Sqrt(dd * 4) + 1, 1, 32);
            for (int i = 1; i <= n; i++)
            {
                float t = (float)i / n, u = 1 - t;
                // The points use the saved x0 and y0, because each LineTo moves the pen.
                LineTo(u * u * x0 + 2 * u * t * cx + t * t * x, u * u * y0 + 2 * u * t * cy + t * t * y);
            }
        }

        public void Cubic(float c1x, float c1y, float c2x, float c2y, float x, float y)
        {
            float x0 = PenX, y0 = PenY;
            // Adds the bend at both control points, so an S-shaped curve is not taken for a
            // straight one.
            float dd = MathF.Abs(x0 - 2 * c1x + c2x) + MathF.Abs(y0 - 2 * c1y + c2y) + MathF.Abs(c1x - 2 * c2x + x) + MathF.Abs(c1y - 2 * c2y + y);
            int n = Math.Clamp((int)MathF.Sqrt(dd * 4) + 1, 1, 48);
            for (int i = 1; i <= n; i++)
            {
                float t = (float)i / n, u = 1 - t;
                float a = u * u * u, b = 3 * u * u * t, c = 3 * u * t * t, e = t * t * t;
                LineTo(a * x0 + b * c1x + c * c2x + e * x, a * y0 + b * c1y + c * c2y + e * y);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static void MoveTo(IntPtr f, IntPtr data, IntPtr st, float x, float y, IntPtr user)
    {
        // Not null here, since Draw sets the canvas on this thread before it starts the outline.
        var c = _canvas!;
        (c.PenX, c.PenY) = c.Map(x, y);
        c.StartX = c.PenX; c.StartY = c.PenY;
    }

    [UnmanagedCallersOnly]
    private static void LineTo(IntPtr f, IntPtr data, IntPtr st, float x, float y, IntPtr user)
    {
        var c = _canvas!;
        var (px, py) = c.Map(x, y);
        c.LineTo(px, py);
    }

    [UnmanagedCallersOnly]
    private static void QuadTo(IntPtr f, IntPtr data, IntPtr st, float cx, float cy, float x, float y, IntPtr user)
    {
        var c = _canvas!;
        var (pcx, pcy) = c.Map(cx, cy);
        var (px, py) = c.Map(x, y);
        c.Quad(pcx, pcy, px, py);
    }

    [UnmanagedCallersOnly]
    private static void CubicTo(IntPtr f, IntPtr data, IntPtr st, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user)
    {
        var c = _canvas!;
        var (a, b) = c.Map(c1x, c1y);
        var (d, e) = c.Map(c2x, c2y);
        var (px, py) = c.Map(x, y);
        c.Cubic(a, b, d, e, px, py);
    }

    [UnmanagedCallersOnly]
    private static void ClosePath(IntPtr f, IntPtr data, IntPtr st, IntPtr user)
    {
        var c = _canvas!;
        // Without the closing edge a row's sum would not return to zero, and ink would run on to
        // the right border.
        c.LineTo(c.StartX, c.StartY);
    }

    private static IntPtr Funcs()
    {
        if (_funcs != IntPtr.Zero) return _funcs;
        var f = hb_draw_funcs_create();
        hb_draw_funcs_set_move_to_func(f, &MoveTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_line_to_func(f, &LineTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_quadratic_to_func(f, &QuadTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_cubic_to_func(f, &CubicTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_close_path_func(f, &ClosePath, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_make_immutable(f);
        // Stored only once all callbacks are set, then reused for later glyphs.
        _funcs = f;
        return f;
    }

    /// <summary>
    /// Rasterises the glyph with <paramref name="pixelsPerUnit"/> pixels per font unit; an empty bitmap
    /// for glyphs with no ink (spaces).
    /// </summary>
    public static GlyphBitmap Draw(HbFont font, uint glyph, float pixelsPerUnit)
    {
        if (!font.TryGetGlyphExtents(glyph, out var ext) || ext.Width == 0 || ext.Height == 0)
            return new GlyphBitmap(0, 0, 0, 0, Array.Empty<byte>());
        // Extents: bearing to the top-left, height negative (font units, y up). One pixel of margin.
        int left = (int)MathF.Floor(ext.XBearing * pixelsPerUnit) - 1;
        // Top counts upwards from the baseline. At 0.25 pixels per unit, YBearing 40 and Height
        // -48 give top 11, bottom -3 and 14 rows.
        int top = (int)MathF.Ceiling(ext.YBearing * pixelsPerUnit) + 1;
        int right = (int)MathF.Ceiling((ext.XBearing + ext.Width) * pixelsPerUnit) + 1;
        int bottom = (int)MathF.Floor((ext.YBearing + ext.Height) * pixelsPerUnit) - 1;
        int w = Math.Max(1, right - left), h = Math.Max(1, top - bottom);
        // A glyph over 1024 pixels on a side returns the same empty bitmap as a space, so callers
        // cannot tell the two apart.
        if (w > 1024 || h > 1024) return new GlyphBitmap(0, 0, 0, 0, Array.Empty<byte>());
        var c = _canvas ??= new Canvas();
        c.Reset(w, h);
        c.Scale = pixelsPerUnit;
        // Converts the bitmap's corner back to font units, so that Map sends it to pixel (0, 0).
        c.OriginX = left / pixelsPerUnit;
        c.OriginY = top / pixelsPerUnit;
        hb_font_draw_glyph(font.Handle, glyph, Funcs(), IntPtr.Zero);
        var cov = new byte[w * h];
        float acc = 0;
        for (int y = 0; y < h; y++)
        {
            // Each row sums on its own, so an edge cut by the margin cannot leak into the next row.
            acc = 0;
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                acc += c.Acc[row + x];
                // The sign depends on the contour's direction, so only the size counts;
                // overlapping contours can exceed 1 and are capped.
                float a = MathF.Min(1f, MathF.Abs(acc));
                cov[row + x] = (byte)(a * 255f + 0.5f);
            }
        }
        return new GlyphBitmap(w, h, left, top, cov);
    }
}
