namespace CardTable;

/// <summary>The rate-us flow.</summary>
public static class AlertRateUs
{
    public static string kUserRatingVersioned => "kZpUserRatingVersioned" + CoreGameFacts.AppVersion();

    /// <summary>The star rating given for this version; -1 when the player never rated.</summary>
    public static int UserRating
    {
        get => PlayerPrefs.GetInt(kUserRatingVersioned, -1);
        set
        {
            PlayerPrefs.SetInt(kUserRatingVersioned, value);
            PlayerPrefs.Save();
        }
    }
}
