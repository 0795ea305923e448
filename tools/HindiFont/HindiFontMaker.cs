using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace CardTable.HindiFont;

/// <summary>One glyph of a shaped run: its number and where HarfBuzz put it.</summary>
public readonly record struct PlacedGlyph(int glyph, int x, int y, int advance);

/// <summary>What a legacy code takes from the shaped text: whole glyphs, contours cut from a joined glyph
/// (placed where they are drawn from the pen) and the advance.</summary>
public sealed record Taken(List<PlacedGlyph> parts, List<OutlinePoint[]> cut, int advance);

/// <summary>What the maker made of one legacy code: the glyphs it took and the advance it gave.</summary>
public sealed record MadeGlyph(LegacyGlyph source, int glyph, IReadOnlyList<PlacedGlyph> parts, int advance);

/// <summary>
/// Builds the Hindi legacy font: every code of <see cref="LegacyGlyphs"/> gets the outline HarfBuzz shapes
/// for its Devanagari text in Noto Sans Devanagari, cut to the part the code stands for, and the font keeps
/// Noto's own characters (digits, punctuation, the danda, Unicode Devanagari) beside them.
/// </summary>
public sealed class HindiFontMaker : IDisposable
{
    public const string Family = "Rivermoor KrutiDev 010";
    public const string PostScriptName = "RivermoorKrutiDev010-Regular";

    private readonly TrueTypeFont source;
    private readonly Blob blob;
    private readonly Face face;
    private readonly Font font;

    public HindiFontMaker(byte[] notoDevanagari)
    {
        source = new TrueTypeFont(notoDevanagari);
        blob = Blob.FromStream(new MemoryStream(notoDevanagari));
        face = new Face(blob, 0);
        font = new Font(face);
        font.SetScale(source.unitsPerEm, source.unitsPerEm);
    }

