/*
 * Checks the cloud front from its start-up to its reads and writes on a user's private node, and
 * the resetting of some local records. The private fakes are put into static members of
 * TQFirebase, and the user-node fake records a request at once but answers through
 * MainThread.Post, so a test has to step the engine before it looks at the outcome. Tests that
 * expect analytics events call MakeCloudReady first and then clear the sink, because start-up
 * sends events of its own. Event names are compared as whole lists, so an added, missing or
 * reordered event fails a test.
 */
using CardTable.Platform.Database;

namespace CardTable.App.Tests.Core;

[Collection("Engine")]
public class PlatformFrontTests : CoreTestBase
{
    /// <summary>
    /// Refuses through the callback, one post later, so the front meets a failed status and not an
    /// exception.
    /// </summary>
    private sealed class FailingPlatform : ICloudPlatform
    {
        public object? defaultApp => null;
        public void CheckAndFixDependencies(Action<CloudDependencyStatus> onDone) =>
            MainThread.Post(() => onDone(CloudDependencyStatus.UnavailableMissing));
    }

    /// <summary>
    /// Throws inside the call, before a callback could be posted, so onDone never runs and the
    /// front has to handle the exception itself.
    /// </summary>
    private sealed class ThrowingPlatform : ICloudPlatform
    {
        public object? defaultApp => null;
        public void CheckAndFixDependencies(Action<CloudDependencyStatus> onDone) => throw new InvalidOperationException("no services");
    }

    /// <summary>
    /// Starts as a signed-in user with a database. The posted lambdas read readResult and
    /// writeError when they run, not when the request is made, so a test that changes them before
    /// stepping also changes the pending answer.
    /// </summary>
    private sealed class FakeNode : ICloudUserNode
    {
        public bool isSessionEstablished { get; set; } = true;
        public bool hasAuth { get; set; } = true;
        public string? currentUserId { get; set; } = "uid7";
        public bool hasDatabaseRoot { get; set; } = true;
        public CloudReadResult readResult = new();
        public string? writeError;
        public readonly List<string> reads = new();
        public readonly List<(string path, string text)> writes = new();

        public void ReadOnce(string path, Action<CloudReadResult> onDone)
        {
            reads.Add(path);
            MainThread.Post(() => onDone(readResult));
        }

        public void SetValue(string path, string text, Action<string?> onDone)
        {
            writes.Add((path, text));
            MainThread.Post(() => onDone(writeError));
        }
    }

    /// <summary>
    /// Groups and saves go into one journal, so a test can check the order between them and not
    /// only their number.
    /// </summary>
    private sealed class ProfileProbe : IPrivateProfileTarget
    {
        public readonly List<string> journal = new();
        public void OwnedGroup(string key, string json)
        {
            // Throws before the journal entry, so a refused group leaves no trace in the list.
            if (json == "bad") throw new FormatException("unreadable group");
            journal.Add("own:" + key);
        }
        public void JoinedGroup(string key, string json) => journal.Add("join:" + key);
        public void SaveAndRefresh() => journal.Add("save");
    }

    [Fact]
    public void Start_up_runs_check_then_post_start_in_order()
    {
        Clock.SetFixed(new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc));
        TQStorage.IncreaseAppSessionIndex();
        // Stores a refusal for crash reporting before the front exists; the crash collection flag
        // is expected to be off at the end. For anaFire nothing is stored here, and the cache is
        // expected to hold NONE.
        PlayerPrefs.SetInt(ConsentStorage.SdkStorageKey(ConsentSdkNameEnum.anaCrashFire), 0);

        var fire = TQFirebase.Instance;
        Assert.Equal("TQFirebase Service", fire.gameObject.name);
        Assert.False(fire.isReadyForUse);
        // The steps are counted on purpose: after one the front is still waiting, after two it is
        // ready but has set no user property, and the third runs the post-start work.
        Engine.Step();
        Assert.False(fire.isReadyForUse);
        Engine.Step();
        Assert.True(fire.isReadyForUse);
        Assert.NotNull(TQFirebase.firebaseApp);
        Assert.Empty(sink.userProperties);
        Engine.Step();

