namespace CardTable;

/// <summary>Registers the templates of the shell's dialogs (consent dialog, game chooser, update prompt, settings, rate-us, theme selector
/// and, in debug builds, the tester panels) under their "TQGAlerts/" paths.</summary>
public static class ShellTemplates
{
    public static void RegisterAll()
    {
        Resources.RegisterTemplate(PopupUserConsent.TemplatePath, PopupUserConsent.BuildTemplate);
        Resources.RegisterTemplate(SelectGameMain.TemplatePath, SelectGameMain.BuildTemplate);
        Resources.RegisterTemplate(AlertUpdate.templatePath, AlertUpdate.BuildTemplate);
        Resources.RegisterTemplate(AlertSettings.templatePath, AlertSettings.BuildTemplate);
        Resources.RegisterTemplate(AlertRateUs.templatePath, AlertRateUs.BuildTemplate);
        Resources.RegisterTemplate(AlertThemeSelector.templatePath, AlertThemeSelector.BuildTemplate);
#if DEBUG
        Resources.RegisterTemplate(AdminTester.templatePath, AdminTester.BuildTemplate);
        Resources.RegisterTemplate(FeatureTester.templatePath, FeatureTester.BuildTemplate);
#endif
    }
}
