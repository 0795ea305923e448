using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable.Platform.Auth;

/// <summary>
/// The token exchange of a database server over HTTP: "POST auth/signIn" with {"provider", "token", "uid", "proof",
/// "session"}, "POST auth/token" with {"refreshToken"}; both answer {"uid", "name", "idToken", "refreshToken",
/// "expiresAt"} or {"error"}. "POST auth/signOut" with {"refreshToken"} ends that session ({} or {"error"}).
/// </summary>
public sealed class HttpTokenExchange : ITokenExchange, IDisposable
{
    public const string SignInPath = "auth/signIn";
    public const string RefreshPath = "auth/token";
    public const string SignOutPath = "auth/signOut";

    private readonly Func<Task<Uri>> address;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(15) };

    /// <param name="address">The server's base address, found when first needed (a server may be started then).</param>
    public HttpTokenExchange(Func<Task<Uri>> address) => this.address = address;

    public Task<TokenGrant> SignInAsync(string provider, string providerToken, string? knownUserId, string? accountKey = null, string? heldRefreshToken = null) =>
        Post(SignInPath, b => new JsonObject
        {
            ["provider"] = provider, ["token"] = providerToken, ["uid"] = knownUserId,
            ["proof"] = accountKey == null ? null : DesktopAccounts.Proof(accountKey, provider, DesktopAccounts.Audience(b)),
            // the refresh token itself goes nowhere but to its renewal: the sign-in shows it bound to this server
            ["session"] = DevelopmentToken.Bind(heldRefreshToken, DesktopAccounts.Audience(b)),
        });

    public Task<TokenGrant> RefreshAsync(string refreshToken) =>
        Post(RefreshPath, _ => new JsonObject { ["refreshToken"] = refreshToken });

    public async Task<string?> SignOutAsync(string refreshToken)
    {
        var (answer, error) = await Send(SignOutPath, _ => new JsonObject { ["refreshToken"] = refreshToken }).ConfigureAwait(false);
        return error ?? Text(answer?["error"]);
    }

    private async Task<TokenGrant> Post(string path, Func<Uri, JsonObject> body)
    {
        var (answer, error) = await Send(path, body).ConfigureAwait(false);
        return error != null ? TokenGrant.Failed(error) : Read(answer!);
    }

    /// <summary>The server's JSON answer, or why there is none.</summary>
    private async Task<(JsonObject? answer, string? error)> Send(string path, Func<Uri, JsonObject> body)
    {
        Uri? b = null;
        try
        {
            b = await address().ConfigureAwait(false);
            using var content = new StringContent(body(b).ToJsonString(), Encoding.UTF8, "application/json");
            using var resp = await http.PostAsync(new Uri(b, path), content).ConfigureAwait(false);
            var text = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
            JsonObject? answer = null;
            try { answer = JsonTree.Parse(text) as JsonObject; }
            catch (JsonException) { }
            if (!resp.IsSuccessStatusCode || answer == null)
                return (null, Text(answer?["error"]) ?? "The sign-in server answered " + (int)resp.StatusCode);
            return (answer, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or ArgumentException)
        {
            return (null, UnreachableText(b) + " (" + e.Message + ")");
        }
    }

    /// <summary>The start of the error text of a server that cannot be reached.</summary>
    public const string UnreachablePrefix = "Network error: the database server ";

    /// <summary>"Network error: the database server at ADDRESS cannot be reached".</summary>
    public static string UnreachableText(Uri? server) =>
        UnreachablePrefix + (server == null ? "" : "at " + server.GetLeftPart(UriPartial.Authority) + "/ ") + "cannot be reached";

    /// <summary>A grant from its JSON form.</summary>
    public static TokenGrant Read(JsonObject o)
    {
        long exp = o["expiresAt"] is JsonValue v && v.TryGetValue<long>(out var e) ? e : 0;
        var grant = new TokenGrant(Text(o["uid"]), Text(o["name"]), Text(o["idToken"]), Text(o["refreshToken"]), exp, Text(o["error"]));
        return grant.Ok || grant.Error != null ? grant : TokenGrant.Failed("The sign-in server's answer is incomplete");
    }

    /// <summary>The JSON form of a grant.</summary>
    public static JsonObject Write(TokenGrant g) => new()
    {
        ["uid"] = g.UserId,
        ["name"] = g.DisplayName,
        ["idToken"] = g.IdToken,
        ["refreshToken"] = g.RefreshToken,
        ["expiresAt"] = g.ExpiresAt,
    };

    private static string? Text(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    public void Dispose() => http.Dispose();
}
