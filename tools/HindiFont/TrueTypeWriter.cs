/*
 * Puts together a new TrueType file from a parsed source font, a list of extra glyphs and a
 * code-to-glyph map. Write lays all outlines into one glyf table, collecting offsets, boxes and
 * metrics on the way, and then patches copies of head, hhea and maxp to agree with them. The
 * character map, names and post table are made anew, and a few source tables are copied when
 * present. Assemble comes last: it places the tables, computes their checksums and fills in the
 * file checksum, which needs the finished bytes.
 */
using System.Buffers.Binary;
using System.Text;

namespace CardTable.HindiFont;

/// <summary>A glyph added to a font: its contours in font units and its advance.</summary>
public sealed record NewGlyph(List<OutlinePoint[]> contours, int advance);

/// <summary>
/// Writes a copy of a TrueType font with glyphs added after its own and a new character map, name and
/// post table. The source's outlines, hinting tables and vertical metrics are kept as they are; its
/// layout tables (shaping rules) are left out, as the new font draws from fixed codes.
/// </summary>
public static class TrueTypeWriter
{
    /// <summary>
    /// Tags are four characters long, so the space in "cvt " belongs to the key.
    /// </summary>
    private static readonly string[] copied = { "OS/2", "cvt ", "fpgm", "gasp", "prep" };

