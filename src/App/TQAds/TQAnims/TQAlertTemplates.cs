/*
 * Fills the template registry with path-and-builder pairs, so that a dialog can later be
 * instantiated by its path alone. The single method hands over builders and opens no dialog
 * itself. Most dialogs are listed here directly, and the last three calls pass the work to classes
 * that register their own groups. A new dialog needs an entry in one of these places before its
 * path is used.
 */
namespace CardTable;

/// <summary>Registers the templates of every dialog under their "TQGAlerts/" paths: once, from the program's
/// start-up (<see cref="AppBoot.Start"/>); tests register them from their common base.</summary>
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
        // The path and the builder come from different classes here, so a layout change for this
        // dialog belongs in RoundSummaryTemplate.
        Resources.RegisterTemplate(AlertRoundOver.TemplatePath, RoundSummaryTemplate.Build);
        Resources.RegisterTemplate(AlertChat.TemplatePath, AlertChat.BuildTemplate);
        Resources.RegisterTemplate(AlertAcceptInvite.TemplatePath, AlertAcceptInvite.BuildTemplate);
        AlertMultiPlayer.RegisterTemplates();
        ShellTemplates.RegisterAll();
        AdsTemplates.RegisterAll();
    }
}
