using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace CardTable.Platform.Database;

/// <summary>
/// Signed tokens: "dev." + the subject in base64url + "." + the expiry (milliseconds since 1970) + "." + an
/// HMAC-SHA256 signature of all that under a key. The database server signs its id tokens this way with a key
/// that never leaves it (<see cref="DefaultKey"/> only for a server on loopback); the desktop sign-in providers
/// sign their provider tokens the same way under their own key. A token without an expiry is not accepted.
/// </summary>
public static class DevelopmentToken
{
    /// <summary>The built-in key of a loopback server that was given none.</summary>
    public const string DefaultKey = "cardtable-development-token-key";

    /// <summary>How long a token lasts unless told otherwise.</summary>
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromHours(1);

    private const string Prefix = "dev.";

    public static string Create(string subject, string? key = null, DateTimeOffset? expires = null)
    {
        long exp = (expires ?? DateTimeOffset.UtcNow + DefaultLifetime).ToUnixTimeMilliseconds();
        var body = Prefix + Base64Url(Encoding.UTF8.GetBytes(subject)) + "." + exp.ToString(CultureInfo.InvariantCulture);
        return body + "." + Sign(body, key ?? DefaultKey);
    }

    /// <summary>The subject when the signature is valid under the key and the token has not expired, else null.</summary>
    public static string? Verify(string? token, string key, long? nowMs = null)
    {
        var (subject, expired) = Check(token, key, nowMs);
        return expired ? null : subject;
    }

    /// <summary>The subject of a token whose signature holds (null otherwise), and whether it has expired.</summary>
    public static (string? subject, bool expired) Check(string? token, string key, long? nowMs = null)
    {
        if (string.IsNullOrEmpty(token) || !token.StartsWith(Prefix, StringComparison.Ordinal)) return (null, false);
        int dot = token.LastIndexOf('.');
        if (dot <= Prefix.Length) return (null, false);
        var body = token[..dot];
        var expected = Encoding.ASCII.GetBytes(Sign(body, key));
        var given = Encoding.ASCII.GetBytes(token[(dot + 1)..]);
        if (!CryptographicOperations.FixedTimeEquals(expected, given)) return (null, false);
        var parts = body[Prefix.Length..].Split('.');
        if (parts.Length != 2 || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long exp)) return (null, false);
        string id;
        try { id = Encoding.UTF8.GetString(FromBase64Url(parts[0])); }
        catch (FormatException) { return (null, false); }
        if (id.Length == 0) return (null, false);
        long now = nowMs ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        return (id, now >= exp);
    }

    /// <summary>
    /// The token bound to one audience: its signature replaced by a keyed hash of it and the audience. Whoever
    /// knows the key can check it (<see cref="CheckBound"/>), but the token itself stays with its holder, and a
    /// bound form shown to one audience is of no use at another. Null when the text is no token.
    /// </summary>
    public static string? Bind(string? token, string audience)
    {
        if (string.IsNullOrEmpty(token) || !token.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        int dot = token.LastIndexOf('.');
        if (dot <= Prefix.Length) return null;
        return token[..dot] + "." + BoundSignature(token[(dot + 1)..], audience);
    }

    /// <summary>The subject of a token bound to the audience whose signature holds under the key (null otherwise),
    /// and whether it has expired.</summary>
    public static (string? subject, bool expired) CheckBound(string? bound, string key, string audience, long? nowMs = null)
    {
        if (string.IsNullOrEmpty(bound) || !bound.StartsWith(Prefix, StringComparison.Ordinal)) return (null, false);
        int dot = bound.LastIndexOf('.');
        if (dot <= Prefix.Length) return (null, false);
        var body = bound[..dot];
        // the token as the key signs it, bound the same way: the bound form holds only if that token was issued
        var signature = Sign(body, key);
        var expected = Encoding.ASCII.GetBytes(BoundSignature(signature, audience));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(bound[(dot + 1)..]))) return (null, false);
        return Check(body + "." + signature, key, nowMs);
    }

    private static string BoundSignature(string signature, string audience) =>
        Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(signature), Encoding.UTF8.GetBytes("bound\n" + audience)));

    /// <summary>The subject a token names, read without checking its signature or expiry (one's own tokens); null when it names none.</summary>
    public static string? ReadSubject(string? token)
    {
        if (string.IsNullOrEmpty(token) || !token.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var parts = token[Prefix.Length..].Split('.');
        if (parts.Length != 3) return null;
        try
        {
            var subject = Encoding.UTF8.GetString(FromBase64Url(parts[0]));
            return subject.Length == 0 ? null : subject;
        }
        catch (FormatException) { return null; }
    }

    /// <summary>When the token expires (milliseconds since 1970), read without checking its signature; null when it names none.</summary>
    public static long? ExpiresAt(string? token)
    {
        if (string.IsNullOrEmpty(token) || !token.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var parts = token[Prefix.Length..].Split('.');
        if (parts.Length != 3 || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long exp)) return null;
        return exp;
    }

    private static string Sign(string body, string key) =>
        Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(body)));

    internal static string Base64Url(byte[] data) =>
        Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s += (s.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => throw new FormatException() };
        return Convert.FromBase64String(s);
    }
}
