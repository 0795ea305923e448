/*
 * Fills one chooser cell with a game's name and picture and handles its tap. SelectGameMain calls
 * loadData right after creating the cell, which stores the game type that actStartGame later
 * branches on. Names and store links that the games database lacks come from the remote list of
 * secondary apps.
 */
namespace CardTable;

/// <summary>One cell of the game chooser: a playable game starts the table, another app opens its store page.</summary>
public class SelectGameCell : Behaviour
{
    public Image? icon;
    public Text? nameTxt;
    public GamesDatabase.GameType gameType;

    /// <summary>The child of the icon that shows the name's initials while no icon picture exists.</summary>
    public const string InitialsName = "initials";

    /// <summary>
    /// Takes the first letters of at most two words and skips words that don't start with a letter:
    /// "gin rummy 500" gives "GR", "7 card stud" gives "CS".
    /// </summary>
    public static string Initials(string name) =>
        string.Concat(name.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => char.IsLetter(w[0])).Take(2).Select(w => char.ToUpperInvariant(w[0])));

    /// <summary>
    /// Gives null while no preferences or list are loaded; with duplicate types the first entry
    /// wins.
    /// </summary>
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
        var sprite = CardsCreator.LoadSprite(GamesDatabase.appIconPath(type))
                     ?? CardsCreator.LoadSprite(GamesDatabase.appIconPath(GamesDatabase.GameType.NONE));
        if (icon != null && sprite != null)
        {
            icon.sprite = sprite;
            // White keeps the template's gold placeholder colour from tinting the picture.
            icon.color = Color.white;
        }
        var initials = icon?.transform.Find(InitialsName)?.gameObject.GetComponent<Text>();
        if (initials != null) initials.text = sprite == null ? Initials(name) : "";
    }

    public void actStartGame()
    {
        if (VexaGame.PrimaryGames.Contains(gameType))
        {
            // The type is stored before the setup call, the same order SelectGameMain.Show uses
            // when it skips the chooser.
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
