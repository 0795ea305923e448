namespace CardTable;

/// <summary>One offered item of the theme selector: its name, its preview and the "Set" button.</summary>
public class ThemePreviewCell : Behaviour
{
    public static AlertThemeSelector.ThemeEditorType mEditorType = AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS;
    public static readonly Color hiddenColor = new(1, 1, 1, 0);
    public static readonly Color visibleColor = new(1, 1, 1, 1);

    public int thType;
    public string itemId = "";
    public Text? thName;
    public Image? previewImg;
    public Image? cardsSetPreviewImg;
    public Image[] cardFrontImgs = new Image[5];
    public Button? btnBuyOrSet;
    /// <summary>The frame shown around the cell of the item in force.</summary>
    public GameObject? selectedMark;

    /// <summary>Whether this cell's item is the one in force on its tab.</summary>
    public bool isSelected => thType == AlertThemeSelector.SelectedItem(mEditorType);

    protected override void Start()
    {
        if (thName != null) thName.text = InAppCons.itemDetail(itemId);
        switch (mEditorType)
        {
            case AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS:
                if (previewImg != null) previewImg.sprite = LThemeBuilder.ThemePreviewSprite(thType);
                ChangeCardsVisibility(false);
                break;
            case AlertThemeSelector.ThemeEditorType.CARDS_BACK:
                var back = LThemeBuilder.CardsBackSprite(thType);
                foreach (var img in cardFrontImgs)
                {
                    if (img != null) img.sprite = back;
                }
                ChangeCardsVisibility(true);
                break;
            case AlertThemeSelector.ThemeEditorType.CARDS_FRONT:
                if (cardsSetPreviewImg != null)
                {
                    cardsSetPreviewImg.gameObject.SetActive(true);
                    cardsSetPreviewImg.sprite = LThemeBuilder.CardsSetPreviewSprite(thType);
                }
                ChangeCardsVisibility(false);
                if (previewImg != null) previewImg.color = hiddenColor;
                break;
        }
        var label = btnBuyOrSet == null ? null : DialogKit.ChildText(btnBuyOrSet.gameObject);
        if (label != null) label.text = "Set";
        ApplyTheme();
    }

    public void ApplyTheme()
    {
        // the themed sprite is drawn untinted: the template's stand-in colour would darken it
        if (btnBuyOrSet?.image != null) DialogKit.ApplyBtnTheme(btnBuyOrSet.image, LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.btn1_bg));
        if (selectedMark != null)
        {
            selectedMark.SetActive(isSelected);
            // in the theme's accent, strong enough to be seen on its panel
            var accent = CardFaceStyles.ToColor(CardFaceStyles.Theme(LThemeBuilder.resolvedBaseTheme).accent);
            foreach (var edge in selectedMark.GetComponentsInChildren<Image>(true)) edge.color = accent;
        }
    }

    public void ChangeCardsVisibility(bool show)
    {
        if (previewImg != null) previewImg.color = show ? hiddenColor : visibleColor;
        foreach (var img in cardFrontImgs)
        {
            if (img != null) img.color = show ? visibleColor : hiddenColor;
        }
    }

    public void actBuyOrSet()
    {
        TQAnalytics.Event(AlertThemeSelector.evCat, "Click", "SetB",
            new Dictionary<TQAnaParam, object> { [TQAnaParam.MainID] = itemId });
        LoadSelectedTheme();
        AlertThemeSelector.ThemeChanged();
    }

    /// <summary>Makes the cell's item the tried selection of the current tab and re-themes what shows it.</summary>
    public void LoadSelectedTheme()
    {
        switch (mEditorType)
        {
            case AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS:
                LThemeBuilder.tempBaseTheme = thType;
                AlertThemeSelector.ChangeBaseTheme();
                break;
            case AlertThemeSelector.ThemeEditorType.CARDS_BACK:
                LThemeBuilder.tempDeckBack = thType;
                GamePage.ThemeChangedCards();
                break;
            case AlertThemeSelector.ThemeEditorType.CARDS_FRONT:
                LThemeBuilder.tempDeckFront = thType;
                GamePage.ThemeChangedCards();
                break;
        }
    }
}
