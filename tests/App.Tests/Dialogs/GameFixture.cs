using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.Dialogs;

/// <summary>Offline games of a given type without a table: rules, players, teams and rounds.</summary>
internal static class GameFixture
{
    public static Game Start(GT type)
    {
        RandomRange.Seed(11);
        Game.curGame?.ClearData(GameScreenClearType.Full);
        Game.gameMode = Game.GameMode.LOCAL;
        Game.groupId = null;
        TQCardsSetup.gameTypePlay = type;
        Game.SetupVexaSystem();
        var game = Game.NewGame();
        Team.CreateTeams();
        Player.CreatePlayers();
        return game;
    }

    /// <summary>A Dehla game online with the local player in the first seat, signed in as the user.</summary>
    public static Game StartOnlineAs(string uid, string name)
    {
        var game = Start(GT.DEHLA);
        Game.gameMode = Game.GameMode.FirePlay;
        game.localPlayer = game.players[0];
        game.players[0].playID = uid;
        game.players[0].name = name;
        return game;
    }

    public static void End()
    {
        Game.curGame?.ClearData(GameScreenClearType.Full);
        Game.curGame = null;
        Round.curRound = null;
        Game.gameMode = Game.GameMode.LOCAL;
        Game.groupId = null;
        TQCardsSetup.gameTypePlay = GT.DEHLA;
    }

    /// <summary>A finished round with each seat's figures given by list index.</summary>
    public static Round FinishedRound(params (int bid, int hands, float basic)[] seats)
    {
        var game = Game.curGame!;
        var round = Round.NewRound()!;
        for (int i = 0; i < seats.Length && i < game.players.Count; i++)
        {
            var s = round.plrStats(game.players[i])!;
            s.bidNum = seats[i].bid;
            s.handsNum = seats[i].hands;
            s.basicPoints = seats[i].basic;
        }
        round.isRoundOver = true;
        return round;
    }
}
