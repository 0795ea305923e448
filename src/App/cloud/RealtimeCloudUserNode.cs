/*
 * Answers the platform front's questions about the user by calling the delegates it was given, and
 * turns database snapshots into plain lists of key and JSON text. It caches nothing, so each
 * property and operation sees the state at the moment of the call.
 */
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// The platform front's user node over the realtime database: the sign-in work supplies whether a session is
/// established, whether the authentication service is there and the current user's id.
/// </summary>
public sealed class RealtimeCloudUserNode : ICloudUserNode
{
    /// <summary>
    /// A delegate rather than a database object, so the node can be built before a database exists;
    /// null means there is none at present.
    /// </summary>
    private readonly Func<IRealtimeDatabase?> database;
    private readonly Func<bool> sessionEstablished;
    private readonly Func<bool> authAvailable;
    private readonly Func<string?> userId;

    public RealtimeCloudUserNode(Func<IRealtimeDatabase?> database, Func<bool> sessionEstablished, Func<bool> authAvailable, Func<string?> userId)
    {
        this.database = database;
        this.sessionEstablished = sessionEstablished;
        this.authAvailable = authAvailable;
        this.userId = userId;
    }

    public bool isSessionEstablished => sessionEstablished();
    public bool hasAuth => authAvailable();
    public string? currentUserId => userId();
    public bool hasDatabaseRoot => database() != null;

    public void ReadOnce(string path, Action<CloudReadResult> onDone)
    {
        var db = database();
        if (db == null)
        {
            // Without a database the completion runs before this method returns, so callers must
            // be ready for it at once.
            onDone(new CloudReadResult { failed = true });
            return;
        }
        db.Read(path, QuerySpec.All, (snapshot, error) =>
        {
            // completed keeps its default of true, so a result counts as finished and failed alone
            // tells the outcome. A null snapshot without an error is a success with two empty
            // lists.
            var result = new CloudReadResult { failed = error != null };
            if (error == null && snapshot != null)
            {
                AddChildren(snapshot.Child("grow"), result.ownedGroups);
                AddChildren(snapshot.Child("grjn"), result.joinedGroups);
            }
            onDone(result);
        });
    }

    private static void AddChildren(DataSnapshot node, List<KeyValuePair<string, string>> into)
    {
        // A user without this child simply gets an empty list, not a failure.
        if (!node.Exists) return;
        foreach (var child in node.Children)
        {
            into.Add(new KeyValuePair<string, string>(child.Key ?? "", child.GetRawJsonValue() ?? "null"));
        }
    }

    public void SetValue(string path, string text, Action<string?> onDone)
    {
        var db = database();
        if (db == null)
        {
            // Any non-empty text reports failure, because null stands for success in this
            // completion.
            onDone("No database");
            return;
        }
        // The text is wrapped as one JSON string, so even text that is itself JSON is stored as a
        // single value and not as child nodes.
        db.GetReference(path).SetValue(System.Text.Json.Nodes.JsonValue.Create(text), onDone);
    }
}
