using System.Runtime.CompilerServices;

namespace CardTable;

/// <summary>
/// Connects the rules to the app once, as the app's assembly loads: their log lines and reports go to the app's
/// log and analytics, their random draws to the engine's seedable source, their chat lines to the bad-word
/// filter, and what a game asks of the table to the table screen and the online layer. A host that drives the
/// rules without touching the app first (a benchmark, a self-play driver) connects them itself.
/// </summary>
public static class RulesWiring
{
    [ModuleInitializer]
    public static void Connect()
    {
        RulesLog.sink = new AppLogSink();
        RulesRandom.source = new EngineRandom();
        ChatMsg.badWordFinder = text => BadWordFilter.instance.FindBadWords(text);
        Game.table = new TableHooks();
    }

    private sealed class AppLogSink : IRulesLogSink
    {
        public bool debugOn => TQLog.debugOn;
        public bool aiMoveLog => TQDebugSetup.aiMoveLog;
        public bool aiPlrDataLog => TQDebugSetup.aiPlrDataLog;
        public void Debug(string message) => TQLog.Debug(message);
        public void Info(string line) => PlatformLog.Info(line);
        public void ErrorEvnt(string? clss, string? funcnn, string? detail) => TQAnalytics.ErrorEvnt(clss, funcnn, detail);
        public void Exception(Exception e, string? action, string? label) => TQAnalytics.Exception(e, action, label);
        public void Event(string? category, string? action, int value) => TQAnalytics.Event(category, action, value);
        public void AddAppStateForLearning(AppLearnState state, string? value) => TQAnalytics.AddAppStateForLearning(state, value);
    }

    private sealed class EngineRandom : IRandomSource
    {
        public int Range(int min, int max) => RandomRange.Range(min, max);
    }

    private sealed class TableHooks : IGameTable
    {
        public void UpdatePlayerNamesDisplay() => GamePage.curInstance?.UpdatePlayerNamesDisplay();
        public void HideAllMessages() => GamePage.curInstance?.HideAllMessages();
        public void KickPlayer(Player player) => TQMultiMsging.KickPlayer(player);
        public void ShowPlayerNotRemovable() =>
            AlertToast.Show("Unable to remove this player !", AlertToast.Duration.Normal, AlertToast.Position.Middle);
    }
}
