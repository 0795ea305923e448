namespace CardTable;

/// <summary>How a play group is listed.</summary>
public enum RoomVisibility
{
    INVISIBLE = 0,
    VISIBLE_UNAVAILABLE = 1,
    AVAILABLE = 2,
}
