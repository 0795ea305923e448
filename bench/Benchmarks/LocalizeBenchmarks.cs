using System.Text;
using BenchmarkDotNet.Attributes;
using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>The localised lookups convert or shape the text again at every call, so their cost is paid each
/// time a label is set: a Hindi and an Arabic lookup, the Hindi conversion of a short sample and of a text
/// long enough to be cut into pieces, and the shaping of a line with numbers and Latin words.</summary>
[MemoryDiagnoser]
public class LocalizeBenchmarks
{
    private const string HindiSample = "वाशिंगटन  प्रस्थान शर्त कृपया";
    private const string ArabicLine = "مرحبا بالجميع في لعبة الطرنيب 41 نقطة New Table";
    private string longHindi = "";

    [GlobalSetup]
    public void Setup()
    {
        PlatformLog.writeToConsole = false;
        Resources.rootDirectory = Path.Combine(AppContext.BaseDirectory, "Resources");
        PlayerPrefs.UseMemory();
        var sb = new StringBuilder();
        while (sb.Length < 150_000) sb.Append(HindiSample).Append(' ');
        longHindi = sb.ToString(0, 150_000);
    }

    [Benchmark]
    public string? HindiLookup()
    {
        if (TQLocalizePrefs.nativeLangCode != TQLocalizeLang.hi_IN) TQLocalizeMain.ChangeLanguage(TQLocalizeLang.hi_IN);
        return TQLocalizeMain.NativeText(TQLocalizeKey.no_net);
    }

    [Benchmark]
    public string? ArabicLookup()
    {
        if (TQLocalizePrefs.nativeLangCode != TQLocalizeLang.ar_AE) TQLocalizeMain.ChangeLanguage(TQLocalizeLang.ar_AE);
        return TQLocalizeMain.NativeText(TQLocalizeKey.no_net);
    }

    [Benchmark]
    public string ConvertSample() => TQDevanagariUtils.FixedHindiGlyph(HindiSample);

    [Benchmark]
    public string ConvertLongText() => TQDevanagariUtils.FixedHindiGlyph(longHindi);

    [Benchmark]
    public string ShapeLine() => RtlTextShaper.Fix(ArabicLine);
}
