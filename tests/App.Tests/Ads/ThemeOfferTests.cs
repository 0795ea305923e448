/*
 * Checks what the theme offer logs while precaching and which message a show leaves behind, for
 * three values of the configured reward type. The page is built and stepped once before the offer
 * instance is read.
 */
namespace CardTable.App.Tests.Ads;

[Collection("Engine")]
public class ThemeOfferTests : AdNetworkTestBase
{
    /// <summary>
    /// Types 1 and 9 name a fixed message and log no SDK draw. Type 0 logs one draw, and its
    /// message is left open: null accepts any toast.
    /// </summary>
    [Theory]
    [InlineData(1, false, "Offer seems to unavailable at the moment.\nYou can try again in few seconds.")]
    [InlineData(9, false, "Ads are not available. Please try again in few seconds.")]
    [InlineData(0, true, null)]
    public void Precache_reports_and_every_show_ends_in_a_toast(int rwrdtype, bool draws, string? toast)
    {
        var page = AdsPageZp.BuildPage(null);
        page.authLoadingStarted = true;
        AppPrefModel.curPrefs!.rwrdtype = (TQAdType)rwrdtype;
        Engine.Step();
        var offer = TQRewardVideos.curInstance!;
        offer.PreCacheRewardedVideo(page);
        int drawEvents = Events.Count(e => e.StartsWith("RewAds: Precache RewVid: SDK", StringComparison.Ordinal));
        Assert.Equal(draws ? 1 : 0, drawEvents);
        Assert.Contains("Ads: OrvelAd: Preload", Events);
        Assert.Contains("RewAds: OrvelAd: Unsupported", Events);
        offer.ShowRewardedVideo(page, null);
        if (toast != null) Assert.Contains("ShowMsg: " + toast, Lines);
        else Assert.Contains(Lines, l => l.StartsWith("ShowMsg: ", StringComparison.Ordinal));
    }
}
