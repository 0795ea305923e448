using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// Clean-up of tables whose players vanished: at most once per 10 minutes per run, one randomly chosen location
/// of the current play group is searched for the table idle longest (at least 10 minutes), and that table's
/// private record, listings and requests are removed through a write queue.
/// </summary>
public static class LFireMaintenance
{
    public const string category = "FireMaint";

    /// <summary>How long a table must be idle, and how long the clean-up waits between two searches.</summary>
    public static readonly TimeSpan interval = TimeSpan.FromMinutes(10);

    /// <summary>When the clean-up last started in this run; the minimum value until the first start.</summary>
    public static DateTime lastFetchTime = DateTime.MinValue;

    /// <summary>The queues queued by the last search (tests and logs); the service carries them out.</summary>
    public static readonly List<TQFireQueue> lastQueues = new();

    public static void ResetForTests()
    {
        lastFetchTime = DateTime.MinValue;
        lastQueues.Clear();
    }

    public static void LogMaintenance(string msg) { }

    /// <summary>Starts the search and returns at once; the deletion follows when the query completes.</summary>
    public static void FetchAndClearOldTable()
    {
        var now = Clock.UtcNow;
        if (lastFetchTime != DateTime.MinValue && (now - lastFetchTime).TotalMinutes < interval.TotalMinutes) return;
        // set before the query, so that a failed query also waits for the next window; the search starts at the
        // smallest time, so a listing that carries no time never stands first and blocks the others
        lastFetchTime = now;

        string prefix, suffix;
        try
        {
            prefix = LFireUtils.GroupPrefixPath();
            suffix = "/" + LFireUtils.GameTypeID(TQCardsSetup.gameTypePlay) + "/" + DbKey.kMultiGameVersion;
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "Paths");
            return;
        }
        string location = RandomRange.Range(0, 4) switch
        {
            0 => TablesPub.locNew,
            1 => TablesPub.locInProgress,
            2 => TablesPub.locRequests,
            _ => TablesPub.locFull,
        };
        var db = LFireDb.database;
        if (db == null) return;
        double cutOff = TQStorage.UnixTimeStamp().TotalMilliseconds - interval.TotalMilliseconds;
        db.GetReference(prefix + location + suffix).OrderByChild(DbKey.timeUpdated).StartAt(0).EndAt(cutOff).LimitToFirst(1)
            .GetValue((snap, error) => OnSearched(snap, error, prefix, suffix, cutOff));
    }

    private static void OnSearched(DataSnapshot? snap, string? error, string prefix, string suffix, double cutOff)
    {
        if (LFireUtils.taskErrorMsg(error) != null) return;
        if (snap == null || !snap.Exists || snap.Value is not JsonObject tables || tables.Count == 0)
        {
            TQAnalytics.Event(category, "NoData");
            return;
        }
        lastQueues.Clear();
        foreach (var (tableID, record) in tables)
        {
            // an entry without its own time (a request node holds only requests) is never deleted
            if (record is not JsonObject r || !LFireUtils.TryReadNumber(r[DbKey.timeUpdated], out double time)) continue;
            if (time > cutOff) continue;
            if (!LFireUtils.IsValidKey(tableID)) continue;
            TQAnalytics.Event(category, "Proceed");
            var queue = new TQFireQueue(category)
                .Add(TQFireMsg.Removal("PvtTable", TablesPvt.dbPath + suffix + "/" + tableID))
                .Add(TQFireMsg.Removal("ReqTable", prefix + TablesPub.locRequests + suffix + "/" + tableID))
                .Add(TQFireMsg.Removal("FullTable", prefix + TablesPub.locFull + suffix + "/" + tableID))
                .Add(TQFireMsg.Removal("NewTable", prefix + TablesPub.locNew + suffix + "/" + tableID))
                .Add(TQFireMsg.Removal("InProgTable", prefix + TablesPub.locInProgress + suffix + "/" + tableID));
            lastQueues.Add(TQFireService.AddQueue(queue));
        }
    }
}
