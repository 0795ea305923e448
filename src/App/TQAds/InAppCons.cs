/*
 * Builds and reads theme item ids, which are a kind prefix plus a decimal number, such as
 * "front.3". The kind tests drive the prefix lookups and the display name, and itemIndex supplies
 * the number. PellumData uses the tests for ownership and joins the storage prefix to the index to
 * find a field of DeviceDataModel.Upgrades by name, so prefixes and field names must stay in step.
 */
using System.Globalization;

namespace CardTable;

/// <summary>The item ids of the theme items: "basetheme." + N, "front." + N and "back." + N.</summary>
public static class InAppCons
{
    public const string prefixBaseTheme = "basetheme.";
    public const string prefixDeckFront = "front.";
    public const string prefixDeckBack = "back.";

    /// <summary>
    /// The position is the item number: "basetheme.0" reads "Poker Green" and "basetheme.12" reads
    /// "Sunny Hue", so reordering renames items.
    /// </summary>
    private static readonly string[] baseThemeNames =
    {
        "Poker Green", "Red carpet 1", "Metallic 1", "Royal Sea Blue", "Prussian Blue", "Royal Voilet", "Titanium White",
        "Blue Jeans", "Red - Royal Yellow", "Shimmer Gold", "Vermillion", "Magic Green", "Sunny Hue",
    };

    public static string PID_BASETHEME(int n) => prefixBaseTheme + n.ToString(CultureInfo.InvariantCulture);
    public static string PID_DECKFRONT(int n) => prefixDeckFront + n.ToString(CultureInfo.InvariantCulture);
    public static string PID_DECKBACK(int n) => prefixDeckBack + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Contains matches the prefix anywhere in the id, case-sensitively; null and empty ids fail
    /// the test.
    /// </summary>
    public static bool IsBaseTheme(string? id) => !string.IsNullOrEmpty(id) && id.Contains(prefixBaseTheme, StringComparison.Ordinal);
    public static bool IsDeckFront(string? id) => !string.IsNullOrEmpty(id) && id.Contains(prefixDeckFront, StringComparison.Ordinal);
    public static bool IsDeckBack(string? id) => !string.IsNullOrEmpty(id) && id.Contains(prefixDeckBack, StringComparison.Ordinal);

    /// <summary>
    /// "basetheme.4" gives "tb", which PellumData.curTempLevel extends to the field name "tb4". A
    /// card back gives null, and that method then returns 0.
    /// </summary>
    public static string? ItemUpgradeStoragePrefix(string? id)
    {
        if (IsBaseTheme(id)) return "tb";
        if (IsDeckFront(id)) return "td";
        return null;
    }

    public static string? ItemCleanPrefix(string? id)
    {
        if (IsBaseTheme(id)) return prefixBaseTheme;
        if (IsDeckFront(id)) return prefixDeckFront;
        return null;
    }

    /// <summary>The number after the last "."; 0 when that piece is not a number.</summary>
    public static int itemIndex(string? id)
    {
        if (string.IsNullOrEmpty(id)) return 0;
        // Without a dot LastIndexOf is -1, so the whole id is parsed. "front." leaves an empty
        // tail, which gives 0, as does a number too large for int.
        string tail = id[(id.LastIndexOf('.') + 1)..];
        return int.TryParse(tail, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>The display name of an item; the front test comes first, then the back, then the base theme.</summary>
    public static string itemDetail(string? id)
    {
        int n = itemIndex(id);
        string num = n.ToString(CultureInfo.InvariantCulture);
        if (IsDeckFront(id)) return "Deck Front " + num;
        if (IsDeckBack(id)) return "Cards Back " + num;
        if (IsBaseTheme(id)) return n >= 0 && n < baseThemeNames.Length ? baseThemeNames[n] : "Base Theme " + num;
        return "Unknown Item";
    }
}
