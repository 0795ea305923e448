using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// The database's clock as this device sees it: the device clock plus an offset estimated from one server-time
/// write that is read back. Ages of tables and the waits between group changes are measured on it, so a device
/// clock that runs ahead or behind neither hides live tables nor shortens a wait.
/// </summary>
public static class LFireServerClock
{
    /// <summary>Server time minus device time in milliseconds; 0 until an estimate arrives.</summary>
    public static long offsetMs { get; private set; }

    /// <summary>An estimate has arrived in this run.</summary>
    public static bool isEstimated { get; private set; }

    private static int estimateCount;

    /// <summary>Now on the server's clock, milliseconds since 1970-01-01 UTC.</summary>
    public static long nowMs => Clock.UnixTimeMilliseconds + offsetMs;

    /// <summary>
    /// Writes the server-time placeholder as the player's last-active time ("users-pub/&lt;uid&gt;/tu"), reads the
    /// stored value back and takes the difference to the middle of the write's round trip as the offset.
    /// A failed write or read keeps the offset as it was.
    /// </summary>
    public static void Estimate(IRealtimeDatabase? db, string? userId)
    {
        if (db == null || string.IsNullOrEmpty(userId) || !LFireUtils.IsValidKey(userId)) return;
        string path = UsersPub.dbPath + "/" + userId + "/" + DbKey.timeUpdated;
        int serial = ++estimateCount;
        long sent = Clock.UnixTimeMilliseconds;
        try
        {
            db.Update("", new Dictionary<string, JsonNode?> { [path] = JsonTree.ServerTimestamp() }, error =>
            {
                long written = Clock.UnixTimeMilliseconds;
                if (error != null || serial != estimateCount) return;
                db.Read(path, QuerySpec.All, (snap, readError) =>
                {
                    if (readError != null || serial != estimateCount) return;
                    if (!LFireUtils.TryReadNumber(snap?.Value, out double server)) return;
                    Adopt((long)server - (sent + written) / 2);
                });
            });
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "FireUtil", "ServerClock");
        }
    }

    /// <summary>Takes an offset (the estimate's result, or a test's).</summary>
    public static void Adopt(long offset)
    {
        offsetMs = offset;
        isEstimated = true;
    }

    internal static void ResetForTests()
    {
        offsetMs = 0;
        isEstimated = false;
        estimateCount = 0;
    }
}