    /// <param name="codes">Character to glyph: the source's own glyphs keep their numbers, added glyph i is
    /// number source.glyphCount + i.</param>
    public static byte[] Write(TrueTypeFont source, IReadOnlyList<NewGlyph> added, IReadOnlyDictionary<int, int> codes, FontNames names)
    {
        int total = source.glyphCount + added.Count;
        if (total > 0xFFFF) throw new InvalidOperationException("too many glyphs");
        var glyf = new MemoryStream();
        // One entry more than there are glyphs, to mark the end of the last one.
        var offsets = new uint[total + 1];
        // Null stands for a glyph without outline, which must stay out of the font-wide extremes
        // below.
        var bounds = new (int xMin, int yMin, int xMax, int yMax)?[total];
        var advances = new int[total];
        var bearings = new int[total];
        // Starting from the source's own maxima keeps the copied glyphs covered; added glyphs can
        // only raise them.
        int maxPoints = BE.U16(source.Table("maxp"), 6), maxContours = BE.U16(source.Table("maxp"), 8);
        for (int g = 0; g < total; g++)
        {
            // The padding after each glyph keeps these offsets multiples of four. A glyph without
            // outline adds no bytes, so it shares its offset with the next entry.
            offsets[g] = (uint)glyf.Length;
            if (g < source.glyphCount)
            {
                // Raw bytes can be copied because source glyphs keep their numbers: the component
                // numbers inside composites still point to the same glyphs.
                glyf.Write(source.GlyphData(g));
                bounds[g] = source.Bounds(g);
                advances[g] = source.Advance(g);
                bearings[g] = source.LeftBearing(g);
            }
            else
            {
                var glyph = added[g - source.glyphCount];
                var data = SimpleGlyph(glyph.contours, out var box);
                glyf.Write(data);
                bounds[g] = box;
                advances[g] = glyph.advance;
                // A left bearing equal to xMin keeps the outline at the coordinates it was given,
                // including parts left of the pen.
                bearings[g] = box?.xMin ?? 0;
                maxPoints = Math.Max(maxPoints, glyph.contours.Sum(c => c.Length));
                maxContours = Math.Max(maxContours, glyph.contours.Count);
            }
            while (glyf.Length % 4 != 0) glyf.WriteByte(0);
        }
        offsets[total] = (uint)glyf.Length;

        // The offsets are written in 32 bits whatever the source used; the value 1 put at head
        // offset 50 below tells readers so, and the two must change together.
        var loca = new byte[4 * (total + 1)];
        for (int g = 0; g <= total; g++) BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * g), offsets[g]);

        // Each glyph gets a full record of advance and bearing, even where the source shared its
        // last advance, so the record count in hhea is the glyph total.
        var hmtx = new byte[4 * total];
        for (int g = 0; g < total; g++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4 * g), (ushort)advances[g]);
            BinaryPrimitives.WriteInt16BigEndian(hmtx.AsSpan(4 * g + 2), (short)bearings[g]);
        }

        // At least one glyph must have an outline, since Min and Max throw on an empty list.
        var inked = Enumerable.Range(0, total).Where(g => bounds[g] != null).ToList();
        int xMin = inked.Min(g => bounds[g]!.Value.xMin), yMin = inked.Min(g => bounds[g]!.Value.yMin);
        int xMax = inked.Max(g => bounds[g]!.Value.xMax), yMax = inked.Max(g => bounds[g]!.Value.yMax);

        var head = source.Table("head").ToArray();
        // The file checksum field has to be zero while checksums are computed; Assemble fills it
        // at the end.
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), 0);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(36), (short)xMin);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(38), (short)yMin);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(40), (short)xMax);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(42), (short)yMax);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(50), 1);

        var hhea = source.Table("hhea").ToArray();
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(10), (ushort)advances.Max());
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(12), (short)inked.Min(g => bounds[g]!.Value.xMin));
        // The smallest right bearing: an advance of 600 with xMax at 640 gives -40, an outline
        // running past its advance.
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(14), (short)inked.Min(g => advances[g] - bounds[g]!.Value.xMax));
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(16), (short)inked.Max(g => bounds[g]!.Value.xMax));
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)total);

        var maxp = source.Table("maxp").ToArray();
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)total);
        if (maxp.Length >= 10)
        {
            BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(6), (ushort)maxPoints);
            BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(8), (ushort)maxContours);
        }

        // The table directory must be sorted by tag in byte order, which the ordinal comparer
        // gives: "OS/2" comes before "cmap".
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = CharacterMap(codes),
            ["glyf"] = glyf.ToArray(),
            ["head"] = head,
            ["hhea"] = hhea,
            ["hmtx"] = hmtx,
            ["loca"] = loca,
            ["maxp"] = maxp,
            ["name"] = Names(names),
            ["post"] = Post(source.Table("post")),
        };
        foreach (var tag in copied)
        {
            // ToArray makes a copy, so MarkPrivateUse changes the new table and not the source's
            // bytes.
            if (source.tables.ContainsKey(tag)) tables[tag] = source.Table(tag).ToArray();
        }
        if (tables.TryGetValue("OS/2", out var os2)) MarkPrivateUse(os2, codes.Keys.Max());
        return Assemble(tables);
    }

    /// <summary>The names of the written font.</summary>
    public sealed record FontNames(string family, string postScript, string version, string copyright, string licence, string licenceUrl);

    private static byte[] SimpleGlyph(List<OutlinePoint[]> contours, out (int xMin, int yMin, int xMax, int yMax)? box)
    {
        var points = contours.SelectMany(c => c).ToList();
        // No points means no bytes at all, not even a header; equal loca offsets then express the
        // empty glyph.
        if (points.Count == 0)
        {
            box = null;
            return Array.Empty<byte>();
        }
        box = (points.Min(p => p.x), points.Min(p => p.y), points.Max(p => p.x), points.Max(p => p.y));
        var w = new BigEndianWriter();
        w.I16((short)contours.Count);
        w.I16((short)box.Value.xMin);
        w.I16((short)box.Value.yMin);
        w.I16((short)box.Value.xMax);
        w.I16((short)box.Value.yMax);
        int end = -1;
        foreach (var c in contours)
        {
            // End indexes count on through the contours: contours of 4 and 3 points give 3 and 6.
            end += c.Length;
            w.U16((ushort)end);
        }
        // An instruction length of zero, as added glyphs carry no hinting.
        w.U16(0);
        // every coordinate as a 16-bit step; the first flag tells that contours may overlap
        for (int i = 0; i < points.Count; i++) w.U8((byte)((points[i].onCurve ? 0x01 : 0) | (i == 0 ? 0x40 : 0)));
        // Steps run on across contour borders and start from 0: x values 100, 150, 120 are written
        // as 100, 50, -30. The flags set neither the short nor the same bit, so a reader expects
        // 16 bits for each step.
        int last = 0;
        foreach (var p in points) { w.I16((short)(p.x - last)); last = p.x; }
        // The y steps start again from 0, not from the last x.
        last = 0;
        foreach (var p in points) { w.I16((short)(p.y - last)); last = p.y; }
        return w.ToArray();
    }

    /// <summary>A format 4 map of the BMP codes, listed for Unicode and for Windows.</summary>
    private static byte[] CharacterMap(IReadOnlyDictionary<int, int> codes)
    {
        // Segments must be in ascending code order. Code 0xFFFF is left out because the closing
        // segment takes it, and higher codes do not fit a format 4 map.
        var list = codes.Where(kv => kv.Key is >= 0 and < 0xFFFF).OrderBy(kv => kv.Key).ToList();
        // runs of consecutive codes with consecutive glyphs share one segment
        var segments = new List<(int start, int end, int delta)>();
        foreach (var (code, glyph) in list)
        {
            // The sum comes to code + delta. If 0xE010 maps to 900, then 0xE011 mapping to 901
            // extends the segment, while any other glyph starts a new one.
            if (segments.Count > 0 && segments[^1].end == code - 1 && segments[^1].start + segments[^1].delta + (code - segments[^1].start) == glyph)
                segments[^1] = (segments[^1].start, code, segments[^1].delta);
            else segments.Add((code, code, glyph - code));
        }
        // The format requires a last segment ending at 0xFFFF; a delta of 1 wraps it round to
        // glyph 0, the missing glyph.
        segments.Add((0xFFFF, 0xFFFF, 1));
        int n = segments.Count;
        var w = new BigEndianWriter();
        w.U16(0);
        w.U16(2);
        // Both records point to the same subtable at 20: 4 bytes of header and two records of 8.
        w.U16(0); w.U16(3); w.U32(20);
        w.U16(3); w.U16(1); w.U32(20);
        // Values for a binary search over the segments: with 40 of them the range is 64, the
        // selector 5 and the shift 80 - 64 = 16.
        int searchRange = 2 * (1 << (int)Math.Floor(Math.Log2(n)));
        w.U16(4);
        // The length is 14 bytes of header, 2 of padding after the end codes and four 2-byte
        // arrays.
        w.U16((ushort)(16 + 8 * n));
        w.U16(0);
        w.U16((ushort)(2 * n));
        w.U16((ushort)searchRange);
        w.U16((ushort)Math.Log2(searchRange / 2));
        w.U16((ushort)(2 * n - searchRange));
        foreach (var s in segments) w.U16((ushort)s.end);
        w.U16(0);
        foreach (var s in segments) w.U16((ushort)s.start);
        // Deltas work modulo 65536: code 0xE020 to glyph 3 is -57373, stored as 8163, and 57376 +
        // 8163 wraps back to 3.
        foreach (var s in segments) w.U16((ushort)(s.delta & 0xFFFF));
        // A range offset of zero tells readers to compute the glyph from the delta alone.
        foreach (var _ in segments) w.U16(0);
        return w.ToArray();
    }

    private static byte[] Names(FontNames names)
    {
        // Name records must be sorted; platform, encoding and language are the same for all, so
        // the ids have to stay in ascending order here.
        var records = new (int id, string text)[]
        {
            (0, names.copyright), (1, names.family), (2, "Regular"), (3, names.postScript + ";" + names.version),
            (4, names.family + " Regular"), (5, "Version " + names.version), (6, names.postScript), (13, names.licence), (14, names.licenceUrl),
        };
        var strings = new MemoryStream();
        var w = new BigEndianWriter();
        w.U16(0);
        w.U16((ushort)records.Length);
        // The strings start after the 6-byte header and the 12-byte records: at 114 for nine
        // records.
        w.U16((ushort)(6 + 12 * records.Length));
        foreach (var (id, text) in records)
        {
            var data = Encoding.BigEndianUnicode.GetBytes(text);
            // Windows platform, Unicode BMP encoding, US English; this encoding calls for
            // big-endian UTF-16 text.
            w.U16(3); w.U16(1); w.U16(0x409); w.U16((ushort)id);
            w.U16((ushort)data.Length);
            // The offset counts from the start of the string area, so it must be taken before the
            // text is appended.
            w.U16((ushort)strings.Length);
            strings.Write(data);
        }
        w.Bytes(strings.ToArray());
        return w.ToArray();
    }

    /// <summary>Post table version 3: the source's line and slant values, no glyph names.</summary>
    private static byte[] Post(ReadOnlySpan<byte> source)
    {
        var post = new byte[32];
        // Bytes 4 to 15 hold the slant, underline and fixed-pitch values. They stay zero when the
        // source has no usable post table.
        if (source.Length >= 16) source[4..16].CopyTo(post.AsSpan(4));
        BinaryPrimitives.WriteUInt32BigEndian(post, 0x00030000);
        return post;
    }

    /// <summary>Notes the private-use block in the OS/2 table and widens its last character.</summary>
    private static void MarkPrivateUse(byte[] os2, int lastCode)
    {
        // The last field changed here is the two bytes at 66, so a shorter table is left as it is.
        if (os2.Length < 68) return;
        uint range2 = BinaryPrimitives.ReadUInt32BigEndian(os2.AsSpan(46));
        // Bit 28 of the second range word is bit 60 of the whole set, the private use area where
        // the legacy codes lie.
        BinaryPrimitives.WriteUInt32BigEndian(os2.AsSpan(46), range2 | (1u << 28));
        ushort last = BinaryPrimitives.ReadUInt16BigEndian(os2.AsSpan(66));
        BinaryPrimitives.WriteUInt16BigEndian(os2.AsSpan(66), (ushort)Math.Max(last, Math.Min(lastCode, 0xFFFF)));
    }

    private static byte[] Assemble(SortedDictionary<string, byte[]> tables)
    {
        int n = tables.Count;
        // Search values for the directory: 14 tables give selector 3, range 128 and shift 224 -
        // 128 = 96.
        int entrySelector = (int)Math.Floor(Math.Log2(n));
        int searchRange = 16 * (1 << entrySelector);
        var w = new BigEndianWriter();
        w.U32(0x00010000);
        w.U16((ushort)n);
        w.U16((ushort)searchRange);
        w.U16((ushort)entrySelector);
        w.U16((ushort)(16 * n - searchRange));
        // Offsets are settled before anything is written, because the directory stands ahead of
        // the data it points to.
        int offset = 12 + 16 * n;
        var placed = new List<(string tag, int offset, byte[] data)>();
        foreach (var (tag, data) in tables)
        {
            placed.Add((tag, offset, data));
            // Rounds up to a multiple of four, 10 to 12, and must match Pad4 below; the directory
            // entry keeps the unpadded length.
            offset += (data.Length + 3) & ~3;
        }
        foreach (var (tag, at, data) in placed)
        {
            w.Bytes(Encoding.ASCII.GetBytes(tag));
            w.U32(Checksum(data));
            w.U32((uint)at);
            w.U32((uint)data.Length);
        }
        foreach (var (_, _, data) in placed)
        {
            w.Bytes(data);
            w.Pad4();
        }
        var file = w.ToArray();
        int headAt = placed.First(p => p.tag == "head").offset;
        // Chosen so that the sum over the whole file becomes 0xB1B0AFBA. It is patched in last, so
        // the directory's checksum for head stays the one computed with this field at zero.
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(headAt + 8), unchecked(0xB1B0AFBA - Checksum(file)));
        return file;
    }

    /// <summary>
    /// Adds the data as big-endian 32-bit words, wrapping on overflow. Missing bytes at the end
    /// count as zero, so 01 02 03 is added as 0x01020300, the same as in the padded file.
    /// </summary>
    private static uint Checksum(byte[] data)
    {
        uint sum = 0;
        for (int i = 0; i < data.Length; i += 4)
        {
            uint word = 0;
            for (int k = 0; k < 4; k++) word = (word << 8) | (i + k < data.Length ? data[i + k] : 0u);
            sum = unchecked(sum + word);
        }
        return sum;
    }

    private sealed class BigEndianWriter
    {
        private readonly MemoryStream stream = new();
        public void U8(byte v) => stream.WriteByte(v);
        public void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); stream.Write(b); }
        public void I16(short v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteInt16BigEndian(b, v); stream.Write(b); }
        public void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); stream.Write(b); }
        public void Bytes(byte[] data) => stream.Write(data);
        /// <summary>
        /// Pads by the total length written, which aligns each table because the header and
        /// directory are themselves a multiple of four.
        /// </summary>
        public void Pad4() { while (stream.Length % 4 != 0) stream.WriteByte(0); }
        public byte[] ToArray() => stream.ToArray();
    }
}

internal static class BE
{
    /// <summary>
    /// Throws when fewer than two bytes remain at the position.
    /// </summary>
    public static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
}
