/*
 * Parses a TrueType file held in memory so that its glyphs can be measured, taken apart and
 * copied. The constructor reads the table directory, checks that the needed tables exist and loads
 * the metrics; outlines are decoded only on request. GlyphData finds a glyph's raw bytes through
 * loca, and Contours turns them into points, going through AddContours for composites and
 * SimpleContours for plain outlines. The writer copies the raw bytes and tables, while the font
 * maker works on the decoded contours.
 */
using System.Buffers.Binary;
using System.Text;
using CardTable.Platform;

namespace CardTable.HindiFont;

/// <summary>One point of a TrueType outline, in font units.</summary>
public readonly record struct OutlinePoint(int x, int y, bool onCurve);

/// <summary>
/// A TrueType font file read far enough to copy it: its tables, glyph outlines (composites flattened into
/// contours), horizontal metrics and the BMP part of its character map.
/// </summary>
public sealed class TrueTypeFont
{
    public readonly byte[] bytes;
    public readonly Dictionary<string, (int offset, int length)> tables = new(StringComparer.Ordinal);
    public readonly int unitsPerEm;
    public readonly int glyphCount;
    /// <summary>
    /// True when loca holds 32-bit byte offsets; otherwise its 16-bit entries hold half the offset.
    /// </summary>
    private readonly bool longLoca;
    private readonly int[] advances;
    private readonly int[] leftBearings;

