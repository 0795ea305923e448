namespace CardTable;

/// <summary>The parts of the game, its seats and its rule table that read the app's remote configuration,
/// the online layer's keys or the app's resources.</summary>
public static class GameAppParts
{
    extension(Game)
    {
        /// <summary>The number of tricks played in a round at which the table prepares the next interstitial.</summary>
        public static int TrickForAdLoad()
        {
            var game = Game.curGame;
            var ads = AppPrefModel.curPrefs?.a;
            if (game == null || ads == null) return 4;
            bool firstRound = game.rounds.Count < 2;
            int value = Game.gameMode == Game.GameMode.LOCAL
                ? (firstRound ? ads.ltnl1 : ads.ltnlx)
                : (firstRound ? ads.ltnm1 : ads.ltnmx);
            return value == 0 ? 4 : value;
        }

        /// <summary>The coin price of a game in the current mode.</summary>
        public static int CoinsNeeded()
        {
            var rews = AppPrefModel.curPrefs?.RewardedSetup();
            if (rews == null) return -1;
            return Game.gameMode == Game.GameMode.LOCAL ? rews.ccplsin : rews.ccplmul;
        }
    }

    extension(Player player)
    {
        public string positionChar => LFireUtils.PlrPosToKeyPrefix(player.index);
    }

    extension(GamesDatabase)
    {
        /// <summary>The app icon sprite of a game type, or none when the resources hold none.</summary>
        public static Sprite? appIcon(GamesDatabase.GameType type) => Resources.Load<Sprite>(GamesDatabase.appIconPath(type));
    }
}
