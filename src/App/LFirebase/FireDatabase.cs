using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// The app's one realtime database instance. It is opened with the signed-in cloud user's token after each
/// successful cloud sign-in and closed at the cloud sign-out; the database services read <see cref="current"/>.
/// </summary>
public static class FireDatabase
{
    private static string? openedFor;

    /// <summary>The open database, or null while nobody is signed in.</summary>
    public static IRealtimeDatabase? current { get; private set; }

    /// <summary>Opens the database for a user (settings address, else the loopback server); tests replace it.</summary>
    public static Func<string, IRealtimeDatabase> open = Connect;

    /// <summary>The configured database (or the loopback one); its id token is renewed through the cloud sign-in.</summary>
    private static IRealtimeDatabase Connect(string token) =>
        CardTable.DatabaseServer.RealtimeDatabase.Connect(SignInSettings.databaseAddress, token, renewToken: force => LFireUtils.cloudAuth.GetIdTokenAsync(force));

    /// <summary>Makes sure the database is open as this user; a database opened for another user is closed first.</summary>
    public static IRealtimeDatabase? OpenFor(string userId, string token)
    {
        if (current != null && openedFor == userId) return current;
        Close();
        try
        {
            current = open(token);
            openedFor = userId;
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "TQFire", "DBOpen");
            current = null;
            openedFor = null;
        }
        return current;
    }

    public static void Close()
    {
        var db = current;
        current = null;
        openedFor = null;
        try { db?.Dispose(); }
        catch (Exception e) { TQAnalytics.Exception(e, "TQFire", "DBClose"); }
    }

    /// <summary>Uses the given database (tests).</summary>
    internal static void UseForTests(IRealtimeDatabase? db, string? userId)
    {
        current = db;
        openedFor = userId;
    }

    internal static void ResetForTests()
    {
        current = null;
        openedFor = null;
        open = Connect;
    }
}