    /// <summary>The text shaped as Hindi, left to right, in font units.</summary>
    public List<PlacedGlyph> Shape(string text)
    {
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text);
        buffer.Direction = Direction.LeftToRight;
        buffer.Script = Script.Devanagari;
        buffer.Language = new Language("hi");
        font.Shape(buffer);
        var infos = buffer.GlyphInfos;
        var positions = buffer.GlyphPositions;
        var list = new List<PlacedGlyph>(infos.Length);
        int pen = 0;
        for (int i = 0; i < infos.Length; i++)
        {
            list.Add(new PlacedGlyph((int)infos[i].Codepoint, pen + positions[i].XOffset, positions[i].YOffset, positions[i].XAdvance));
            pen += positions[i].XAdvance;
        }
        return list;
    }

    private bool IsEmpty(PlacedGlyph g) => g.advance == 0 && source.GlyphData(g.glyph).IsEmpty;

    /// <summary>The glyphs a legacy code stands for and its advance, relative to the pen where it is drawn.</summary>
    public Taken Take(LegacyGlyph legacy)
    {
        switch (legacy.kind)
        {
            case GlyphKind.Whole:
            case GlyphKind.Half:
            {
                var run = Shape(legacy.kind == GlyphKind.Half ? legacy.text + "\u200D" : legacy.text);
                if (run.Any(g => g.glyph == 0)) throw Fail(legacy, "a character has no glyph");
                var parts = run.Where(g => !IsEmpty(g)).ToList();
                return new Taken(parts, new(), run.Sum(g => g.advance));
            }
            case GlyphKind.After:
                return After(legacy);
            case GlyphKind.Before:
                return Before(legacy);
            case GlyphKind.Stroke:
                return Stroke(legacy);
            default:
                throw new ArgumentOutOfRangeException(nameof(legacy));
        }
    }

    /// <summary>What the whole text adds after its base: glyphs of their own when the base stays as it is,
    /// else the contours of the joined glyph that the base's glyph lacks.</summary>
    private Taken After(LegacyGlyph legacy)
    {
        var whole = Shape(legacy.text);
        var baseRun = Shape(legacy.baseText ?? throw Fail(legacy, "no base"));
        int baseEnd = baseRun.Sum(g => g.advance);
        int wholeAdvance = whole.Sum(g => g.advance);
        if (whole.Count > baseRun.Count && whole.Take(baseRun.Count).SequenceEqual(baseRun))
        {
            var rest = whole.Skip(baseRun.Count).Select(g => g with { x = g.x - baseEnd }).ToList();
            return new Taken(rest, new(), wholeAdvance - baseEnd);
        }
        if (legacy.standIn != null)
        {
            var standIn = Shape(legacy.standIn);
            int shift = wholeAdvance - baseEnd - standIn.Sum(g => g.advance);
            return new Taken(standIn.Select(g => g with { x = g.x + shift }).ToList(), new(), wholeAdvance - baseEnd);
        }
        if (whole.Count == 1 && baseRun.Count == 1)
        {
            var remaining = source.Contours(whole[0].glyph);
            foreach (var contour in source.Contours(baseRun[0].glyph))
            {
                int at = remaining.FindIndex(c => c.SequenceEqual(contour));
                if (at < 0) throw Fail(legacy, "the joined glyph does not hold the base's outline");
                remaining.RemoveAt(at);
            }
            if (remaining.Count == 0) throw Fail(legacy, "the joined glyph adds nothing to the base");
            var cut = remaining.Select(c => c.Select(p => p with { x = p.x - baseEnd }).ToArray()).ToList();
            return new Taken(new(), cut, wholeAdvance - baseEnd);
        }
        throw Fail(legacy, "the shaped text is not its base followed by a part");
    }

    /// <summary>The corners (on-curve points) of the joined glyph's outline that its base's outline lacks,
    /// in outline order, as one closed shape of straight edges.</summary>
    private Taken Stroke(LegacyGlyph legacy)
    {
        var whole = Shape(legacy.text);
        var baseRun = Shape(legacy.baseText ?? throw Fail(legacy, "no base"));
        if (whole.Count != 1 || baseRun.Count != 1) throw Fail(legacy, "the joined text is not one glyph");
        var basePoints = source.Contours(baseRun[0].glyph).SelectMany(c => c).Select(p => (p.x, p.y)).ToHashSet();
        var corners = source.Contours(whole[0].glyph).SelectMany(c => c).Where(p => p.onCurve && !basePoints.Contains((p.x, p.y))).ToList();
        if (corners.Count < 3) throw Fail(legacy, "the joined glyph adds no shape to the base");
        int baseEnd = baseRun[0].advance;
        var shape = corners.Select(p => p with { x = p.x - baseEnd }).ToArray();
        // a closed shape drawn clockwise, as TrueType fills its outer contours
        if (SignedArea(shape) > 0) Array.Reverse(shape);
        return new Taken(new(), new List<OutlinePoint[]> { shape }, whole[0].advance - baseEnd);
    }

    private static double SignedArea(OutlinePoint[] shape)
    {
        double area = 0;
        for (int i = 0; i < shape.Length; i++)
        {
            var a = shape[i];
            var b = shape[(i + 1) % shape.Length];
            area += (double)a.x * b.y - (double)b.x * a.y;
        }
        return area / 2;
    }

    /// <summary>The short i-sign: the glyph HarfBuzz puts before most consonants.</summary>
    private Taken Before(LegacyGlyph legacy)
    {
        var votes = new Dictionary<int, int>();
        PlacedGlyph? chosen = null;
        foreach (char consonant in LegacyGlyphs.IVowelBases)
        {
            var whole = Shape(consonant + legacy.text);
            var baseRun = Shape(consonant.ToString());
            if (whole.Count != baseRun.Count + 1) throw Fail(legacy, "the i-sign before " + consonant + " is not one glyph");
            var sign = whole[0];
            votes[sign.glyph] = votes.GetValueOrDefault(sign.glyph) + 1;
            if (chosen == null || votes[sign.glyph] > votes[chosen.Value.glyph]) chosen = sign;
        }
        var g = chosen!.Value;
        return new Taken(new List<PlacedGlyph> { g with { x = 0 } }, new(), g.advance);
    }

    private static InvalidOperationException Fail(LegacyGlyph legacy, string why) =>
        new($"U+{legacy.code:X4} ({legacy.text}): {why}");

    /// <summary>Every legacy code with the glyph it gets: a glyph of the source when the code is exactly one
    /// of them, else a glyph added after the source's own.</summary>
    public (List<MadeGlyph> made, List<NewGlyph> added) MakeGlyphs()
    {
        var made = new List<MadeGlyph>();
        var added = new List<NewGlyph>();
        foreach (var legacy in LegacyGlyphs.all)
        {
            var (parts, cut, advance) = Take(legacy);
            if (cut.Count == 0 && parts.Count == 1 && parts[0] is { x: 0, y: 0 } only && source.Advance(only.glyph) == advance)
            {
                made.Add(new MadeGlyph(legacy, only.glyph, parts, advance));
                continue;
            }
            var contours = new List<OutlinePoint[]>(cut);
            foreach (var p in parts) contours.AddRange(source.Contours(p.glyph, p.x, p.y));
            int same = added.FindIndex(a => a.advance == advance && a.contours.Count == contours.Count
                                            && a.contours.Zip(contours).All(pair => pair.First.SequenceEqual(pair.Second)));
            if (same < 0)
            {
                same = added.Count;
                added.Add(new NewGlyph(contours, advance));
            }
            made.Add(new MadeGlyph(legacy, source.glyphCount + same, parts, advance));
        }
        return (made, added);
    }

    /// <summary>The font file: Noto's characters and glyphs with the legacy codes added.</summary>
    public byte[] Build(out List<MadeGlyph> made)
    {
        var (list, added) = MakeGlyphs();
        made = list;
        var codes = new Dictionary<int, int>(source.CharacterMap());
        foreach (var m in list) codes[m.source.code] = m.glyph;
        var names = new TrueTypeWriter.FontNames(Family, PostScriptName, "1.000",
            "Glyphs drawn from Noto Sans Devanagari, copyright 2015-2020 Google LLC, as HarfBuzz shapes them; "
            + "laid out at the codes of the KrutiDev legacy encoding (U+E000 + glyph byte).",
            "This Font Software is licensed under the SIL Open Font License, Version 1.1.",
            "https://openfontlicense.org");
        return TrueTypeWriter.Write(source, added, codes, names);
    }

    public string GlyphName(int glyph) => glyph < source.glyphCount && font.TryGetGlyphName((uint)glyph, out var n) ? n : "#" + glyph;

    public void Dispose()
    {
        font.Dispose();
        face.Dispose();
        blob.Dispose();
    }
}
