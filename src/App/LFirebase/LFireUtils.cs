using System.Globalization;

namespace CardTable;

/// <summary>Parts of database keys. Only the members the game model calls are here.</summary>
public static partial class LFireUtils
{
    /// <summary>The seat letter of a list index: 0 "A" to 3 "D"; any other value gives its decimal text.</summary>
    public static string PlrPosToKeyPrefix(int pos) => pos switch
    {
        0 => "A",
        1 => "B",
        2 => "C",
        3 => "D",
        _ => pos.ToString(CultureInfo.InvariantCulture),
    };
}
