namespace CardTable;

/// <summary>Answers of the platform's dependency check.</summary>
public enum CloudDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>The hosted app platform's start-up: the dependency check and its default app object.</summary>
public interface ICloudPlatform
{
    /// <summary>Checks (and where it can, fixes) the dependencies; the answer comes later on the main thread.</summary>
    void CheckAndFixDependencies(Action<CloudDependencyStatus> onDone);

    /// <summary>The default app object, once the dependencies are available.</summary>
    object? defaultApp { get; }
}

/// <summary>Our own platform layer: everything it needs is local, so the check succeeds on the next frame.</summary>
public sealed class LocalCloudPlatform : ICloudPlatform
{
    private bool available;

    public object? defaultApp => available ? this : null;

    public void CheckAndFixDependencies(Action<CloudDependencyStatus> onDone)
    {
        MainThread.Post(() =>
        {
            available = true;
            onDone(CloudDependencyStatus.Available);
        });
    }
}

/// <summary>The result of a one-time read of the signed-in user's private node.</summary>
public sealed class CloudReadResult
{
    /// <summary>The read failed or was cancelled.</summary>
    public bool failed;

    /// <summary>The read finished (a read that neither failed nor finished is ignored).</summary>
    public bool completed = true;

    /// <summary>Children of "grow" and of "grjn", in order: the child's key and its JSON text.</summary>
    public List<KeyValuePair<string, string>> ownedGroups = new();
    public List<KeyValuePair<string, string>> joinedGroups = new();
}

/// <summary>
/// The signed-in cloud user and the realtime database as the platform front needs them. The online
/// sign-in and database work provides it; without one the player counts as signed out.
/// </summary>
public interface ICloudUserNode
{
    /// <summary>A cloud sign-in session is established.</summary>
    bool isSessionEstablished { get; }

    /// <summary>The authentication service is available.</summary>
    bool hasAuth { get; }

    /// <summary>The current cloud user's id, or null when there is no current user.</summary>
    string? currentUserId { get; }

    bool hasDatabaseRoot { get; }

    /// <summary>Reads the node once; the completion runs on the main thread.</summary>
    void ReadOnce(string path, Action<CloudReadResult> onDone);

    /// <summary>Writes a text value; the completion gets the error text, or null for success, on the main thread.</summary>
    void SetValue(string path, string text, Action<string?> onDone);
}

/// <summary>Where the play groups read from the private node go (the player's private profile).</summary>
public interface IPrivateProfileTarget
{
    /// <summary>A child of "grow": its key and JSON text.</summary>
    void OwnedGroup(string key, string json);

    /// <summary>A child of "grjn": its key and JSON text.</summary>
    void JoinedGroup(string key, string json);

    /// <summary>Stores the private profile and refreshes the lobby's group lists.</summary>
    void SaveAndRefresh();
}
