/*
 * Drives the game chooser in the headless engine and checks which cells it offers, when it is
 * skipped and where a tap leads. A test that needs its own list of other apps calls UseConfig
 * before it opens the landing page and the chooser, then reads the labels back through Names. The
 * configuration, the chosen game type, the open chooser and the recorded links are static, so the
 * class shares the "Engine" collection and does not run in parallel with the other classes in it.
 */
namespace CardTable.App.Tests.Shell;

[Collection("Engine")]
public sealed class GameChooserTests : ShellTestBase
{
    private SelectGameMain OpenChooser(LandingPage page)
    {
        SelectGameMain.Show(page);
        Engine.Step();
        return SelectGameMain.curInstance ?? throw new InvalidOperationException("no chooser");
    }

    /// <summary>
    /// Hidden children are left out, so an inactive cell adds no name. The names follow child
    /// order, so comparing the lists also checks the order of the cells.
    /// </summary>
    private static List<string> Names(Transform grid) => grid.children.Where(c => c.gameObject.activeSelf)
        .Select(c => c.gameObject.GetComponent<SelectGameCell>()!.nameTxt!.text).ToList();

    [Fact]
    public void The_built_in_configuration_offers_the_five_games_and_the_makers_other_apps()
    {
        // UseConfig is not called here, so both grids come from the configuration the program has
        // without one.
        var chooser = OpenChooser(OpenLanding());
        Assert.Equal(new[] { "Dehla Pakad", "Call Break", "Tarneeb", "Hokm", "Spades" }, Names(chooser.primaryGamesGrid!));
        Assert.Equal(new[] { "Hearts", "Twenty Nine (29)" }, Names(chooser.secondaryGamesGrid!));
        Assert.True(chooser.primarySecondaryDivider!.activeSelf);
        Assert.Equal("Info : - We are adding 3-5 new games every month", chooser.infoText!.text);
        Assert.Equal("More games by us in Play Store", chooser.moreGamesText!.text);
        Assert.False(chooser.selectGameCellProto!.gameObject.activeSelf);
    }

    [Fact]
    public void Other_app_cells_skip_primary_games_and_missing_or_unsafe_store_ids()
    {
        // Three of the six entries survive. Type 3 is dropped because the first grid already
        // offers that game, the empty id has no store page to lead to, and the "&" in
        // "com.x&id=evil" would add a parameter to the store link.
        UseConfig("[" +
                  "{\"g\":\"com.zephrant.dehla2\",\"t\":3,\"n\":\"Dehla again\"}," +
                  "{\"g\":\"com.zephrant.hearts\",\"t\":1,\"n\":\"My Hearts\"}," +
                  "{\"g\":\"com.zephrant.mystery\",\"t\":9,\"n\":\"Mystery\"}," +
                  "{\"g\":\"\",\"t\":12,\"n\":\"No id\"}," +
                  "{\"g\":\"com.x&id=evil\",\"t\":13,\"n\":\"Bad id\"}," +
                  "{\"g\":\"com.zephrant.hearts2\",\"t\":1,\"n\":\"Hearts 2\"}]");
        var chooser = OpenChooser(OpenLanding());
        Assert.Equal(5, Names(chooser.primaryGamesGrid!).Count);
        // Both entries of type 1 stay and show the game's own name, not "My Hearts" or "Hearts 2".
        // Type 9 shows the name from its entry.
        Assert.Equal(new[] { "Hearts", "Mystery", "Hearts" }, Names(chooser.secondaryGamesGrid!));
        Assert.True(chooser.primarySecondaryDivider!.activeSelf);
    }

    [Fact]
    public void Entries_without_store_ids_leave_the_second_grid_empty_and_hide_the_divider()
    {
        // One entry has an empty id and the other has no "g" key at all; both are dropped. The
        // chooser still opens, unlike with an empty list.
        UseConfig("[{\"g\":\"\",\"t\":1,\"n\":\"Hearts\"},{\"t\":14,\"n\":\"Durak\"}]");
        var chooser = OpenChooser(OpenLanding());
        Assert.Equal(5, Names(chooser.primaryGamesGrid!).Count);
        Assert.Empty(Names(chooser.secondaryGamesGrid!));
        Assert.False(chooser.primarySecondaryDivider!.activeSelf);
    }

