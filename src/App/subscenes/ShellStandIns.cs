namespace CardTable;

// Stand-in for the consent dialog, with the member the settings dialog calls; it goes when the real dialog
// lands. Until then the settings dialog's consent button opens nothing.

public enum UserConsentType
{
    SPLASH_PAGE = 0,
    ANALYTICS_ADS_PREFS = 1,
}

public partial class PopupUserConsent : TQAlertBase
{
    public static PopupUserConsent? Show(Component? sender, UserConsentType page, bool tAndCReturn) => null;
}
