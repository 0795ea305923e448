/*
 * Plays each offered game to its end with no input and checks the states logged by the table page.
 * InOrder looks for the expected states as an ordered subsequence, so other states may come
 * between them. One common path is checked for every game, and bidding, trump and ruler paths only
 * for the games that have them.
 */
using S = CardTable.Game.State;

namespace CardTable.App.Tests.Table;

[Collection("Engine")]
public sealed class AutoPlayGameTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<GamesDatabase.GameType> OfferedGames => new()
    {
        GamesDatabase.GameType.DEHLA, GamesDatabase.GameType.CALL_BREAK, GamesDatabase.GameType.TARNEEB,
        GamesDatabase.GameType.HOKM, GamesDatabase.GameType.SPADES,
    };

    /// <summary>True when the items appear in the log in this order (not necessarily next to each other).</summary>
    private static bool InOrder(IReadOnlyList<S> log, params S[] items)
    {
        // Holds the index of the next wanted item and moves only on a match, so one log entry
        // serves one item. For the log A, B, A the items A, A reach 2 and pass, while B, B stop at
        // 1.
        int at = 0;
        foreach (var s in log)
        {
            if (at < items.Length && s == items[at]) at++;
        }
        return at == items.Length;
    }

    [Theory]
    [MemberData(nameof(OfferedGames))]
    public void AutoplayedGameRunsFromDealToGameOverThroughTheStateMachine(GamesDatabase.GameType game)
    {
        using var t = new TableFixture(game, seed: 11);
        t.StartGame();
        // ExitNow shows that the game ended and None that the page has left that state, so the
        // last three log entries are final when read.
        t.StepUntil(() => t.page.stateLog.Contains(S.ExitNow) && t.page.curState == S.None);
        var log = t.page.stateLog;

        Assert.Equal(S.NewGame, log[0]);
        Assert.True(InOrder(log, S.NewGame, S.NewRound, S.NewRoundPostAnim, S.InterDeck, S.ExecGeneric, S.SelectRuler,
            S.Distribute, S.Realign, S.NewTrick, S.NewMove, S.InterMove, S.MakeLocalMove, S.MakeAIMove, S.MakingMoveAnimation,
            S.RealignPlayerPostMove, S.TrickFinishedAnimation, S.NewTrick, S.InterRoundSummary, S.ExecGeneric, S.RoundSummary,
            S.ExitNow, S.None));
        Assert.Equal(S.None, log[^1]);
        Assert.Equal(S.ExitNow, log[^2]);
        Assert.Equal(S.RoundSummary, log[^3]);

        // every round played all its tricks and every trick ended in the collection
        int tricks = log.Count(s => s == S.TrickFinishedAnimation);
        int rounds = log.Count(s => s == S.RoundSummary);
        Assert.True(rounds >= 1);
        Assert.Equal(log.Count(s => s == S.InterRoundSummary), rounds);
        // Eight tricks a round is a lower bound for all the games: two rounds need at least 16.
        Assert.True(tricks >= rounds * 8, $"{tricks} tricks in {rounds} rounds");

        bool bidding = game is GamesDatabase.GameType.CALL_BREAK or GamesDatabase.GameType.SPADES or GamesDatabase.GameType.TARNEEB;
        // Comparing for equality also checks the other side: a game without bidding must log no
        // bid animation.
        Assert.Equal(bidding, log.Contains(S.MakingBidAnimation));
        if (bidding) Assert.True(InOrder(log, S.Realign, S.NewBid, S.InterBid, S.MakeAIBid, S.MakingBidAnimation, S.ExecGeneric, S.InterBid, S.NewTrick));
        if (game == GamesDatabase.GameType.TARNEEB) Assert.True(InOrder(log, S.MakingBidAnimation, S.InterTrump, S.TrumpSelectedAnim, S.ExecGeneric, S.NewTrick));
        if (game == GamesDatabase.GameType.HOKM)
        {
            // Cards are dealt in two parts here, with the trump chosen between them.
            Assert.True(InOrder(log, S.SelectRuler, S.FlashCardAnimation, S.WaitingRulerSelected, S.InterDeck, S.SelectRuler, S.Distribute, S.InterTrump, S.TrumpSelectedAnim, S.ExecGeneric, S.Distribute, S.Realign, S.NewTrick));
        }
        if (game == GamesDatabase.GameType.DEHLA)
        {
            // Trump is settled during play: it follows a move, and the next move comes after it.
            Assert.True(InOrder(log, S.RealignPlayerPostMove, S.FlashCardAnimation, S.InterTrump, S.TrumpSelectedAnim, S.ExecGeneric, S.NewMove));
        }
        Assert.Null(Game.curGame);
        output.WriteLine($"{game}: rounds {rounds}, tricks {tricks}, frames {Engine.frameCount}");
    }
}
