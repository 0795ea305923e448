using System.Numerics;

namespace CardTable;

/// <summary>
/// The one place where the program's scenes are registered and the first one is loaded. The app shell
/// fills this in; until then a placeholder title scene is shown.
/// </summary>
public static class AppBoot
{
    public const string PlaceholderScene = "Placeholder";

    public static void Start()
    {
        if (TableSceneRequested()) return;
        SceneManager.Register(PlaceholderScene, BuildPlaceholder);
        SceneManager.LoadScene(PlaceholderScene);
    }

    /// <summary>"--table [dehla|callbreak|tarneeb|hokm|spades]" opens the game table at once, and "--autoplay"
    /// lets the computer play the local seat too; until the app shell exists this is how the table is seen.</summary>
    private static bool TableSceneRequested()
    {
        var args = Environment.GetCommandLineArgs();
        int at = Array.IndexOf(args, "--table");
        if (at < 0) return false;
        string choice = at + 1 < args.Length ? args[at + 1].ToLowerInvariant() : "";
        TQCardsSetup.gameTypePlay = choice switch
        {
            "callbreak" => GamesDatabase.GameType.CALL_BREAK,
            "tarneeb" => GamesDatabase.GameType.TARNEEB,
            "hokm" => GamesDatabase.GameType.HOKM,
            "spades" => GamesDatabase.GameType.SPADES,
            _ => GamesDatabase.GameType.DEHLA,
        };
        TQDebugSetup.autoPlayGame = args.Contains("--autoplay");
        SceneManager.Register("Table", _ => GamePage.CreateTableScreen());
        SceneManager.LoadScene("Table");
        Game.SetupVexaSystem();
        TQAppMain.ShowGameScreen();
        return true;
    }

    private static void BuildPlaceholder(Scene scene)
    {
        var root = new GameObject("Canvas");
        root.transform.sizeDelta = CanvasScaler.referenceSize;
        root.transform.localPosition = new Vector3(CanvasScaler.referenceSize / 2, 0);
        root.AddComponent<PlaceholderTitle>();
    }
}

/// <summary>A green table with the program's name, drawn until the real screens exist.</summary>
internal sealed class PlaceholderTitle : Behaviour, IDrawable
{
    private const string Title = "CardTable";
    private const string Subtitle = "Dehla Pakad · Call Break · Tarneeb · Hokm · Spades";

    public void Draw(IRenderer renderer)
    {
        renderer.DrawQuad(null, Quad.FromRect(transform.rect, transform.localToWorldMatrix), new Color(0.05f, 0.35f, 0.2f));
        DrawCentred(renderer, Title, 440, 72, Color.white);
        DrawCentred(renderer, Subtitle, 340, 28, new Color(1, 1, 1, 0.8f));
    }

    private static void DrawCentred(IRenderer renderer, string text, float top, float size, Color color)
    {
        var measured = renderer.MeasureText(null, text, size);
        renderer.DrawText(null, text, new Vector2((CanvasScaler.referenceSize.X - measured.X) / 2, top + size / 2), size, color);
    }
}
