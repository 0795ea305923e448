using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable.Platform.Auth;

/// <summary>
/// The token exchange of a database server over HTTP: "POST auth/signIn" with {"provider", "token", "uid"} and
/// "POST auth/token" with {"refreshToken"}; both answer {"uid", "name", "idToken", "refreshToken", "expiresAt"}
/// or {"error"}.
/// </summary>
public sealed class HttpTokenExchange : ITokenExchange, IDisposable
{
    public const string SignInPath = "auth/signIn";
    public const string RefreshPath = "auth/token";

    private readonly Func<Task<Uri>> address;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(15) };

    /// <param name="address">The server's base address, found when first needed (an embedded server may start then).</param>
    public HttpTokenExchange(Func<Task<Uri>> address) => this.address = address;

    public Task<TokenGrant> SignInAsync(string provider, string providerToken, string? knownUserId) =>
        Post(SignInPath, new JsonObject { ["provider"] = provider, ["token"] = providerToken, ["uid"] = knownUserId });

    public Task<TokenGrant> RefreshAsync(string refreshToken) =>
        Post(RefreshPath, new JsonObject { ["refreshToken"] = refreshToken });

    private async Task<TokenGrant> Post(string path, JsonObject body)
    {
        try
        {
            var b = await address().ConfigureAwait(false);
            using var content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
            using var resp = await http.PostAsync(new Uri(b, path), content).ConfigureAwait(false);
            var text = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
            JsonObject? answer = null;
            try { answer = JsonTree.Parse(text) as JsonObject; }
            catch (JsonException) { }
            if (!resp.IsSuccessStatusCode || answer == null)
                return TokenGrant.Failed(Text(answer?["error"]) ?? "The sign-in server answered " + (int)resp.StatusCode);
            return Read(answer);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or ArgumentException)
        {
            return TokenGrant.Failed("Network error: the sign-in server cannot be reached (" + e.Message + ")");
        }
    }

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
