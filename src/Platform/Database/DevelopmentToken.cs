using System.Security.Cryptography;
using System.Text;

namespace CardTable.Platform.Database;

/// <summary>
/// Development id tokens, one per player until real sign-in exists: "dev." + the player id in base64url + "." +
/// an HMAC-SHA256 signature of both under a key shared by the app and the server. The server reads its key from
/// a setting whose default is <see cref="DefaultKey"/>.
/// </summary>
public static class DevelopmentToken
{
    public const string DefaultKey = "cardtable-development-token-key";

    private const string Prefix = "dev.";

    public static string Create(string playerId, string? key = null)
    {
        var body = Prefix + Base64Url(Encoding.UTF8.GetBytes(playerId));
        return body + "." + Sign(body, key ?? DefaultKey);
    }

    /// <summary>The player id the token names when its signature is valid under the key, else null.</summary>
    public static string? Verify(string? token, string key)
    {
        if (string.IsNullOrEmpty(token) || !token.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        int dot = token.LastIndexOf('.');
        if (dot <= Prefix.Length) return null;
        var body = token[..dot];
        var expected = Encoding.ASCII.GetBytes(Sign(body, key));
        var given = Encoding.ASCII.GetBytes(token[(dot + 1)..]);
        if (!CryptographicOperations.FixedTimeEquals(expected, given)) return null;
        try
        {
            var id = Encoding.UTF8.GetString(FromBase64Url(body[Prefix.Length..]));
            return id.Length == 0 ? null : id;
        }
        catch (FormatException) { return null; }
    }

    private static string Sign(string body, string key) =>
        Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(body)));

    private static string Base64Url(byte[] data) =>
        Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s += (s.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => throw new FormatException() };
        return Convert.FromBase64String(s);
    }
}
