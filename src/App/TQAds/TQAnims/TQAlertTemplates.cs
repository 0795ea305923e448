namespace CardTable;

/// <summary>Registers the templates of the game table's dialogs under their "TQGAlerts/" paths.
/// The app registers them at start-up; tests that clear the resources register them again.</summary>
public static class TQAlertTemplates
{
    public static void RegisterAll()
    {
        Resources.RegisterTemplate(AlertToast.TemplatePath, AlertToast.BuildTemplate);
        Resources.RegisterTemplate(TrumpBrokenToast.TemplatePath, TrumpBrokenToast.BuildTemplate);
        Resources.RegisterTemplate(AlertBid.TemplatePath, AlertBid.BuildTemplate);
        Resources.RegisterTemplate(AlertSelectTrump.TemplatePath, AlertSelectTrump.BuildTemplate);
        Resources.RegisterTemplate(AlertNewGame.TemplatePath, AlertNewGame.BuildTemplate);
        Resources.RegisterTemplate(AlertRules.TemplatePath, AlertRules.BuildTemplate);
        Resources.RegisterTemplate(AlertRoundMoves.TemplatePath, AlertRoundMoves.BuildTemplate);
        Resources.RegisterTemplate(AlertConnectNet.TemplatePath, AlertConnectNet.BuildTemplate);
        Resources.RegisterTemplate(AlertKicked.TemplatePath, AlertKicked.BuildTemplate);
        Resources.RegisterTemplate(TQLoginPopUp.TemplatePath, TQLoginPopUp.BuildTemplate);
        Resources.RegisterTemplate(AlertDesktopAccount.TemplatePath, AlertDesktopAccount.BuildTemplate);
        Resources.RegisterTemplate(AlertRoundOver.TemplatePath, RoundSummaryTemplate.Build);
        Resources.RegisterTemplate(AlertChat.TemplatePath, AlertChat.BuildTemplate);
        ShellTemplates.RegisterAll();
        AdsTemplates.RegisterAll();
    }

    /// <summary>Registers the templates when the program's code is first loaded, so every screen finds
    /// them without a start-up step of its own.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterOnLoad() => RegisterAll();
}
