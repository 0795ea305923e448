/*
 * Pins down what LThemeBuilder stores, which defaults it picks for an edition, and which colours
 * and sprites it returns for a theme, a card back or a card front. The tests call its static
 * members directly, so state travels through PlayerPrefs and static fields such as tempBaseTheme,
 * and a choice has to be set before a result that depends on it is read. The shared Engine
 * collection keeps xUnit from running these tests in parallel with one another. The last test
 * walks the offered lists and compares pictures by their pixels through Hash.
 */
using System.Security.Cryptography;

namespace CardTable.App.Tests.Table;

[Collection("Engine")]
public sealed class ThemeTests : AppTestBase
{
    [Fact]
    public void FreshInstallStoresAllThreeDefaultsAtOnce()
    {
        Assert.False(PlayerPrefs.HasKey(LThemeBuilder.keyBGColors));
        Assert.False(LThemeBuilder.ReloadThemeFromPrefs());
        // GetInt returns the fallback of -1 for a missing key, so reading 0 shows that the reload
        // itself wrote all three keys.
        Assert.Equal(0, PlayerPrefs.GetInt("TQBGColorsKey", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("TQCardsBackKey", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("TQCardsFrontKey", -1));
    }

    [Fact]
    public void StoredChoiceIsNeverReplacedByTheDefault()
    {
        // 18 differs from the 0 a fresh install stores, so a reload that wrote its default over
        // the choice would be noticed.
        PlayerPrefs.SetInt("TQCardsBackKey", 18);
        LThemeBuilder.ReloadThemeFromPrefs();
        Assert.Equal(18, LThemeBuilder.themeCardsBack);
        LThemeBuilder.SaveThemeCardsFront(25, true);
        Assert.Equal(25, LThemeBuilder.resolvedDeckFront);
    }

    /// <summary>
    /// The two defaults vary separately: edition 7 gives 11 for both, while edition 8 gives theme 4
    /// and back 10.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0)]
    [InlineData(3, 0, 0)]
    [InlineData(7, 11, 11)]
    [InlineData(8, 4, 10)]
    [InlineData(42, 0, 0)]
    public void EditionDefaults(int edition, int theme, int back)
    {
        Assert.Equal(theme, LThemeBuilder.DefaultBaseTheme(edition));
        Assert.Equal(back, LThemeBuilder.DefaultDeckBack(edition));
    }

    [Fact]
    public void TriedThemeChangesTitlesButNotTheStoredThemeColours()
    {
        LThemeBuilder.SaveAppTheme(0, true);
        // Both colours are read under the stored theme 0, before the tried theme is set, to serve
        // as the baseline below.
        var close = LThemeBuilder.ThCloseTxtColour;
        var chat = LThemeBuilder.ThChatBackgroundColor;
        LThemeBuilder.tempBaseTheme = 4;
        Assert.Equal(LThemeBuilder.NewColour(48, 76, 76), LThemeBuilder.ThTitleTxtColour);
        Assert.Equal(LThemeBuilder.NewColour(231, 198, 127), LThemeBuilder.ThBtnTxtColour);
        Assert.Equal(close, LThemeBuilder.ThCloseTxtColour);
        Assert.Equal(chat, LThemeBuilder.ThChatBackgroundColor);
        Assert.Equal("4-alert1_bg", LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.alert1_bg)!.name);
    }

    [Fact]
    public void UnknownThemeIsBlackAndWhite()
    {
        Assert.Equal(new Color(0, 0, 0, 1), LThemeBuilder.GnTitleTxtColor(13));
        Assert.Equal(new Color(0, 0, 0, 1), LThemeBuilder.GnBtnTxtColor(20));
        Assert.Equal(new Color(0, 0, 0, 1), LThemeBuilder.GnExitTxtColor(13));
        Assert.Equal(new Color(1, 1, 1, 1), LThemeBuilder.GnChatBackgroundColor(13));
        // Theme 7 has white exit text, which shows that the black for theme 13 above is a fallback
        // and not a constant.
        Assert.Equal(new Color(1, 1, 1, 1), LThemeBuilder.GnExitTxtColor(7));
    }

    /// <summary>
    /// The folder does not follow from the size of the index: 0 and 11 lie in CardBack1, 12 and 101
    /// in CardBack2.
    /// </summary>
    [Theory]
    [InlineData(11, "CardsBack/CardBack1")]
    [InlineData(12, "CardsBack/CardBack2")]
    [InlineData(101, "CardsBack/CardBack2")]
    [InlineData(0, "CardsBack/CardBack1")]
    public void CardBacksComeFromTheirFolder(int index, string folder)
    {
        var s = LThemeBuilder.CardsBackSprite(index);
        Assert.NotNull(s);
        // Same compares references, so both ways of loading must hand back one object.
        Assert.Same(s, Resources.TryLoad<Sprite>(folder + "/CardBack" + index));
    }

    [Fact]
    public void AssembledKingOfSpadesUsesItsParts()
    {
        Assert.Equal("26_bg_black", LThemeBuilder.GnCardsFront(3, -1, 26, LThemeBuilder.CardsFrontElementImg.cards_bg)!.name);
        Assert.Equal("26_spades_corner", LThemeBuilder.GnCardsFront(3, -1, 26, LThemeBuilder.CardsFrontElementImg.suit_element)!.name);
        // The value picks a numbered picture for the king (13) but the common "x" picture for a 7;
        // the parts asked for with -1 do not depend on a value.
        Assert.Equal("26_spades_main_13", LThemeBuilder.GnCardsFront(3, 13, 26, LThemeBuilder.CardsFrontElementImg.main_element)!.name);
        Assert.Equal("26_spades_main_x", LThemeBuilder.GnCardsFront(3, 7, 26, LThemeBuilder.CardsFrontElementImg.main_element)!.name);
        Assert.Equal("26_bg_red", LThemeBuilder.GnCardsFront(2, -1, 26, LThemeBuilder.CardsFrontElementImg.cards_bg)!.name);
        Assert.Null(LThemeBuilder.GnCardsFront(3, 13, 26, LThemeBuilder.CardsFrontElementImg.legacy));
        Assert.Equal("8_hearts_12", LThemeBuilder.GnCardsFront(4, 12, 8, LThemeBuilder.CardsFrontElementImg.main_element)!.name);
    }

    [Fact]
    public void JokerOfALegacyFrontHasNoFaceAndReportsIt()
    {
        // The counter is static and may already be above zero, so only its growth is checked.
        int before = TQAnalytics.exceptionsCount;
        Assert.Null(LThemeBuilder.GnCardsFront(5, 0, 8, LThemeBuilder.CardsFrontElementImg.legacy));
        Assert.True(TQAnalytics.exceptionsCount > before);
    }

    [Fact]
    public void EveryOfferedThemeBackAndFrontExistsAndLooksDistinct()
    {
        // One set serves themes, backgrounds, backs and fronts, so a picture repeated across two
        // kinds fails as well.
        var seen = new HashSet<string>();
        foreach (var t in LThemeBuilder.thsBGColors)
        {
            Assert.True(seen.Add(Hash(LThemeBuilder.ThemePreviewSprite(t))), "theme preview " + t);
            // The background and image calls below take no theme argument; they follow this field.
            LThemeBuilder.tempBaseTheme = t;
            Assert.True(seen.Add(Hash(LThemeBuilder.StreamingBackground(LThemeBuilder.ThemeResourceContainer.game_screen, LThemeBuilder.ThemeStreamingImg.game_bg))));
            foreach (LThemeBuilder.ThemeImgName n in Enum.GetValues<LThemeBuilder.ThemeImgName>()) Assert.NotNull(LThemeBuilder.ThImageSprite(n));
        }
        foreach (var b in LThemeBuilder.thsCardsBack) Assert.True(seen.Add(Hash(LThemeBuilder.CardsBackSprite(b))), "back " + b);
        foreach (var f in LThemeBuilder.thsCardsFront)
        {
            Assert.True(seen.Add(Hash(LThemeBuilder.CardsSetPreviewSprite(f))), "front " + f);
            // Only legacy fronts have a whole picture per card, 4 x 13 = 52 for each front.
            if (!LThemeBuilder.IsDeckFrontLegacy(f)) continue;
            for (int s = 1; s <= 4; s++)
            {
                for (int v = 1; v <= 13; v++) Assert.True(seen.Add(Hash(LThemeBuilder.GnCardsFront(s, v, f, LThemeBuilder.CardsFrontElementImg.legacy))));
            }
        }
        Assert.NotNull(CardsCreator.LoadSprite("CardsBack/cardback_blank"));
        Assert.NotNull(CardsCreator.LoadSprite("Suits/medium/heart_medium"));
    }

    /// <summary>
    /// Hashes the raw pixels, so two sprites with different names but equal pictures count as
    /// duplicates; a sprite without loaded pixels fails here.
    /// </summary>
    private static string Hash(Sprite? s)
    {
        Assert.NotNull(s);
        Assert.NotNull(s!.texture.rgba);
        return Convert.ToHexString(SHA256.HashData(s.texture.rgba!));
    }
}
