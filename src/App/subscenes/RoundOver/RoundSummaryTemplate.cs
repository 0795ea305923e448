/*
 * Builds the round-summary dialog as a tree of objects and works out where its columns go. Build
 * makes four header layouts and a row template with one data cell per layout, and stores them on
 * the AlertRoundOver component without filling in scores. The columns of a group are all built on
 * the same spot, so a header or row needs a ColumnGrid, made by For, put on it with ApplyToHeader
 * or ApplyToRow. The grid finds its objects by walking up from each text, so those walks and the
 * nesting made by TitleText and DataText must change together.
 */
using System.Numerics;

namespace CardTable;

/// <summary>
/// The round summary's template: body, four header layouts, the list of rows with its row template, the tip
/// and the next button. Every layout has four player groups of three data columns and two team groups of four;
/// the column grid then places the columns in use side by side.
/// </summary>
public static class RoundSummaryTemplate
{
    /// <summary>
    /// Distance from one row to the next: the row height of 50 plus a gap of 4.
    /// </summary>
    public const float RowPitch = 54;
    /// <summary>
    /// Left edge of the first group. With DataWidth the data area ends at -420 + 975 = 555, which
    /// is half the row width of 1110.
    /// </summary>
    private const float DataLeft = -420;
    private const float DataWidth = 975;
    /// <summary>
    /// Centre of the round title. At 120 wide it spans -550 to -430 and so ends 10 short of
    /// DataLeft.
    /// </summary>
    private const float RoundTitleX = -490;

    /// <summary>
    /// One bar colour per header layout, read as layout - 1, so it needs as many entries as Build
    /// makes headers.
    /// </summary>
    private static readonly Color[] LayoutTints =
    {
        new(0.20f, 0.32f, 0.50f, 1f),
        new(0.22f, 0.40f, 0.30f, 1f),
        new(0.40f, 0.26f, 0.45f, 1f),
        new(0.45f, 0.33f, 0.18f, 1f),
    };

    private static readonly Color TeamTint = new(1f, 0.85f, 0.45f, 1f);

    internal static GameObject Build(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertRoundOver");
        // Added before the body and the button, because both are given methods of this component
        // as their actions.
        var dialog = root.AddComponent<AlertRoundOver>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content", new Vector2(1160, 760), "Round Summary",
            TQAlertContent.AlertBackgroundType.ROUNDSUMMARY, dialog.actCancel);
        dialog.content1 = body;
        // the close button shows only when nothing can follow (game over, or no game)
        body.imgClose!.gameObject.SetActive(false);

        var headers = new RoundsSumHeader[4];
        for (int i = 0; i < 4; i++)
        {
            headers[i] = BuildHeader(body.transform, i + 1);
            // All four start hidden, since they lie on the same spot and only one layout is in
            // force at a time.
            headers[i].gameObject.SetActive(false);
        }
        dialog.headerProto1 = headers[0];
        dialog.headerProto2 = headers[1];
        dialog.headerProto3 = headers[2];
        dialog.headerProto4 = headers[3];

        var (scroll, content) = DialogKit.ScrollList(body.transform, "Rows", new Vector2(1120, 430), new Vector2(0, -25));
        dialog.myScrollRect = scroll;
        var proto = BuildRow(content, "RowTemplate");
        // The position is that of the row's centre, so half a pitch (-27) puts the first row just
        // under the top of the list.
        DialogKit.PlaceInList(proto.transform, -RowPitch / 2);
        dialog.roundSumCellProto = proto;

