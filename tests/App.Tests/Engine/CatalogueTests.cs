/*
 * Pins the fixed answers given for a game type or suit: partnership, seat and team counts, names,
 * id parts, image paths and chooser lists. Many rows cast plain integers to the enum, so
 * renumbering a member fails here even if its name stays. The lookups take the type as an
 * argument, while the parameterless forms read the static TQCardsSetup.gameTypePlay, which a test
 * that changes it must put back.
 */
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.GameRules;

/// <summary>
/// xUnit runs classes of one collection one after another, which the engine's static state needs:
/// two tests at once would overwrite each other's game type.
/// </summary>
[Collection("Engine")]
public class CatalogueTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(-5, true)]
    [InlineData(42, true)]
    [InlineData(30000, true)]
    [InlineData(3, true)]
    [InlineData(1, false)]
    [InlineData(8, false)]
    [InlineData(41, false)]
    public void Partnership_by_value(int type, bool partner) => Assert.Equal(partner, GamesDatabase.isPartnerGame((GT)type));

    /// <summary>
    /// Equal counts mean each seat plays for itself, as in Hearts with 4 and 4. NONE answers like a
    /// four-seat partner game.
    /// </summary>
    [Theory]
    [InlineData(GT.HEARTS, 4, 4)]
    [InlineData(GT.CALL_BREAK, 4, 4)]
    [InlineData(GT.TEEN_DO_PAANCH, 3, 3)]
    [InlineData(GT.DEHLA, 4, 2)]
    [InlineData(GT.NONE, 4, 2)]
    public void Player_and_team_counts(GT type, int players, int teams)
    {
        Assert.Equal(players, GamesDatabase.PlayersCountGame(type));
        Assert.Equal(teams, GamesDatabase.teamsCount(type));
    }

    [Theory]
    [InlineData(0, "Zephrant Cards")]
    [InlineData(1, "Hearts")]
    [InlineData(3, "Dehla Pakad")]
    [InlineData(5, "Unknown")]
    [InlineData(9, "Unknown")]
    [InlineData(14, "Druak")]
    [InlineData(31, "Unknown")]
    [InlineData(42, "Twenty Nine (29)")]
    [InlineData(30000, "Cards DB Test")]
    [InlineData(-1, "Unknown")]
    public void Display_names_by_value(int type, string name) => Assert.Equal(name, GamesDatabase.shortName((GT)type, false));

    /// <summary>
    /// Id parts are not unique: 42 and 0 both give "cards", though their display names differ.
    /// </summary>
    [Theory]
    [InlineData(3, "dehlapakad")]
    [InlineData(14, "durak")]
    [InlineData(21, "crazyeight")]
    [InlineData(42, "cards")]
    [InlineData(0, "cards")]
    [InlineData(30000, "alltest")]
    public void Id_parts_by_value(int type, string part) => Assert.Equal(part, TQCardsSetup.GenericGamePart((GT)type));

    [Theory]
    [InlineData("TREX", "FLUXX", 31)]
    [InlineData("CANASTA", "DOPPELKOPF", 32)]
    [InlineData("THIRTY_ONE", "SUECA", 33)]
    public void Members_sharing_a_value_are_one_game_type(string a, string b, int value)
    {
        var x = Enum.Parse<GT>(a);
        var y = Enum.Parse<GT>(b);
        Assert.Equal(x, y);
        Assert.Equal(value, (int)x);
        Assert.Equal(GamesDatabase.shortName(x, false), GamesDatabase.shortName(y, false));
        Assert.Equal(TQCardsSetup.GenericGamePart(x), TQCardsSetup.GenericGamePart(y));
        // With two names on one value, .NET does not promise which one ToString returns, so either
        // is accepted.
        Assert.Contains(((GT)value).ToString(), new[] { a, b });
    }

    [Fact]
    public void Edition_answers()
    {
        Assert.Equal(GT.DEHLA, TQCardsSetup.gameTypeBundle);
        Assert.Equal("dehlapakad", TQCardsSetup.BundleGamePart);
        Assert.Equal("Dehla Pakad", GamesDatabase.shortNameBuild);
        Assert.Equal("Dehla Pakad", GamesDatabase.longNameBuild);
        GamesDatabase.fetchVersions(out var version, out int build);
        Assert.Equal(("4.0.3", 121), (version, build));
        // The icon path ends in the numeric value of the type, 3 for DEHLA.
        Assert.Equal("AppIcons/3", GamesDatabase.appIconPath(GT.DEHLA));
    }

    [Fact]
    public void Before_the_landing_page_the_game_played_is_none()
    {
        var saved = TQCardsSetup.gameTypePlay;
        try
        {
            TQCardsSetup.gameTypePlay = GT.NONE;
            Assert.Equal(4, GamesDatabase.PlayersCount);
            Assert.True(GamesDatabase.isPartnerGame());
            Assert.Equal("cards", TQCardsSetup.PlayingGamePart);
        }
        finally
        {
            TQCardsSetup.gameTypePlay = saved;
        }
    }

    [Theory]
    [InlineData(Suit.Color.Clubs, "clubs", "Suits/medium/club_medium", "\u2663\uFE0F")]
    [InlineData(Suit.Color.Diamonds, "diamonds", "Suits/medium/diamond_medium", "\u2666\uFE0F")]
    [InlineData(Suit.Color.Spades, "spades", "Suits/medium/spade_medium", "\u2660")]
    [InlineData(Suit.Color.Hearts, "hearts", "Suits/medium/heart_medium", "\u2665\uFE0F")]
    [InlineData(Suit.Color.Joker, "", "Suits/medium/_medium", "")]
    [InlineData(Suit.Color.None, "", "Suits/medium/_medium", "")]
    public void Suit_words_paths_and_symbols(Suit.Color c, string word, string path, string symbol)
    {
        Assert.Equal(word, Suit.StringValue(c));
        Assert.Equal(path, Suit.MediumImagePath(c));
        Assert.Equal(symbol, Suit.symbolStr(c));
    }

    [Fact]
    public void Chooser_lists_load_once_in_order()
    {
        Assert.Equal([GT.SPADES, GT.CALL_BREAK, GT.HOKM, GT.DEHLA, GT.TARNEEB], VexaGame.AllGames);
        VexaGame.LoadVexaStatics();
        // The second call must leave the lists alone; appending again would give ten primary games
        // instead of five.
        VexaGame.LoadVexaStatics();
        Assert.True(VexaGame.isLoaded);
        Assert.Equal([GT.DEHLA, GT.CALL_BREAK, GT.TARNEEB, GT.HOKM, GT.SPADES], VexaGame.PrimaryGames);
        Assert.Empty(VexaGame.SecondaryGames);
    }
}
