using System.Text.Json.Nodes;
using CardTable.Platform.Auth;

namespace CardTable;

/// <summary>The lobby's side of the game-server mode: the hosting and joining completions of a match, and the
/// match presences, each of which becomes a row of the running tables.</summary>
public sealed partial class AlertMultiPlayer
{
    /// <summary>The match the player created in the game-server mode.</summary>
    public string? createdMatchId;

    private IGameServerClient? presenceSource;

    /// <summary>A match was created for the player: its id is kept.</summary>
    public void GameServerMatchCreated(string? matchId) => createdMatchId = matchId;

    /// <summary>The player's join of a match ended, with an error text or none.</summary>
    public void GameServerMatchJoined(string? error) => Toast(string.IsNullOrEmpty(error) ? "Match Joined" : "Match Join Error");

    private void ListenToGameServer()
    {
        TQGameServerAuth.clientMade -= ListenTo;
        TQGameServerAuth.clientMade += ListenTo;
        if (TQGameServerAuth.client is { } c) ListenTo(c);
    }

    private void ListenTo(IGameServerClient c)
    {
        if (ReferenceEquals(presenceSource, c)) return;
        if (presenceSource != null) presenceSource.MatchPresence -= PresenceArrived;
        presenceSource = c;
        c.MatchPresence += PresenceArrived;
    }

    private void StopListeningToGameServer()
    {
        TQGameServerAuth.clientMade -= ListenTo;
        if (presenceSource != null) presenceSource.MatchPresence -= PresenceArrived;
        presenceSource = null;
    }

    // the client may report from its own thread: the rows change on the main thread
    private void PresenceArrived(GameServerMatchPresence presence) => MainThread.Post(() => MatchPresenceChanged(presence));

    /// <summary>A match presence in the game-server mode: the match becomes a running table's listing, named after
    /// the last player who joined, and goes into the rows as a listing of the running tables does.</summary>
    public void MatchPresenceChanged(GameServerMatchPresence presence)
    {
        if (IsDestroyed || Game.gameMode != Game.GameMode.GoglTurnBased) return;
        if (presence.Joins.Count == 0 || !LFireUtils.IsValidKey(presence.MatchId)) return;
        var listing = new JsonObject
        {
            ["bz"] = new JsonObject { ["b1"] = new JsonObject { ["nf"] = presence.Joins[^1].Handle } },
            ["da"] = 1,
            ["dr"] = 1,
            // the match is live now, so its row shows
            ["tu"] = LFireServerClock.nowMs,
        };
        ListingAddedChanged(fireInProgTableCells, presence.MatchId, listing.ToJsonString());
    }
}
