using System.Globalization;
using System.Numerics;

namespace CardTable;

/// <summary>One row of the lobby's table list: the four seats' names with a seat button each, how long ago the
/// table was active and how far its game has got. A row whose table has gone quiet hides itself.</summary>
public sealed class MlpTableCell : Behaviour
{
    public static readonly Color seatTakenTint = new(0.85f, 0.85f, 0.85f, 1f);

    /// <summary>Age in seconds below which a row is shown.</summary>
    public const long showBelowSeconds = 30;
    /// <summary>Age in seconds above which a shown row is hidden.</summary>
    public const long hideAboveSeconds = 35;

    public TablesPub.Root? roomRef;
    public GamesDatabase.GameType mGameType;
    public Text? textPlr1, textPlr2, textPlr3, textPlr4;
    public Text? tableLastActive, tableRound;
    public AlertMultiPlayer? lobby;

    private Text?[] Seats => new[] { textPlr1, textPlr2, textPlr3, textPlr4 };

    /// <summary>Shows a listing record; one older than the record shown is ignored.</summary>
    public void setupData(TablesPub.Root roomDetail, GamesDatabase.GameType gameType)
    {
        if (roomRef != null && roomRef.tu > roomDetail.tu) return;
        roomRef = roomDetail;
        mGameType = gameType;
        if (AgeSeconds(roomDetail) < showBelowSeconds) gameObject.SetActive(true);
        if (gameObject.activeSelf) FillTexts();
    }

    /// <summary>Seconds since the table was last active, on the server's clock, truncated toward zero; negative for
    /// a record stamped ahead of that clock.</summary>
    public static long AgeSeconds(TablesPub.Root record) => (LFireServerClock.nowMs - record.tu) / 1000;

    protected override void Start()
    {
        if (roomRef != null) FillTexts();
    }

    protected override void Update()
    {
        if (roomRef == null || !gameObject.activeSelf) return;
        if (AgeSeconds(roomRef) > hideAboveSeconds || !AnySeatNamed(roomRef))
        {
            gameObject.SetActive(false);
            lobby?.ShowHideFetchingUI();
        }
    }

    private static bool AnySeatNamed(TablesPub.Root r)
    {
        foreach (var b in new[] { r.bz?.b1, r.bz?.b2, r.bz?.b3, r.bz?.b4 })
        {
            if (!string.IsNullOrEmpty(b?.nf)) return true;
        }
        return false;
    }

    private void FillTexts()
    {
        var r = roomRef;
        if (r == null) return;
        var benches = new[] { r.bz?.b1, r.bz?.b2, r.bz?.b3, r.bz?.b4 };
        var seats = Seats;
        for (int i = 0; i < 4; i++)
        {
            var text = seats[i];
            if (text == null) continue;
            var nf = benches[i]?.nf;
            bool named = nf != null && nf.Split(' ').Any(p => p.Length > 0);
            text.text = named ? nf! : "Join";
            var img = text.transform.parent?.gameObject.GetComponent<Image>();
            if (img != null) img.color = named ? seatTakenTint : Color.white;
        }
        if (tableLastActive != null) tableLastActive.text = "Active> " + AgeText(AgeSeconds(r));
        if (tableRound != null)
        {
            tableRound.text = r.dr != 0
                ? "Round> " + r.dr.ToString(CultureInfo.InvariantCulture) + "  Trick> " + r.da.ToString(CultureInfo.InvariantCulture)
                : "Round> New";
        }
    }

    /// <summary>How long ago, in words, for an age in seconds.</summary>
    public static string AgeText(long a)
    {
        if (a < -120) return "Unknown";
        if (a <= 2) return "few seconds back";
        if (a <= 59) return Count(a, "second");
        if (a <= 3599) return Count(a / 60, "min");
        if (a <= 86399) return Count(a / 3600, "hour");
        if (a <= 2591999) return Count(a / 86400, "day");
        return "long time back";
    }

    private static string Count(long n, string unit) =>
        n.ToString(CultureInfo.InvariantCulture) + " " + unit + (n == 1 ? " back" : "s back");

    public void actJoin(int posIndex)
    {
        TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_BUTTON_1);
        var target = lobby ?? AlertMultiPlayer.curInstance;
        if (target != null && !target.IsDestroyed) target.actRequestTable(this, mGameType, posIndex);
    }

    public void actJoin0() => actJoin(0);
    public void actJoin1() => actJoin(1);
    public void actJoin2() => actJoin(2);
    public void actJoin3() => actJoin(3);

    public static readonly Vector2 RowSize = new(900, 84);

    /// <summary>The row template: four seat buttons side by side, the age and the round below them.</summary>
    internal static MlpTableCell BuildTemplate(Transform parent)
    {
        var bg = DialogKit.Panel(parent, "TableCellProto", RowSize, Vector2.Zero, new Color(0.18f, 0.26f, 0.40f, 1f));
        bg.raycastTarget = false;
        var cell = bg.gameObject.AddComponent<MlpTableCell>();
        var texts = new Text[4];
        Action[] joins = { cell.actJoin0, cell.actJoin1, cell.actJoin2, cell.actJoin3 };
        for (int i = 0; i < 4; i++)
        {
            var btn = DialogKit.ButtonWithLabel(bg.transform, "Seat" + (i + 1), "Join", new Vector2(168, 44),
                new Vector2(-345 + i * 176, 12), joins[i], Color.white, 20);
            texts[i] = DialogKit.ChildText(btn.gameObject)!;
        }
        (cell.textPlr1, cell.textPlr2, cell.textPlr3, cell.textPlr4) = (texts[0], texts[1], texts[2], texts[3]);
        cell.tableLastActive = DialogKit.Label(bg.transform, "LastActive", "", new Vector2(420, 26), new Vector2(-220, -26), 18, TextAnchor.MiddleLeft);
        cell.tableRound = DialogKit.Label(bg.transform, "Round", "", new Vector2(420, 26), new Vector2(220, -26), 18, TextAnchor.MiddleRight);
        return cell;
    }
}
