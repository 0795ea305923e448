namespace CardTable;

/// <summary>
/// Watches a game that a seated player who is not the host started: the host's first deck must arrive within
/// <see cref="deckWaitLimit"/> seconds of frame time, else the game goes on locally rather than waiting for a
/// host that never deals. It ends itself once a deck has come or the game is no longer that online game.
/// </summary>
public sealed class MlpDeckWatch : Behaviour
{
    public const float deckWaitLimit = 30f;
    public const string timeoutText = "Deck Setup";

    private Game? watched;
    private float waited;

    /// <summary>Starts watching the current game from the table's object.</summary>
    public static MlpDeckWatch? Watch(GamePage? page)
    {
        var g = Game.curGame;
        if (page == null || !Component.IsAlive(page) || g == null) return null;
        var old = page.gameObject.GetComponent<MlpDeckWatch>();
        if (old != null) GameObject.Destroy(old);
        var watch = page.gameObject.AddComponent<MlpDeckWatch>();
        watch.watched = g;
        return watch;
    }

    protected override void Update()
    {
        var g = Game.curGame;
        if (g == null || !ReferenceEquals(g, watched) || Game.gameMode != Game.GameMode.FirePlay || g.markedGameOver)
        {
            GameObject.Destroy(this);
            return;
        }
        if (g.curMLPDeck != null || g.queueDeck.Count > 0 || (g.hostPlayer != null && ReferenceEquals(g.hostPlayer, g.localPlayer)))
        {
            GameObject.Destroy(this);
            return;
        }
        waited += Time.deltaTime;
        if (waited <= deckWaitLimit) return;
        TQAnalytics.Event(AlertMLPRealTimeSel.category, "NoDeck", (int)waited);
        GameObject.Destroy(this);
        var page = GamePage.curInstance;
        page?.SwitchToLocalGameDueToError(page.curState.ToString(), timeoutText);
    }
}
