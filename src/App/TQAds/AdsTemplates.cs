namespace CardTable;

/// <summary>Registers the templates of the ads and coins dialogs under their "TQGAlerts/" paths.</summary>
public static class AdsTemplates
{
    public static void RegisterAll()
    {
        Resources.RegisterTemplate(AlertFundMode.templatePath, AlertFundMode.BuildTemplate);
        Resources.RegisterTemplate(AlertRewardedVideos.templatePath, AlertRewardedVideos.BuildTemplate);
    }
}
