using System.Globalization;

namespace CardTable;

/// <summary>
/// The theme selector: three tabs (base theme, card back, card front) each showing the offered items as a
/// grid of preview cells. "Set" makes an item the tried selection of the theme builder, so the pages re-theme
/// at once; closing the dialog by any path stores the tried selections.
/// </summary>
public partial class AlertThemeSelector : TQAlertBase
{
    public enum ThemeEditorType { BASE_AND_COLORS = 0, CARDS_BACK = 1, CARDS_FRONT = 2 }

    public const string sceneName = "ThemeSelector";
    public const string evCat = "ThemeSelector";
    public const string templatePath = "TQGAlerts/AlertThemeSelector";

    public static ThemeEditorType mEditorType = ThemeEditorType.BASE_AND_COLORS;
    public static AlertThemeSelector? curInstance;
    public static readonly Color btnClrSelected = new(96 / 255f, 207 / 255f, 218 / 255f, 1f);
    public static readonly Color btnClrDefault = new(38 / 255f, 146 / 255f, 146 / 255f, 1f);

    public Button? btnBaseTheme;
    public Button? btnCardsBack;
    public Button? btnCardsFront;
    public ThemePreviewCell? defaultCell;
    public Transform? thsContainer;
    public GameObject? content2Container;
    public Text? offerDesc;
    public ThemePreviewCell? offerProductCell;

    /// <summary>The offered indexes of a tab, in the order they are shown.</summary>
    public static int[] OfferedList(ThemeEditorType tab) => tab switch
    {
        ThemeEditorType.CARDS_BACK => LThemeBuilder.thsCardsBack,
        ThemeEditorType.CARDS_FRONT => LThemeBuilder.thsCardsFront,
        _ => LThemeBuilder.thsBGColors,
    };

    public static string ItemId(ThemeEditorType tab, int index) => tab switch
    {
        ThemeEditorType.CARDS_BACK => InAppCons.PID_DECKBACK(index),
        ThemeEditorType.CARDS_FRONT => InAppCons.PID_DECKFRONT(index),
        _ => InAppCons.PID_BASETHEME(index),
    };

    public static string GridTitle(ThemeEditorType tab) => tab switch
    {
        ThemeEditorType.CARDS_BACK => "Cards Background",
        ThemeEditorType.CARDS_FRONT => "Cards Front Set",
        _ => "Base Theme",
    };

    // --- opening and closing ---

    public static AlertThemeSelector? Show(Component? sentBy, ThemeEditorType editorType)
    {
        var dialog = ShowAttached(ref curInstance, sentBy, templatePath, "ThemeSelector Screen is already visible");
        if (dialog != null) mEditorType = editorType;
        return dialog;
    }

    /// <summary>Stores the tried selections, then closes the open dialog.</summary>
    public static void DismissMe()
    {
        if (!IsOpen(curInstance)) return;
        if (LThemeBuilder.tempBaseTheme >= 0)
        {
            LThemeBuilder.SaveAppTheme(LThemeBuilder.tempBaseTheme, true);
            LThemeBuilder.tempBaseTheme = -1;
        }
        if (LThemeBuilder.tempDeckBack >= 0)
        {
            LThemeBuilder.SaveThemeCardsBack(LThemeBuilder.tempDeckBack, true);
            LThemeBuilder.tempDeckBack = -1;
        }
        if (LThemeBuilder.tempDeckFront >= 0)
        {
            LThemeBuilder.SaveThemeCardsFront(LThemeBuilder.tempDeckFront, true);
            LThemeBuilder.tempDeckFront = -1;
        }
        DismissSlot(ref curInstance);
    }

    protected override void Start()
    {
        if (curInstance == null) curInstance = this;
        TQAnalytics.Event(evCat, "Start");
        TQRewardVideos.curInstance?.PreCacheRewardedVideo(this);
        content2Container?.SetActive(false);
        int hours = AppPrefModel.curPrefs?.durfree ?? 0;
        if (offerDesc != null)
            offerDesc.text = "Own this theme for " + hours.ToString(CultureInfo.InvariantCulture) + " hrs for free by watching a short video";
        LoadThemesGrid();
        UpdateSelectedThemeSegment();
    }

    // --- the grid ---

