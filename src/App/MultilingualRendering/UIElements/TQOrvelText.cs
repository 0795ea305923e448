namespace CardTable;

/// <summary>A localised text that takes its text by key: interface texts, game names and rule texts.</summary>
public class TQOrvelText : TQLocaleOrvelText
{
    public void LoadNativeText(TQLocalizeKey key, bool fixOrder) =>
        LangText(TQLocalizeMain.NativeText(key), fixOrder, true, false);

    public void LoadGameText(GamesDatabase.GameType gameType, bool fixOrder) =>
        LangText(TQLocalizeMain.NativeTextGame(gameType), fixOrder, true, false);

    public void LoadGameRuleText(TQLocalizeRule key, bool additionalLine) => LoadGameRuleText(key, additionalLine, false);

    public void LoadGameRuleText(TQLocalizeRule key, bool additionalLine, bool fixOrder) =>
        LangCheckText(TQLocalizeMain.NativeTextRules(key) + (additionalLine ? "\n" : ""), fixOrder);
}