    [Fact]
    public void Without_other_apps_the_first_game_starts_at_once()
    {
        UseConfig("[]");
        var page = OpenLanding();
        // Starts from another game, so that DEHLA below proves the press chose it and is not a
        // leftover value.
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.SPADES;
        Assert.True(UiTest.Click("btnSinglePlayer"));
        Assert.Null(SelectGameMain.curInstance);
        Assert.Equal(GamesDatabase.GameType.DEHLA, TQCardsSetup.gameTypePlay);
        // The page switch is requested within the click, before a frame runs; which page is active
        // is checked after the step.
        Assert.Equal(1, TQAppMain.mainAnimator!.TriggerCount(TQAppMain.TriggerGamePage));
        Engine.Step();
        Assert.Equal(GamesDatabase.GameType.DEHLA, Game.vexaSystem!.gameType);
        Assert.NotNull(Game.curGame);
        Assert.False(page.gameObject.activeInHierarchy);
        Assert.True(GamePage.curInstance!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_second_open_only_writes_the_debug_line()
    {
        var page = OpenLanding();
        var chooser = OpenChooser(page);
        SelectGameMain.Show(page);
        Engine.Step();
        Assert.Same(chooser, SelectGameMain.curInstance);
        // Counts choosers under the page, since a stray second one would not show in curInstance.
        Assert.Single(page.gameObject.GetComponentsInChildren<SelectGameMain>());
        Assert.Contains("SelectGame Screen is already visible", Lines);
    }

    [Fact]
    public void Tapping_a_playable_game_builds_its_rules_and_switches_to_the_table()
    {
        var page = OpenLanding();
        OpenChooser(page);
        // Cells are named "Game" plus the number of the game type, so Game8 is Call Break here and
        // Game1 is Hearts below.
        Assert.True(UiTest.Click("Game8"));
        Assert.Equal(GamesDatabase.GameType.CALL_BREAK, TQCardsSetup.gameTypePlay);
        Assert.Equal(GamesDatabase.GameType.CALL_BREAK, Game.vexaSystem!.gameType);
        Assert.Contains("Start Game: Call Break", Lines);
        Assert.Equal(1, TQAppMain.mainAnimator!.TriggerCount(TQAppMain.TriggerGamePage));
        Engine.Step(2);
        Assert.Null(SelectGameMain.curInstance);
        Assert.False(page.gameObject.activeInHierarchy);
        Assert.True(GamePage.curInstance!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Tapping_another_app_opens_its_store_page_and_keeps_the_chooser()
    {
        var chooser = OpenChooser(OpenLanding());
        Assert.True(UiTest.Click("Game1"));
        Engine.Step();
        // The link is recorded rather than launched, because the base class turns launchExternal
        // off.
        Assert.Equal(new[] { "market://details?id=com.zephrant.hearts" }, Device.openedUrls);
        Assert.Same(chooser, SelectGameMain.curInstance);
    }

    [Fact]
    public void An_other_app_cell_without_an_entry_says_it_is_not_available()
    {
        var chooser = OpenChooser(OpenLanding());
        // Adding the cell by hand goes round the configuration, so it has a label from its game
        // type but no store id to open.
        var cell = chooser.createAndAddNewAvailableGame(GamesDatabase.GameType.BELOTE, chooser.secondaryGamesGrid)!;
        Assert.Equal("Belote", cell.nameTxt!.text);
        cell.actStartGame();
        Assert.Empty(Device.openedUrls);
        Assert.Contains("ShowMsg: Game not available. Visit later.", Lines);
    }

    [Fact]
    public void The_close_button_closes_the_chooser()
    {
        OpenChooser(OpenLanding());
        Assert.True(UiTest.Click("BtnClose"));
        Engine.Step();
        Assert.Null(SelectGameMain.curInstance);
    }
}
