namespace CardTable;

/// <summary>The ad-network identifiers of the build. No ad network is linked into this build, so there is
/// nothing to fill in beyond noting that the step ran.</summary>
public static partial class VexaAds
{
    public static bool isConfigured;

    public static void ConfigureAds() => isConfigured = true;
}