        dialog.tipText = DialogKit.Label(body.transform, "Tip", "", new Vector2(1100, 40), new Vector2(0, -270), 22);
        var next = DialogKit.ButtonWithLabel(body.transform, "BtnNext", "Next Round", new Vector2(260, 64), new Vector2(0, -330), dialog.actNext);
        dialog.nextRoundGameText = DialogKit.ChildText(next.gameObject);
        body.btns1.Add(next.GetComponent<Image>()!);
        dialog.autoNextRoundText = DialogKit.Label(body.transform, "AutoNext", "Next Round In (5)", new Vector2(300, 50),
            new Vector2(380, -330), 24);
        return root;
    }

    private static RoundsSumHeader BuildHeader(Transform parent, int layout)
    {
        // The layout number counts from 1, and the bars differ only in name and tint.
        var bar = DialogKit.Panel(parent, "Header" + layout, new Vector2(1120, 96), new Vector2(0, 246), LayoutTints[layout - 1]);
        var header = bar.gameObject.AddComponent<RoundsSumHeader>();
        header.mainTitle = DialogKit.Label(bar.transform, "MainTitle", "Round", new Vector2(120, 40), new Vector2(RoundTitleX, -22), 22);
        var groups = new RndSumHdrPlr[4];
        for (int s = 0; s < 4; s++)
        {
            // All groups start at the same place; ColumnGrid.Place moves them apart.
            var g = DialogKit.Node(bar.transform, "Player" + (s + 1), new Vector2(240, 96));
            var hp = g.AddComponent<RndSumHdrPlr>();
            hp.plName = DialogKit.Label(g.transform, "Name", "", new Vector2(230, 40), new Vector2(0, 24), 22);
            // Long names shrink from 22 down to 12 to fit the width that Place gives the label.
            hp.plName.resizeTextForBestFit = true;
            hp.plName.resizeTextMinSize = 12;
            hp.plName.resizeTextMaxSize = 22;
            hp.plCl1Txt = TitleText(g.transform, 0);
            hp.plCl2Txt = TitleText(g.transform, 1);
            hp.plCl3Txt = TitleText(g.transform, 2);
            hp.plCl4Txt = TitleText(g.transform, 3);
            // Player slots have only three data columns, so the fourth title starts hidden.
            // LoadPlayerData later sets all four holders from the column list.
            hp.plCl4Txt.transform.parent!.gameObject.SetActive(false);
            groups[s] = hp;
        }
        header.pl1Clm1 = groups[0];
        header.pl2Clm1 = groups[1];
        header.pl3Clm1 = groups[2];
        header.pl4Clm1 = groups[3];
        // These names are fixed, while the rows put the team of seat 0 in slot 0 and that of seat
        // 1 in slot 1. Changing that order in the rows would put scores under the wrong name. The
        // second team groups are left null.
        header.tm1Clm1 = BuildTeamHeader(bar.transform, "Team1", "Your Team");
        header.tm2Clm1 = BuildTeamHeader(bar.transform, "Team2", "Opponents");
        return header;
    }

    private static RndSumHdrTeam BuildTeamHeader(Transform parent, string name, string title)
    {
        var g = DialogKit.Node(parent, name, new Vector2(240, 96));
        var ht = g.AddComponent<RndSumHdrTeam>();
        ht.mainText = DialogKit.Label(g.transform, "Name", title, new Vector2(230, 40), new Vector2(0, 24), 22, TextAnchor.MiddleCenter, TeamTint);
        ht.tmCl1Txt = TitleText(g.transform, 0);
        ht.tmCl2Txt = TitleText(g.transform, 1);
        ht.tmCl3Txt = TitleText(g.transform, 2);
        ht.tmCl4Txt = TitleText(g.transform, 3);
        return ht;
    }

    /// <summary>A column title inside its own holder, so an unused title hides its holder.</summary>
    private static Text TitleText(Transform group, int c)
    {
        // tall enough for a long title ("Bags / 10 bags penalty") on three lines at the smallest size
        var holder = DialogKit.Node(group, "Title" + (c + 1), new Vector2(80, 52), new Vector2(0, -22));
        var t = DialogKit.Label(holder.transform, "Text", "", new Vector2(76, 52), Vector2.Zero, 18);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 12;
        t.resizeTextMaxSize = 18;
        return t;
    }

    /// <summary>One row with a data cell per layout; the row keeps the one of the layout in force.</summary>
    internal static RoundSumCell BuildRow(Transform? parent, string name)
    {
        var rowImg = DialogKit.Panel(parent!, name, new Vector2(1110, 50), Vector2.Zero, new Color(1f, 1f, 1f, 0.07f));
        // The background takes no pointer hits, so they pass through to what lies behind the row.
        rowImg.raycastTarget = false;
        var row = rowImg.gameObject.AddComponent<RoundSumCell>();
        // Each row carries all four cells until RoundSumCell loads it, which keeps one and
        // destroys the others.
        row.rSumSubCellProto1 = BuildSubCell(rowImg.transform, 1);
        row.rSumSubCellProto2 = BuildSubCell(rowImg.transform, 2);
        row.rSumSubCellProto3 = BuildSubCell(rowImg.transform, 3);
        row.rSumSubCellProto4 = BuildSubCell(rowImg.transform, 4);
        return row;
    }

    private static RoundSumSubCell BuildSubCell(Transform row, int layout)
    {
        var go = DialogKit.Node(row, "Data" + layout, new Vector2(1110, 50));
        var sub = go.AddComponent<RoundSumSubCell>();
        sub.mainTitle = DialogKit.Label(go.transform, "MainTitle", "", new Vector2(120, 44), new Vector2(RoundTitleX, 0), 22);
        // Indexed by slot and then column, the same order as RoundSumSubCell.PlayerData, so pl[2,
        // 1] goes to pl3Cl2Data below.
        var pl = new Text[4, 3];
        for (int s = 0; s < 4; s++)
        {
            var group = DialogKit.Node(go.transform, "PlSlot" + (s + 1), new Vector2(240, 50));
            for (int c = 0; c < 3; c++) pl[s, c] = DataText(group.transform, c, TextColorFor(false));
        }
        var tm = new Text[2, 4];
        for (int t = 0; t < 2; t++)
        {
            var group = DialogKit.Node(go.transform, "TmSlot" + (t + 1), new Vector2(240, 50));
            for (int c = 0; c < 4; c++) tm[t, c] = DataText(group.transform, c, TextColorFor(true));
        }
        sub.pl1Cl1Data = pl[0, 0]; sub.pl2Cl1Data = pl[1, 0]; sub.pl3Cl1Data = pl[2, 0]; sub.pl4Cl1Data = pl[3, 0];
        sub.pl1Cl2Data = pl[0, 1]; sub.pl2Cl2Data = pl[1, 1]; sub.pl3Cl2Data = pl[2, 1]; sub.pl4Cl2Data = pl[3, 1];
        sub.pl1Cl3Data = pl[0, 2]; sub.pl2Cl3Data = pl[1, 2]; sub.pl3Cl3Data = pl[2, 2]; sub.pl4Cl3Data = pl[3, 2];
        sub.tm1Clm1Data = tm[0, 0]; sub.tm1Clm2Data = tm[0, 1]; sub.tm1Clm3Data = tm[0, 2]; sub.tm1Clm4Data = tm[0, 3];
        sub.tm2Clm1Data = tm[1, 0]; sub.tm2Clm2Data = tm[1, 1]; sub.tm2Clm3Data = tm[1, 2]; sub.tm2Clm4Data = tm[1, 3];
        // Inactive until the row picks its layout; RoundSumCell.KeepLayoutCell switches on the one
        // it keeps.
        go.SetActive(false);
        return sub;
    }

    // the team totals are gold on the dark panels and take the panel's text colour on the light ones
    private static Color TextColorFor(bool team) =>
        team ? TQAlertContent.PanelAccentColour(LThemeBuilder.resolvedBaseTheme, TeamTint) : DialogKit.TextColor;

    /// <summary>A data text in its cell object, in its column slot.</summary>
    private static Text DataText(Transform group, int c, Color color)
    {
        // Two levels are needed above the text: switching off the cell hides the value but keeps
        // the column slot, and switching off the slot removes both. ApplyToRow counts on exactly
        // this depth to reach the group.
        var slot = DialogKit.Node(group, "Col" + (c + 1), new Vector2(80, 50));
        var cell = DialogKit.Node(slot.transform, "Cell", new Vector2(80, 50));
        var t = DialogKit.Label(cell.transform, "Text", "", new Vector2(76, 44), Vector2.Zero, 22, TextAnchor.MiddleCenter, color);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 12;
        t.resizeTextMaxSize = 22;
        return t;
    }

    /// <summary>Where the groups and columns of the layout in force go, from the rule model's column lists.</summary>
    public sealed class ColumnGrid
    {
        public int playerColumns;
        public int teamColumns;
        public int playerGroups;
        public int teamGroups;
        public float columnWidth;
        public readonly float[] playerGroupX = new float[4];
        public readonly float[] teamGroupX = new float[2];

        /// <summary>
        /// Takes the counts from the rule model and the game, each capped at what the template has
        /// built. A missing model or game counts as zero, which gives a grid without columns.
        /// </summary>
        public static ColumnGrid For(Game? game)
        {
            var g = new ColumnGrid();
            var vexa = Game.vexaSystem;
            g.playerColumns = Math.Min(RoundSummaryLayout.PlayerSlotColumns, vexa?.rndOvrPlClms?.Count ?? 0);
            g.teamColumns = Math.Min(RoundSummaryLayout.TeamSlotColumns, vexa?.rndOvrTmClms?.Count ?? 0);
            g.playerGroups = Math.Min(RoundSummaryLayout.PlayerSlots, game?.players.Count ?? 0);
            int teams = game?.teams.Count ?? 0;
            // Without team columns there are no team groups, so they take no gap and the callers
            // need not test teamColumns.
            g.teamGroups = g.teamColumns > 0 ? Math.Min(RoundSummaryLayout.TeamSlots, teams) : 0;
            int columns = g.playerGroups * g.playerColumns + g.teamGroups * g.teamColumns;
            int groups = g.playerGroups + g.teamGroups;
            const float gap = 10;
            // Shares the width left after one gap per group, with a cap of 170; with no columns
            // the fixed 80 avoids dividing by zero. Four players with three columns and no team
            // groups give (975 - 40) / 12, about 77.9. Two players with two columns would get 955
            // / 4 = 238.75 and are held at 170.
            g.columnWidth = columns == 0 ? 80 : Math.Min(170, (DataWidth - gap * groups) / columns);
            float x = DataLeft;
            for (int s = 0; s < g.playerGroups; s++)
            {
                float w = g.playerColumns * g.columnWidth;
                // Stores the group's centre, while x is its left edge. With two groups of two
                // columns at 170, w is 340: the first centre is -420 + 170 = -250, x moves on to
                // -70, and the second centre is 100.
                g.playerGroupX[s] = x + w / 2;
                x += w + gap;
            }
            // Team groups carry on from the x where the player groups ended, so they stand to
            // their right.
            for (int t = 0; t < g.teamGroups; t++)
            {
                float w = g.teamColumns * g.columnWidth;
                g.teamGroupX[t] = x + w / 2;
                x += w + gap;
            }
            return g;
        }

        /// <summary>
        /// Centre of column c relative to the middle of its group. Three columns of 80 lie at -80,
        /// 0 and 80, and two at -40 and 40; dividing by 2f keeps the half step that an even count
        /// needs.
        /// </summary>
        private float ColumnX(int c, int count) => (c - (count - 1) / 2f) * columnWidth;

        public void ApplyToHeader(RoundsSumHeader header)
        {
            for (int s = 0; s < 4; s++)
            {
                var group = header.PlayerGroup(s);
                if (group == null) continue;
                bool on = s < playerGroups && playerColumns > 0;
                // Groups are only ever switched off here, so one that RoundsSumHeader.LoadHeader
                // hid for an empty seat stays hidden.
                if (!on) { group.gameObject.SetActive(false); continue; }
                Place(group.transform, playerGroupX[s], playerColumns);
                // Unused titles are moved too and land right of the group, but ApplyTitle has
                // their holders switched off.
                for (int c = 0; c < 4; c++) PlaceTitle(group.TxtColumn(c), c, playerColumns);
            }
            for (int t = 0; t < 2; t++)
            {
                var group = header.TeamGroup(t);
                if (group == null) continue;
                bool on = t < teamGroups;
                if (!on) { group.gameObject.SetActive(false); continue; }
                Place(group.transform, teamGroupX[t], teamColumns);
                for (int c = 0; c < 4; c++) PlaceTitle(group.TxtColumn(c), c, teamColumns);
            }
            header.tm1Clm2?.gameObject.SetActive(false);
            header.tm2Clm2?.gameObject.SetActive(false);
        }

        /// <summary>
        /// Sets positions and the active state of whole groups, while RoundSumSubCell.Apply sets
        /// the slots and cells inside them, so the two do not undo each other.
        /// </summary>
        public void ApplyToRow(RoundSumSubCell row)
        {
            for (int s = 0; s < 4; s++)
            {
                // Climbs from the first column's text through the cell and the column slot to the
                // group.
                var group = row.PlayerData(s, 0)?.transform.parent?.parent?.parent;
                if (group == null) continue;
                if (s >= playerGroups || playerColumns == 0) { group.gameObject.SetActive(false); continue; }
                Place(group, playerGroupX[s], playerColumns);
                for (int c = 0; c < RoundSummaryLayout.PlayerSlotColumns; c++) PlaceData(row.PlayerData(s, c), c, playerColumns);
            }
            for (int t = 0; t < 2; t++)
            {
                var group = row.TeamData(t, 0)?.transform.parent?.parent?.parent;
                if (group == null) continue;
                if (t >= teamGroups) { group.gameObject.SetActive(false); continue; }
                Place(group, teamGroupX[t], teamColumns);
                for (int c = 0; c < RoundSummaryLayout.TeamSlotColumns; c++) PlaceData(row.TeamData(t, c), c, teamColumns);
            }
        }

        private void Place(Transform group, float x, int count)
        {
            var p = group.localPosition;
            group.localPosition = new Vector3(x, p.Y, 0);
            // The width covers the columns in use; the minimum of one keeps a group from shrinking
            // to nothing.
            group.sizeDelta = new Vector2(Math.Max(1, count) * columnWidth, group.sizeDelta.Y);
            // Only header groups have a child of this name. Row groups hold just column slots, so
            // Find gives null and the step is skipped.
            var name = group.Find("Name");
            if (name != null) name.sizeDelta = new Vector2(Math.Max(1, count) * columnWidth - 6, name.sizeDelta.Y);
        }

        private void PlaceTitle(Text? title, int c, int count)
        {
            var holder = title?.transform.parent;
            if (holder == null) return;
            holder.localPosition = new Vector3(ColumnX(c, count), holder.localPosition.Y, 0);
            holder.sizeDelta = new Vector2(columnWidth, holder.sizeDelta.Y);
            // Four less than the column, which leaves a margin of 2 on each side between
            // neighbouring titles.
            title!.transform.sizeDelta = new Vector2(columnWidth - 4, title.transform.sizeDelta.Y);
        }

        private void PlaceData(Text? data, int c, int count)
        {
            var slot = data?.transform.parent?.parent;
            if (slot == null) return;
            // Moves the column slot, not the text, so the cell and its text come along and line up
            // with the header title of the same c and count.
            slot.localPosition = new Vector3(ColumnX(c, count), 0, 0);
            slot.sizeDelta = new Vector2(columnWidth, slot.sizeDelta.Y);
            // The cell takes the slot's full size, and the text inside stays 4 narrower so that
            // neighbouring values do not touch.
            data!.transform.parent!.sizeDelta = new Vector2(columnWidth, slot.sizeDelta.Y);
            data.transform.sizeDelta = new Vector2(columnWidth - 4, data.transform.sizeDelta.Y);
        }
    }
}
