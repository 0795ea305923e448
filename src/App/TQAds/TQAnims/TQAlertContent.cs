namespace CardTable;

/// <summary>The themed body of a dialog: title bar, close button, ordinary buttons and background.
/// Every part is optional; an absent part is skipped.</summary>
public class TQAlertContent : Behaviour
{
    public enum AlertBackgroundType { NOCHANGE = 0, WELCOME = 1, CHAT = 2, ROUNDSUMMARY = 3 }

    public AlertBackgroundType alertBackground = AlertBackgroundType.WELCOME;
    public Image? imgClose;
    public Image? imgTitle;
    public Text? txtTitle;
    public Text? txtClose;
    public List<Image> btns1 = new();

    /// <summary>The image on the body's own object, if there is one.</summary>
    public Image? contentBG => GetComponent<Image>();

    protected override void Start() => ApplyContentTheme();

    public void ApplyContentTheme()
    {
        try
        {
            var btnSprite = LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.btn1_bg);
            if (btnSprite != null)
            {
                foreach (var btn in btns1)
                {
                    if (btn != null) DialogKit.ApplyBtnTheme(btn, btnSprite);
                }
            }
            if (imgClose != null) LThemeBuilder.LoadSpriteInImage(imgClose, LThemeBuilder.ThemeImgName.btn_close_bg);
            if (imgTitle != null) LThemeBuilder.LoadSpriteInImage(imgTitle, LThemeBuilder.ThemeImgName.alert_title1_bg);
            if (txtTitle != null) txtTitle.color = LThemeBuilder.ThTitleTxtColour;
            if (txtClose != null)
            {
                txtClose.resizeTextForBestFit = true;
                txtClose.resizeTextMinSize = 10;
                txtClose.resizeTextMaxSize = 40;
                txtClose.horizontalOverflow = HorizontalWrapMode.Wrap;
                txtClose.verticalOverflow = VerticalWrapMode.Truncate;
                txtClose.color = LThemeBuilder.ThCloseTxtColour;
                txtClose.text = "X";
            }
            var bg = contentBG;
            if (bg != null)
            {
                switch (alertBackground)
                {
                    case AlertBackgroundType.CHAT:
                    case AlertBackgroundType.ROUNDSUMMARY:
                        LThemeBuilder.LoadSpriteInImage(bg, LThemeBuilder.ThemeImgName.chat_bg);
                        WhitenWhenSprited(bg);
                        break;
                    case AlertBackgroundType.WELCOME:
                        LThemeBuilder.LoadSpriteInImage(bg, LThemeBuilder.ThemeImgName.alert1_bg);
                        WhitenWhenSprited(bg);
                        break;
                }
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "TQAlertContent", "Theme");
        }
    }

    /// <summary>A themed sprite is drawn untinted; without one the template's plain colour stays, so a
    /// missing theme never leaves a blank white panel.</summary>
    private static void WhitenWhenSprited(Image bg)
    {
        if (bg.sprite != null) bg.color = Color.white;
    }
}
