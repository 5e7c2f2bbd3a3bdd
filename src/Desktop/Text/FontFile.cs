/*
 * Reads one face out of a font file's bytes and works out its line metrics and the set of code
 * points it can draw. Load and FromBytes share one path: Standalone cuts the face out of a
 * collection, ReadCharacters fills the character set from the result, and the constructor takes
 * the metrics from the same bytes. Offsets after the first step therefore count from the start of
 * the standalone data, not of the source file. Load turns the exception types it lists into null
 * and a message, while FromBytes lets them reach the caller.
 */
using System.Buffers.Binary;

namespace ZombieSiege.Desktop;

/// <summary>
/// One face of a TrueType / OpenType file: its bytes as a standalone font (collections are split,
/// since the rasteriser reads only the first face) and the characters it has (from its cmap).
/// </summary>
public sealed class FontFace
{
    private readonly HashSet<int> _chars;

    private FontFace(string path, int index, byte[] data, HashSet<int> chars)
    {
        Path = path; Index = index; Data = data; _chars = chars;
        (UnitsPerEm, Ascent, Descent) = ReadMetrics(data);
    }

    /// <summary>Design units per em, and the line's ascent and descent (descent negative), in design units.</summary>
    public int UnitsPerEm { get; }
    public int Ascent { get; }
    public int Descent { get; }

    public string Path { get; }
    public int Index { get; }
    public byte[] Data { get; }
    public int CharCount => _chars.Count;
    public bool Has(int codepoint) => _chars.Contains(codepoint);

    /// <summary>Reads the face; null when the file is missing or not a font we can read.</summary>
    public static FontFace? Load(string path, int index, out string? error)
    {
        error = null;
        try
        {
            var file = File.ReadAllBytes(path);
            var data = Standalone(file, index);
            return new FontFace(path, index, data, ReadCharacters(data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            error = e.Message;
            return null;
        }
    }

    public static FontFace FromBytes(byte[] file, int index = 0)
    {
        var data = Standalone(file, index);
        return new FontFace("", index, data, ReadCharacters(data));
    }

    /// <summary>
    /// Font files store numbers big-endian. Slicing the span checks the bounds, so an offset past
    /// the data throws ArgumentOutOfRangeException, which Load catches.
    /// </summary>
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));
    private static short S16(byte[] b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(at, 2));

    /// <summary>The face's own file: a plain font as it is, a collection's face rebuilt with its tables.</summary>
    internal static byte[] Standalone(byte[] file, int index)
    {
        if (file.Length < 12) throw new InvalidDataException("file too short for a font");
        uint tag = U32(file, 0);
        if (tag != 0x74746366) // "ttcf"
        {
            if (index != 0) throw new InvalidDataException("face index beyond a single-face font");
            // A single-face font is returned as the same array, so Data then shares it with
            // whoever passed the bytes in.
            return file;
        }
        uint faces = U32(file, 8);
        if (index < 0 || index >= faces) throw new InvalidDataException($"collection has {faces} faces, not {index + 1}");
        // Face offsets are 4 bytes each, after the 12-byte collection header; face 2 has its
        // offset at byte 20.
        int dir = checked((int)U32(file, 12 + 4 * index));
        int tables = U16(file, dir + 4);
        int headerLen = 12 + 16 * tables;
        long total = headerLen;
        for (int t = 0; t < tables; t++)
        {
            uint len = U32(file, dir + 12 + 16 * t + 12);
            // Rounds each table up to a multiple of 4, so 13 bytes take 16 and 16 stay 16. The
            // second loop must step by the same amount or the tables would not fit the array.
            total += (len + 3) & ~3u;
        }
        var outp = new byte[checked((int)total)];
        // The copied table records still hold offsets into the collection until the loop below
        // rewrites them.
        Array.Copy(file, dir, outp, 0, headerLen);
        int at = headerLen;
        for (int t = 0; t < tables; t++)
        {
            int rec = dir + 12 + 16 * t;
            int off = checked((int)U32(file, rec + 8));
            int len = checked((int)U32(file, rec + 12));
            if (off < 0 || off + len > file.Length) throw new InvalidDataException("table outside the file");
            Array.Copy(file, off, outp, at, len);
            // Only the offset field, byte 8 of the record, changes; tag, checksum and length stay
            // as copied.
            BinaryPrimitives.WriteUInt32BigEndian(outp.AsSpan(12 + 16 * t + 8, 4), (uint)at);
            at += (len + 3) & ~3;
        }
        return outp;
    }

