using System.Buffers.Binary;
using System.Text;

namespace CardTable.Platform;

/// <summary>
/// The characters a TrueType or OpenType font file maps to glyphs, read from its Unicode character map
/// (format 4, the BMP). A file that is not a font, or is cut short, gives an empty map.
/// </summary>
public static class FontCharacterMap
{
    /// <summary>Character to glyph number.</summary>
    public static SortedDictionary<int, int> Read(ReadOnlySpan<byte> font)
    {
        var map = new SortedDictionary<int, int>();
        try
        {
            ReadInto(font, map);
        }
        catch (ArgumentOutOfRangeException)
        {
            map.Clear();
        }
        return map;
    }

    /// <summary>The characters the file at the path maps; empty when it cannot be read.</summary>
    public static SortedDictionary<int, int> ReadFile(string path)
    {
        try
        {
            return Read(File.ReadAllBytes(path));
        }
        catch (IOException)
        {
            return new SortedDictionary<int, int>();
        }
        catch (UnauthorizedAccessException)
        {
            return new SortedDictionary<int, int>();
        }
    }

    /// <summary>Where each table of the font file starts, by its four-letter tag; empty for a file too short
    /// to hold a table directory.</summary>
    public static Dictionary<string, int> Tables(ReadOnlySpan<byte> font)
    {
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        if (font.Length < 12) return tables;
        int count = U16(font, 4);
        for (int i = 0; i < count && 12 + 16 * i + 16 <= font.Length; i++)
        {
            int rec = 12 + 16 * i;
            tables[Encoding.ASCII.GetString(font.Slice(rec, 4))] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.Slice(rec + 8, 4));
        }
        return tables;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));

    private static void ReadInto(ReadOnlySpan<byte> font, SortedDictionary<int, int> map)
    {
        if (!Tables(font).TryGetValue("cmap", out int cmap)) return;
        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.Slice(rec + 4, 4));
            if (!(platform == 0 || platform == 3 && encoding == 1) || U16(font, sub) != 4) continue;
            int segments = U16(font, sub + 6) / 2;
            int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int first = U16(font, starts + 2 * s), last = U16(font, ends + 2 * s);
                int delta = (short)U16(font, deltas + 2 * s), range = U16(font, ranges + 2 * s);
                for (int ch = first; ch <= last && ch != 0xFFFF; ch++)
                {
                    int glyph = range == 0 ? ch + delta : U16(font, ranges + 2 * s + range + 2 * (ch - first));
                    if (range != 0 && glyph != 0) glyph += delta;
                    glyph &= 0xFFFF;
                    if (glyph != 0) map[ch] = glyph;
                }
            }
            return;
        }
    }
}
