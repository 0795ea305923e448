namespace CardTable;

/// <summary>Where a table's public listing lies; REQUESTS is the join-request location, never a listing location.</summary>
public enum LFirePubLocation
{
    NEW = 0,
    IN_PROGRESS = 1,
    FULL = 2,
    REQUESTS = 3,
}

/// <summary>Game speeds of an older layout; nothing reads them.</summary>
public static class LFireGameSpeed
{
    public enum Enum
    {
        NONE = 0,
        FAST = 30,
        MEDIUM = 45,
        SLOW = 60,
    }
}

/// <summary>The sign-in provider recorded in a private user record.</summary>
public static class LFireAuthID
{
    public enum Enum
    {
        NONE = 0,
        FACEBOOK = 1,
        GOOGLE = 2,
    }
}
