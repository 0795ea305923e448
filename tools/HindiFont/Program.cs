/*
 * Builds the legacy font from a Noto Sans Devanagari file, writes it to disk, then prints for each
 * legacy code the glyph, advance and placed parts it got.
 */
using CardTable.HindiFont;

// dotnet run --project tools/HindiFont [-- <Noto Sans Devanagari .ttf> <output .ttf>]
string root = FindRoot();
// The root is searched for even when both paths are given, so the tool has to start inside the
// checkout either way.
string notoPath = args.Length > 0 ? args[0] : Path.Combine(root, "src/App/Resources/Fonts/NotoSansDevanagari-Regular.ttf");
string outPath = args.Length > 1 ? args[1] : Path.Combine(root, "src/App/Resources/TQLangFonts/RivermoorKrutiDev010.ttf");

using var maker = new HindiFontMaker(File.ReadAllBytes(notoPath));
var font = maker.Build(out var made);
// GetFullPath first, because a bare file name has no directory part to create.
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
File.WriteAllBytes(outPath, font);
foreach (var m in made)
{
    var parts = string.Join(" ", m.parts.Select(p => $"{maker.GlyphName(p.glyph)}@{p.x},{p.y}"));
    Console.WriteLine($"U+{m.source.code:X4} {m.source.kind,-5} {m.source.text,-6} glyph {m.glyph,4} advance {m.advance,5}  {parts}");
}
Console.WriteLine($"{made.Count} codes, {font.Length} bytes -> {outPath}");

static string FindRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "CardTable.slnx"))) return dir.FullName;
    }
    throw new DirectoryNotFoundException("run this inside the CardTable checkout");
}