    public void LoadThemesGrid()
    {
        if (defaultCell == null || thsContainer == null) return;
        ThemePreviewCell.mEditorType = mEditorType;
        foreach (int index in OfferedList(mEditorType))
        {
            var cell = TemplateRows.AddRow(BuildCell, thsContainer, "Cell" + index.ToString(CultureInfo.InvariantCulture));
            cell.thType = index;
            cell.itemId = ItemId(mEditorType, index);
        }
        if (content1?.txtTitle != null) content1.txtTitle.text = GridTitle(mEditorType);
        // the new cells' names take the panel's text colour, as the first tab's did when the dialog was themed
        content1?.RecolourPanelTexts();
    }

    /// <summary>The item of a tab that is in force now (the one being tried, else the stored one).</summary>
    public static int SelectedItem(ThemeEditorType tab) => tab switch
    {
        ThemeEditorType.CARDS_BACK => LThemeBuilder.resolvedDeckBack,
        ThemeEditorType.CARDS_FRONT => LThemeBuilder.resolvedDeckFront,
        _ => LThemeBuilder.resolvedBaseTheme,
    };

    public void ClearExistingOptionsTable()
    {
        if (thsContainer != null) TemplateRows.ClearRows(thsContainer, defaultCell?.gameObject);
    }

    /// <summary>The cells of the grid, in grid order (the hidden template excluded).</summary>
    public IEnumerable<ThemePreviewCell> Cells()
    {
        if (thsContainer == null) yield break;
        foreach (var child in thsContainer.children)
        {
            var go = child.gameObject;
            if (go.IsDestroyed || !go.activeSelf || ReferenceEquals(go, defaultCell?.gameObject)) continue;
            var cell = go.GetComponent<ThemePreviewCell>();
            if (cell != null) yield return cell;
        }
    }

    public void UpdateSelectedThemeSegment()
    {
        foreach (var b in new[] { btnBaseTheme, btnCardsBack, btnCardsFront })
        {
            if (b?.image != null) b.image.color = btnClrDefault;
        }
        var current = mEditorType switch
        {
            ThemeEditorType.CARDS_BACK => btnCardsBack,
            ThemeEditorType.CARDS_FRONT => btnCardsFront,
            _ => btnBaseTheme,
        };
        if (current?.image != null) current.image.color = btnClrSelected;
    }

    private void SwitchTab(ThemeEditorType tab, string label)
    {
        if (mEditorType == tab) return;
        TQAnalytics.Event(evCat, "Click", label);
        ClearExistingOptionsTable();
        mEditorType = tab;
        UpdateSelectedThemeSegment();
        LoadThemesGrid();
    }

    public void actBaseTheme() => SwitchTab(ThemeEditorType.BASE_AND_COLORS, "BaseTheme");

    public void actCardsBack() => SwitchTab(ThemeEditorType.CARDS_BACK, "CardsBack");

    public void actCardsFront() => SwitchTab(ThemeEditorType.CARDS_FRONT, "CardsFront");

    public void actClose()
    {
        TQAnalytics.Event(evCat, "Click", "Close");
        DismissMe();
    }

    // --- re-theming ---

    /// <summary>Re-themes the table and the landing page after a base-theme change.</summary>
    public static void ChangeBaseTheme()
    {
        var by = curInstance?.sender;
        GamePage.ThemeChangedBase(by);
        LandingPage.ThemeChangedBase(by);
    }

    /// <summary>Re-themes the open dialog: its cells' buttons and its body.</summary>
    public static void ThemeChanged()
    {
        var open = curInstance;
        if (!IsOpen(open)) return;
        foreach (var cell in open!.Cells()) cell.ApplyTheme();
        open.content1?.ApplyContentTheme();
    }

    // --- the offer panel (never opened while every item is owned) ---

    public static void ShowOffer(ThemePreviewCell themeCell)
    {
        var open = curInstance;
        if (!IsOpen(open)) return;
        open!.offerProductCell = themeCell;
        open.content2Container?.SetActive(true);
    }

    public static void CloseOfferPopUp()
    {
        var open = curInstance;
        if (!IsOpen(open)) return;
        open!.content2Container?.SetActive(false);
    }

    public void actWatchVideo()
    {
        TQAnalytics.Event(evCat, "Click", "WatchVideo",
            new Dictionary<TQAnaParam, object> { [TQAnaParam.MainID] = offerProductCell?.itemId ?? "" });
        TQRewardVideos.curInstance?.ShowRewardedVideo(this, offerProductCell);
    }

    public void actCloseOffer() => CloseOfferPopUp();
}