    public TrueTypeFont(byte[] bytes)
    {
        this.bytes = bytes;
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            // The directory follows a 12-byte header, with 16 bytes per table: tag, checksum,
            // offset, length. Record 2 starts at 44, so its offset is read at 52 and its length at
            // 56.
            int rec = 12 + 16 * i;
            tables[Encoding.ASCII.GetString(bytes, rec, 4)] = ((int)U32(rec + 8), (int)U32(rec + 12));
        }
        foreach (var required in new[] { "head", "hhea", "hmtx", "maxp", "loca", "glyf", "cmap" })
        {
            if (!tables.ContainsKey(required)) throw new InvalidDataException("the font has no " + required + " table");
        }
        int head = tables["head"].offset;
        unitsPerEm = U16(head + 18);
        longLoca = S16(head + 50) == 1;
        glyphCount = U16(tables["maxp"].offset + 4);
        int metrics = U16(tables["hhea"].offset + 34);
        int hmtx = tables["hmtx"].offset;
        advances = new int[glyphCount];
        leftBearings = new int[glyphCount];
        for (int g = 0; g < glyphCount; g++)
        {
            // Only the first glyphs have a full record of advance and bearing; the rest repeat the
            // last advance and store a bearing alone. With 3 full records, glyph 5 takes the
            // advance of record 2 and its bearing from hmtx + 12 + 4.
            int m = Math.Min(g, metrics - 1);
            advances[g] = U16(hmtx + 4 * m);
            leftBearings[g] = g < metrics ? S16(hmtx + 4 * g + 2) : S16(hmtx + 4 * metrics + 2 * (g - metrics));
        }
    }

    public ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
    public short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(at));
    public uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));

    /// <summary>
    /// A table the font lacks gives an empty span instead of an exception, so callers test the
    /// length.
    /// </summary>
    public ReadOnlySpan<byte> Table(string tag) => tables.TryGetValue(tag, out var t) ? bytes.AsSpan(t.offset, t.length) : default;

    public int Advance(int glyph) => advances[glyph];
    public int LeftBearing(int glyph) => leftBearings[glyph];

    /// <summary>The glyph's bytes in the glyf table (empty for a glyph without outline).</summary>
    public ReadOnlySpan<byte> GlyphData(int glyph)
    {
        // A glyph ends where the next one starts, so loca has one entry more than there are
        // glyphs; two equal entries mean no outline.
        int loca = tables["loca"].offset;
        int from = longLoca ? (int)U32(loca + 4 * glyph) : 2 * U16(loca + 2 * glyph);
        int to = longLoca ? (int)U32(loca + 4 * glyph + 4) : 2 * U16(loca + 2 * glyph + 2);
        return to > from ? bytes.AsSpan(tables["glyf"].offset + from, to - from) : default;
    }

    /// <summary>The bounding box written in the glyph's header; null for a glyph without outline.</summary>
    public (int xMin, int yMin, int xMax, int yMax)? Bounds(int glyph)
    {
        var d = GlyphData(glyph);
        // The header is 10 bytes: the contour count, then the four box values read here.
        if (d.Length < 10) return null;
        return (BinaryPrimitives.ReadInt16BigEndian(d[2..]), BinaryPrimitives.ReadInt16BigEndian(d[4..]),
            BinaryPrimitives.ReadInt16BigEndian(d[6..]), BinaryPrimitives.ReadInt16BigEndian(d[8..]));
    }

    /// <summary>The glyph's contours with its components placed; offsets move every point.</summary>
    public List<OutlinePoint[]> Contours(int glyph, int dx = 0, int dy = 0)
    {
        // Starts from the identity matrix. The list is new on each call, which matters because the
        // font maker removes contours from it.
        var result = new List<OutlinePoint[]>();
        AddContours(glyph, 1, 0, 0, 1, dx, dy, result, 0);
        return result;
    }

    /// <summary>
    /// Applies x' = a*x + c*y + dx and y' = b*x + d*y + dy to each point, and rounds only at the
    /// simple glyphs, so nested components don't add up rounding errors.
    /// </summary>
    private void AddContours(int glyph, double a, double b, double c, double d, double dx, double dy, List<OutlinePoint[]> into, int depth)
    {
        // Stops a font whose components refer back to each other from recursing without end.
        if (depth > 8) throw new InvalidDataException("components nest too deep at glyph " + glyph);
        var data = GlyphData(glyph);
        if (data.IsEmpty) return;
        short contours = BinaryPrimitives.ReadInt16BigEndian(data);
        // A negative contour count marks a composite glyph, whose component records start right
        // after the header.
        if (contours >= 0)
        {
            foreach (var contour in SimpleContours(data, contours))
            {
                into.Add(contour.Select(p => new OutlinePoint(
                    (int)Math.Round(a * p.x + c * p.y + dx), (int)Math.Round(b * p.x + d * p.y + dy), p.onCurve)).ToArray());
            }
            return;
        }
        int at = 10;
        while (true)
        {
            ushort flags = BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
            int component = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            at += 4;
            // Without this flag the two arguments are point numbers to be matched, not an offset,
            // and reading them as an offset would misplace the part.
            if ((flags & 0x0002) == 0) throw new InvalidDataException("glyph " + glyph + " places a component by point numbers");
            int ox, oy;
            if ((flags & 0x0001) != 0)
            {
                ox = BinaryPrimitives.ReadInt16BigEndian(data[at..]);
                oy = BinaryPrimitives.ReadInt16BigEndian(data[(at + 2)..]);
                at += 4;
            }
            else
            {
                ox = (sbyte)data[at];
                oy = (sbyte)data[at + 1];
                at += 2;
            }
            double ca = 1, cb = 0, cc = 0, cd = 1;
            // At most one of these forms is present: one scale for both axes, a scale per axis, or
            // a full 2 x 2 matrix. Each moves the position past its own bytes, so the next record
            // is read from the right place.
            if ((flags & 0x0008) != 0) { ca = cd = F2Dot14(data[at..]); at += 2; }
            else if ((flags & 0x0040) != 0) { ca = F2Dot14(data[at..]); cd = F2Dot14(data[(at + 2)..]); at += 4; }
            else if ((flags & 0x0080) != 0) { ca = F2Dot14(data[at..]); cb = F2Dot14(data[(at + 2)..]); cc = F2Dot14(data[(at + 4)..]); cd = F2Dot14(data[(at + 6)..]); at += 8; }
            // the component's own matrix, then its offset, then what places this glyph
            double na = a * ca + c * cb, nb = b * ca + d * cb, nc = a * cc + c * cd, nd = b * cc + d * cd;
            // The component's offset goes through the parent's matrix but not its own: under a
            // parent scaled by 0.5, an offset of 100 moves the part by 50.
            AddContours(component, na, nb, nc, nd, a * ox + c * oy + dx, b * ox + d * oy + dy, into, depth + 1);
            if ((flags & 0x0020) == 0) break;
        }
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 0x4000 is 1.0 and 0x2000 is 0.5.
    /// </summary>
    private static double F2Dot14(ReadOnlySpan<byte> at) => BinaryPrimitives.ReadInt16BigEndian(at) / 16384.0;

    private static List<OutlinePoint[]> SimpleContours(ReadOnlySpan<byte> data, int contours)
    {
        var ends = new int[contours];
        for (int i = 0; i < contours; i++) ends[i] = BinaryPrimitives.ReadUInt16BigEndian(data[(10 + 2 * i)..]);
        // The end indexes run through all contours, so the last one plus one is the point count.
        int points = contours == 0 ? 0 : ends[^1] + 1;
        int at = 10 + 2 * contours;
        // Skips the hinting instructions, stored as a 16-bit length and that many bytes.
        at += 2 + BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte f = data[at++];
            flags[i++] = f;
            // The next byte says how many more points share this flag: a repeat of 3 fills four
            // entries in all.
            if ((f & 0x08) != 0)
            {
                int repeat = data[at++];
                while (repeat-- > 0 && i < points) flags[i++] = f;
            }
        }
        // All x steps are stored before all y steps, so the x call must run first and leave the
        // position at the first y.
        var xs = Coordinates(data, ref at, flags, 0x02, 0x10);
        var ys = Coordinates(data, ref at, flags, 0x04, 0x20);
        var result = new List<OutlinePoint[]>(contours);
        int start = 0;
        foreach (int end in ends)
        {
            var contour = new OutlinePoint[end - start + 1];
            for (int i = start; i <= end; i++) contour[i - start] = new OutlinePoint(xs[i], ys[i], (flags[i] & 0x01) != 0);
            result.Add(contour);
            start = end + 1;
        }
        return result;
    }

    /// <summary>
    /// Coordinates are stored as steps from the previous point. With shortBit set, one byte follows
    /// and sameBit gives its sign: from 100, a byte of 20 without sameBit leads to 80. With
    /// shortBit clear, sameBit means no change and no bytes, otherwise a signed 16-bit step
    /// follows.
    /// </summary>
    private static int[] Coordinates(ReadOnlySpan<byte> data, ref int at, byte[] flags, byte shortBit, byte sameBit)
    {
        var values = new int[flags.Length];
        int value = 0;
        for (int i = 0; i < flags.Length; i++)
        {
            byte f = flags[i];
            if ((f & shortBit) != 0)
            {
                int delta = data[at++];
                value += (f & sameBit) != 0 ? delta : -delta;
            }
            else if ((f & sameBit) == 0)
            {
                value += BinaryPrimitives.ReadInt16BigEndian(data[at..]);
                at += 2;
            }
            values[i] = value;
        }
        return values;
    }

    /// <summary>The BMP characters the font maps, from its Unicode character map.</summary>
    public SortedDictionary<int, int> CharacterMap()
    {
        // An empty map is an error here, as the built font would otherwise map nothing but the
        // legacy codes.
        var map = FontCharacterMap.Read(bytes);
        if (map.Count == 0) throw new InvalidDataException("the font has no Unicode character map of format 4");
        return map;
    }
}