    /// <summary>
    /// Scans the table records for the tag and returns the table's offset, or -1 when the font
    /// lacks it.
    /// </summary>
    private static int Table(byte[] f, uint tag)
    {
        int tables = U16(f, 4);
        for (int t = 0; t < tables; t++)
        {
            int rec = 12 + 16 * t;
            if (U32(f, rec) == tag) return checked((int)U32(f, rec + 8));
        }
        return -1;
    }

    // The same line metrics the rasteriser scales by (hhea), so faces can be matched to each other.
    private static (int upem, int ascent, int descent) ReadMetrics(byte[] f)
    {
        int head = Table(f, 0x68656164), hhea = Table(f, 0x68686561); // "head", "hhea"
        int upem = head >= 0 ? U16(f, head + 18) : 1000;
        if (upem <= 0) upem = 1000;
        // Without hhea the line is split 80/20 around the baseline: 1000 units per em give 800 and
        // -200.
        int asc = hhea >= 0 ? S16(f, hhea + 4) : (int)(upem * 0.8f);
        int desc = hhea >= 0 ? S16(f, hhea + 6) : -(int)(upem * 0.2f);
        // The line height must stay positive, because FontSet divides by Ascent - Descent.
        if (asc - desc <= 0) { asc = (int)(upem * 0.8f); desc = -(int)(upem * 0.2f); }
        return (upem, asc, desc);
    }

    /// <summary>Every character of the best Unicode cmap subtable (formats 4 and 12).</summary>
    internal static HashSet<int> ReadCharacters(byte[] f)
    {
        int cmap = Table(f, 0x636D6170); // "cmap"
        if (cmap < 0) throw new InvalidDataException("font has no character map");
        int subCount = U16(f, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < subCount; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int sub = cmap + checked((int)U32(f, rec + 4));
            int format = U16(f, sub);
            // Format 12 ranks highest because it reaches beyond U+FFFF, which the 16-bit format 4
            // cannot. Unlisted kinds get -1, never beat the starting rank, and so leave best at
            // -1.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        var chars = new HashSet<int>();
        if (U16(f, best) == 12)
        {
            uint groups = U32(f, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int rec = best + 16 + checked((int)(12 * g));
                uint start = U32(f, rec), end = U32(f, rec + 4);
                // Bad groups are skipped and the rest still count. The upper limit also keeps the
                // loop counter below from wrapping.
                if (end > 0x10FFFF || end < start) continue;
                // Glyph 0 is the missing glyph; a group's first glyph id is never 0 for real characters.
                if (U32(f, rec + 8) == 0 && start == end) continue;
                for (uint c = start; c <= end; c++) chars.Add((int)c);
            }
        }
        else
        {
            int segX2 = U16(f, best + 6);
            // Four parallel arrays of segX2 bytes each, with 2 padding bytes after the first.
            // Three segments give segX2 = 6 and offsets 14, 22, 28 and 34 from best.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2; s += 2)
            {
                int end = U16(f, ends + s), start = U16(f, starts + s);
                short delta = S16(f, deltas + s);
                int range = U16(f, ranges + s);
                // U+FFFF is left out: it is a noncharacter that format 4 uses for its closing
                // segment.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // The sum wraps at 16 bits: character 65 with delta -36 is glyph 29.
                    if (range == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range value is a byte offset counted from its own slot in the ranges
                        // array. A 0 found there means no glyph, so delta is not added to it.
                        int at = ranges + s + range + 2 * (c - start);
                        glyph = U16(f, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) chars.Add(c);
                }
            }
        }
        return chars;
    }
}