        // The start event is raised before the front is ready and so does not reach the sink; the
        // success event does.
        Assert.DoesNotContain("TQFire_FireInit_Start", sink.eventNames);
        Assert.Equal(new[] { "TQFire_FirePostInit_Sucs" }, sink.eventNames);
        Assert.Equal(new[] { "gamebundle", "InstallDays", "InstallWeeks", "InstallMonths", "GamesWonDigits", "RoundsWonDigits", "SessionsDigits" },
            sink.userProperties.Select(p => p.name));
        Assert.Equal(("gamebundle", "dehlapakad"), sink.userProperties[0]);
        // The value is a number of digits, not a count: one session was recorded above, and 1 has
        // one digit.
        Assert.Equal(("SessionsDigits", "1"), sink.userProperties[6]);
        Assert.Contains("Fire messaging registered", Lines());
        Assert.False(AnalyticsService.crashCollectionEnabled);
        Assert.Equal(SwitchStateEnum.NONE, ConsentStorage.consentCache[ConsentSdkNameEnum.anaFire]);
        Assert.Same(fire, TQFirebase.Instance);
    }

    [Fact]
    public void The_front_survives_scene_loads()
    {
        SceneManager.Register("Other", _ => { });
        var fire = TQFirebase.Instance;
        // The front was created before this load, so finding it undestroyed and ready afterwards
        // shows that its object outlives the scene.
        SceneManager.LoadScene("Other");
        Engine.Step(4);
        Assert.False(fire.IsDestroyed);
        Assert.True(fire.isReadyForUse);
    }

    [Fact]
    public void A_failed_dependency_check_leaves_the_app_without_analytics()
    {
        // Has to be set before Instance is first read, since that read creates the front that will
        // ask the platform.
        TQFirebase.platform = new FailingPlatform();
        var fire = TQFirebase.Instance;
        Engine.Step(5);
        Assert.False(fire.isReadyForUse);
        Assert.Contains(Lines(PlatformLog.Level.Error), l => l.Contains("UnavailableMissing"));
        // Sent after the failed check to show that such an event is dropped without an error.
        TQAnalytics.Event("Any", "Thing");
        Assert.Empty(sink.events);
        Assert.Empty(sink.userProperties);
    }

    [Fact]
    public void An_exception_while_asking_is_reported()
    {
        TQFirebase.platform = new ThrowingPlatform();
        var fire = TQFirebase.Instance;
        Engine.Step(3);
        Assert.False(fire.isReadyForUse);
        Assert.Contains("Fire register exception: no services", Lines());
        // The exception is counted even though the front is not ready and no event can be
        // delivered.
        Assert.Equal(1, TQAnalytics.exceptionsCount);
    }

    [Fact]
    public void Social_sdk_completes_on_a_later_frame_and_starts_the_launch_sign_in()
    {
        MakeCloudReady();
        PlayerPrefs.SetInt(ConsentStorage.SdkStorageKey(ConsentSdkNameEnum.anaOrvel), 1);
        sink.events.Clear();
        TQAnalytics.initSDKs();
        // Still false here because initSDKs returns before the social SDK has answered; the answer
        // needs one step.
        Assert.False(TQAnalytics.isFBActive);
        Assert.False(OutsideServices.engineAnalyticsEnabled);
        Assert.True(OutsideServices.enginePerformanceReportingEnabled);
        Engine.Step();
        Assert.True(TQAnalytics.isFBActive);
        Assert.Equal(new[] { "LaunchLogin_NoLogin", "LaunchLogin_Status" }, sink.eventNames);
        Assert.Equal("NoLogin", sink.events[1]["Login"]);
        Assert.Equal("NotLoggedIn", TQLoginPopUp.LoginVital());
        Assert.Contains(ConsentSdkNameEnum.adAudNet, ConsentStorage.consentCache.Keys);
        Assert.Contains(ConsentSdkNameEnum.anaFb, ConsentStorage.consentCache.Keys);
    }

    [Fact]
    public void Signed_out_database_operations_do_nothing_but_their_debug_lines()
    {
        TQDebugSetup.mainLog = true;
        // no user node connected at all
        TQFirebase.userNode = null;
        MakeCloudReady();
        sink.events.Clear();
        TQFirebase.DBWriteDeviceData("123045");
        TQFirebase.DBFetchRemoteDevicesData();
        Assert.Empty(sink.events);
        Assert.Contains("TQFireBase: DBWriteDeviceData: No Auth", Lines());
        Assert.Contains("TQFireBase: DBFetchRemoteDevicesData: Ignore: No session", Lines());

        // This node has a session and auth but no user id, so the write passes the auth check and
        // stops at the next one, with a different message.
        TQFirebase.userNode = new FakeNode { currentUserId = null };
        TQFirebase.DBWriteDeviceData("123045");
        Assert.Contains("TQFireBase: DBWriteDeviceData: No FireUser", Lines());
        Assert.Empty(sink.events);
    }

    [Fact]
    public void Private_node_read_feeds_the_profile_and_one_bad_group_does_not_stop_the_rest()
    {
        MakeCloudReady();
        sink.events.Clear();
        var node = new FakeNode();
        node.readResult.ownedGroups.Add(new("g1", "{}"));
        // The bad group stands between two good ones, so the arrival of g3 proves that the loop
        // went on after the exception.
        node.readResult.ownedGroups.Add(new("g2", "bad"));
        node.readResult.ownedGroups.Add(new("g3", "{}"));
        node.readResult.joinedGroups.Add(new("j1", "{}"));
        var profile = new ProfileProbe();
        TQFirebase.userNode = node;
        TQFirebase.privateProfile = profile;

        TQFirebase.DBFetchRemoteDevicesData();
        // Checked before the step: the request goes out during the call, and only its answer waits
        // for a frame.
        Assert.Equal(new[] { "users-pvt/uid7" }, node.reads);
        Engine.Step();

        Assert.Equal(new[] { "own:g1", "own:g3", "join:j1", "save" }, profile.journal);
        // Success is reported as soon as the read arrives, before the groups are handed over, so
        // the exception event comes last.
        Assert.Equal(new[] { "TQFire_RemDevFet_Start", "TQFire_RemDevFet_Sucs", "Excpn_TQFire_RemDevFetGrow" }, sink.eventNames);
    }

    [Fact]
    public void Private_node_without_groups_still_saves_and_a_failed_read_only_reports()
    {
        MakeCloudReady();
        var node = new FakeNode();
        var profile = new ProfileProbe();
        TQFirebase.userNode = node;
        TQFirebase.privateProfile = profile;
        TQFirebase.DBFetchRemoteDevicesData();
        Engine.Step();
        Assert.Equal(new[] { "save" }, profile.journal);

        // Node and profile are kept from the first half, so a journal that still holds one "save"
        // shows that the failed read did not save again.
        sink.events.Clear();
        node.readResult = new CloudReadResult { failed = true };
        TQFirebase.DBFetchRemoteDevicesData();
        Engine.Step();
        Assert.Equal(new[] { "save" }, profile.journal);
        Assert.Equal(new[] { "TQFire_RemDevFet_Start", "TQFire_RemDevFet_Error" }, sink.eventNames);
    }

    [Fact]
    public void Device_record_upload_writes_beside_the_groups_and_reports_the_outcome()
    {
        MakeCloudReady();
        sink.events.Clear();
        var node = new FakeNode();
        TQFirebase.userNode = node;
        TQFirebase.DBWriteDeviceData("101202");
        Engine.Step();
        var (path, text) = Assert.Single(node.writes);
        // Only the front part of the path is fixed here. It lies under the same user node that the
        // fetch reads.
        Assert.StartsWith("users-pvt/uid7/devices/", path);
        Assert.Equal("101202", text);
        Assert.Equal(new[] { "TQFire_WritDevDat_Process", "TQFire_WritDevDat_Sucs" }, sink.eventNames);

        sink.events.Clear();
        // A null error means success to the caller; a text means failure and is passed on as
        // MsgMain.
        node.writeError = "Access Denied";
        TQFirebase.DBWriteDeviceData("1");
        Engine.Step();
        Assert.Equal(new[] { "TQFire_WritDevDat_Process", "Error_TQFire_WritDevDat" }, sink.eventNames);
        Assert.Equal("Access Denied", sink.events[1]["MsgMain"]);

        sink.events.Clear();
        // Without a database root the call stops before its Process event, so even the attempt
        // goes unreported.
        node.hasDatabaseRoot = false;
        TQFirebase.DBWriteDeviceData("1");
        Assert.Empty(sink.events);
    }

    [Fact]
    public void Over_the_realtime_database_the_groups_are_read_and_the_device_record_kept_beside_them()
    {
        MakeCloudReady();
        using IRealtimeDatabase db = new InMemoryDatabase();
        // Entries under "grow" come out as owned groups and those under "grjn" as joined ones.
        db.GetReference("users-pvt/uid9").SetRawJsonValue(
            "{\"grow\":{\"abc12\":{\"ng\":\"Mine\"},\"abc13\":{\"ng\":\"Two\"}},\"grjn\":{\"xyz1\":{\"ng\":\"Theirs\"}}}");
        Engine.Step();
        TQFirebase.userNode = new RealtimeCloudUserNode(() => db, () => true, () => true, () => "uid9");
        var profile = new ProfileProbe();
        TQFirebase.privateProfile = profile;

        // The upload goes first, so the fetch reads a node that also holds a device record; the
        // journal shows that it is not taken for a group.
        TQFirebase.DBWriteDeviceData("042");
        TQFirebase.DBFetchRemoteDevicesData();
        Engine.Step(2);

        Assert.Equal(new[] { "own:abc12", "own:abc13", "join:xyz1", "save" }, profile.journal);
        string? stored = null;
        db.GetReference(TQFirebase.DeviceDataPath("uid9")).GetValue((snap, _) => stored = snap?.Value?.GetValue<string>());
        Engine.Step();
        // The leading zero survives because the record is stored as text, not as a number.
        Assert.Equal("042", stored);
    }

    [Fact]
    public void Dormant_local_records_are_created_empty_and_reset()
    {
        ScoreBoardModel.ResetData();
        ScoreBoardModel.root.t = 40;
        ScoreBoardModel.Save();
        Assert.Equal("{\"t\":40,\"h\":0,\"e\":0}", PlayerPrefs.GetString("phscoreboard"));
        ScoreBoardModel.ResetData();
        Assert.Equal(0, ScoreBoardModel.root.t);
        // No Save call precedes this check: ResetData writes the zeroed record itself.
        Assert.Equal("{\"t\":0,\"h\":0,\"e\":0}", PlayerPrefs.GetString("phscoreboard"));
        PersonalInfoModel.ResetData();
        SocialIDsModel.ResetData();
        Assert.True(PlayerPrefs.HasKey("phpersonalinfos"));
        Assert.True(PlayerPrefs.HasKey("phsocialids"));
    }
}
