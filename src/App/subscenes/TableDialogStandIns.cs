namespace CardTable;

// Stand-ins for the table's dialogs, the settings and theme selector dialogs and the landing page's share,
// with the members the table calls. Each is replaced by the real dialog as it lands; until then a call
// opens nothing.

public partial class AlertBid : TQAlertBase
{
    public static AlertBid? curInstance;
    public static void Show(Component? sender) { }
    public static void DismissMe() { }
}

public partial class AlertSelectTrump : TQAlertBase
{
    public static AlertSelectTrump? curInstance;
    public static void Show(Component? sender) { }
    public static void DismissMe() { }
}

public partial class AlertRoundOver : TQAlertBase
{
    public static AlertRoundOver? curInstance;
    public static void Show(Component? sender, bool intermediateReview) { }
    public static void DismissMe() { }
}

public partial class AlertNewGame : TQAlertBase
{
    public static AlertNewGame? curInstance;
    public static void Show(Component? sender) { }
    public static void DismissMe() { }
}

public partial class AlertChat : TQAlertBase
{
    public static AlertChat? curInstance;
    public static void Show(Component? sender) { }
    public static void DismissMe() { }
}

public partial class AlertRules : TQAlertBase
{
    public static AlertRules? curInstance;
    public static void Show(Component? sender) { }
    public static void DismissMe() { }
}

public partial class AlertConnectNet : TQAlertBase
{
    public static AlertConnectNet? curInstance;
    public static void Show(Component? sender) { }
    public static void DismissMe() { }
}

public partial class AlertRoundMoves : TQAlertBase
{
    public static void Show(Component? sender) { }
}

public static class TrumpBrokenToast
{
    public static void Show(Component? sender) => TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_GLASS_BROKEN);
}

public static class AlertSettings
{
    public static void Show(Component? sender, Transform? parent) { }
}

public static class AlertThemeSelector
{
    public static void DismissMe() { }
}

public static class LandingPage
{
    public static void PerformShare() { }
}
