namespace CardTable;

/// <summary>One cell of the game chooser: a playable game starts the table, another app opens its store page.</summary>
public class SelectGameCell : Behaviour
{
    public Image? icon;
    public Text? nameTxt;
    public GamesDatabase.GameType gameType;

    private static AppPrefModel.SecondaryApp? FirstEntry(GamesDatabase.GameType type) =>
        AppPrefModel.curPrefs?.sa?.FirstOrDefault(a => a != null && a.t == (int)type);

    public void loadData(GamesDatabase.GameType type)
    {
        gameType = type;
        string name = GamesDatabase.shortName(type, false);
        if (string.IsNullOrEmpty(name) || name.ToLowerInvariant() == "unknown")
        {
            var entry = FirstEntry(type);
            if (entry?.n != null) name = entry.n;
        }
        if (nameTxt != null) nameTxt.text = name;
        var sprite = Resources.TryLoad<Sprite>(GamesDatabase.appIconPath(type))
                     ?? Resources.TryLoad<Sprite>(GamesDatabase.appIconPath(GamesDatabase.GameType.NONE));
        if (icon != null && sprite != null)
        {
            icon.sprite = sprite;
            icon.color = Color.white;
        }
    }

    public void actStartGame()
    {
        if (VexaGame.PrimaryGames.Contains(gameType))
        {
            TQCardsSetup.gameTypePlay = gameType;
            PlatformLog.Info("Start Game: " + GamesDatabase.shortName(gameType, false));
            Game.SetupVexaSystem();
            SelectGameMain.DismissMe();
            TQAppMain.ShowGameScreen();
            return;
        }
        var entry = FirstEntry(gameType);
        if (entry != null) Device.OpenUrl(entry.StoreUrl());
        else AlertToast.Show("Game not available. Visit later.", AlertToast.Duration.Normal, AlertToast.Position.Middle);
    }
}
