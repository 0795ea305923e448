#if DEBUG
using CardTable.App.Tests.Dialogs;

namespace CardTable.App.Tests.Shell2;

[Collection("Engine")]
public sealed class TesterPanelTests : ShellTestBase
{
    private string? signedIn;

    public TesterPanelTests()
    {
        AdminTester.adminUserId = "uid-admin-7";
        AdminTester.runningInEditor = false;
        AdminTester.signedInUserId = () => signedIn;
        TQAds.precacheRequests = 0;
    }

    [Theory]
    [InlineData("uid-admin-7", true)]
    [InlineData("UID-ADMIN-7", false)]
    [InlineData("uid-admin-", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Admin_access_follows_the_cloud_user_id(string? uid, bool granted)
    {
        signedIn = uid;
        var screen = MakeScreen();
        TQDebugSetup.autoPlayGame = true;
        var panel = AdminTester.Show(screen);
        Assert.NotNull(panel);
        Engine.Step(2);
        Assert.Equal(granted, Component.IsAlive(panel));
        if (granted) Assert.True(panel!.autoplaySwitch!.isOn);
        else Assert.Null(AdminTester.curInstance);
    }

    [Fact]
    public void Nobody_is_admin_when_no_admin_id_is_configured()
    {
        AdminTester.adminUserId = "";
        signedIn = "";
        Assert.False(AdminTester.IsAccessGranted());
        AdminTester.runningInEditor = true;
        Assert.True(AdminTester.IsAccessGranted());
        AdminTester.runningInEditor = false;
    }

    [Fact]
    public void The_switch_sets_autoplay_and_one_panel_of_a_kind_is_open()
    {
        signedIn = "uid-admin-7";
        var screen = MakeScreen();
        var panel = AdminTester.Show(screen)!;
        Assert.Null(AdminTester.Show(screen));
        Assert.Contains("AdminTester Screen is already visible", Lines);
        Engine.Step(2);
        Assert.False(panel.autoplaySwitch!.isOn);
        panel.autoplaySwitch.isOn = true;
        Assert.True(TQDebugSetup.autoPlayGame);
        AdminTester.autoPlayDynamic = false;
        Assert.False(TQDebugSetup.autoPlayGame);
        panel.actClose();
        Assert.Null(AdminTester.curInstance);
    }

    [Fact]
    public void Feature_tester_precaches_only_a_location_with_a_plan()
    {
        var screen = MakeScreen();
        var panel = FeatureTester.Show(screen)!;
        Assert.Null(FeatureTester.Show(screen));
        Assert.Contains("FeatureTester Screen is already visible", Lines);
        Engine.Step();
        Prefs.a = new AppPrefConfigAds.Ads { rcnt = 1, r1 = new AppPrefConfigAds.AdsConfig { at1 = TQAdType.ADMOB, pi1 = 1 } };
        panel.actPreLoadAd(55);
        Assert.Equal(0, TQAds.precacheRequests);
        panel.actPreLoadAd(1);
        Assert.Equal(1, TQAds.precacheRequests);
        panel.actShowAd(1);
        FeatureTester.DismissMe();
        Assert.Null(FeatureTester.curInstance);
    }
}
#endif
