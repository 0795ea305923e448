using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace CardTable;

/// <summary>Small shared utilities.</summary>
public static class RivoUtils
{
    /// <summary>Decimal digits of a positive number; 0 for zero and for negative numbers.</summary>
    public static int NumberOfDigits(int number)
    {
        if (number <= 0) return 0;
        int digits = 0;
        for (long n = number; n > 0; n /= 10) digits++;
        return digits;
    }

    public static long CurSecondsSince1970() => (long)Math.Floor((Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>" || key = value" per entry in the map's order; the empty text for no map.</summary>
    public static string PrintFriendlyDictionary<TValue>(IEnumerable<KeyValuePair<string, TValue>>? map)
    {
        if (map == null) return "";
        var sb = new StringBuilder();
        foreach (var (key, value) in map)
        {
            sb.Append(" || ").Append(key).Append(" = ").Append(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
        }
        return sb.ToString();
    }

    /// <summary>Random capital letters from the cryptographic source, so a join key cannot be predicted from the clock.</summary>
    public static string RandomString(int size)
    {
        if (size <= 0) return "";
        var chars = new char[size];
        for (int i = 0; i < size; i++) chars[i] = (char)(RandomNumberGenerator.GetInt32(26) + 65);
        return new string(chars);
    }

    /// <summary>Nothing to report on this platform; the landing page calls it when it starts.</summary>
    public static void ReportAdStatus() { }
}
