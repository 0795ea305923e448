using System.Numerics;
using CardTable.Platform.RaylibBackend;

namespace CardTable.Window.Tests;

/// <summary>
/// Two copies of the program, each in a window of its own, meet at one online table through the lobby, driven by
/// the X server's pointer: the first signs in and hosts, the second signs in, sees the table in its live list and
/// asks for a seat, both wait in the waiting room, the host starts, and a card dragged in one window shows in the
/// other. The copies share the database server that the first one starts, which the test ends.
/// </summary>
[Collection("Window")]
public sealed class OnlineLobbyWindowTests : IDisposable
{
    private const int W = 600, H = 400;
    private readonly string root = Path.Combine(Path.GetTempPath(), "cardtable-lobby-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly List<ProgramCopy> copies = new();

    // canvas points (1200 x 800, y up) of the screens on the way: where to press, and a point of the same
    // button or panel clear of its label, where its colour is read
    private static readonly Vector2 consentAgree = new(800, 96), consentAgreeBg = new(700, 96);
    private static readonly Vector2 landingMultiplayer = new(800, 390), landingMultiplayerBg = new(670, 390);
    private static readonly Vector2 fundWithAds = new(420, 491), fundWithAdsBg = new(285, 491);
    private static readonly Vector2 chooserDehla = new(220, 530), chooserDehlaCell = new(140, 530);
    private static readonly Vector2 lobbyGoogle = new(440, 370), lobbyGoogleBg = new(320, 370);
    private static readonly Vector2 accountName = new(600, 420), accountNameBg = new(790, 420);
    private static readonly Vector2 accountSignIn = new(475, 290);
    private static readonly Vector2 groupDefault = new(360, 555), groupDefaultBg = new(170, 560);
    private static readonly Vector2 hostTable = new(240, 617), hostTableBg = new(145, 617);
    private static readonly Vector2 firstRow = new(600, 496);
    private static readonly Vector2 firstRowSeat3 = new(607, 538), firstRowSeat3Bg = new(532, 538);
    private static readonly Vector2 waitingStart = new(600, 290), waitingStartBg = new(495, 290);
    private static readonly Vector2 waitingSeat1 = new(160, 590);
    private static readonly Vector2 waitingSeat3 = new(620, 590);
    private static readonly Vector2 lowestBid = new(300, 476);

    public OnlineLobbyWindowTests() => Directory.CreateDirectory(root);

    private static bool Near((byte r, byte g, byte b, byte a) c, int r, int g, int b, int tolerance = 40) =>
        Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

    // the screens on the way that belong to other parts of the program are checked loosely: their looks change
    private static bool Yellowish((byte r, byte g, byte b, byte a) c) => c.r > 200 && c.g > 170 && c.b < 230 && c.r - c.b > 25;
    private static bool Warm((byte r, byte g, byte b, byte a) c) => c.r > 180 && c.g > 110 && c.b < 170;
    private static bool Bluish((byte r, byte g, byte b, byte a) c) => c.b > c.r + 30 && c.b > 90;

    private void Save(ProgramCopy copy, ScreenCapture shot, string name) =>
        XScreen.SavePng(shot, Path.Combine(root, copy.name + "-" + name + ".png"));

    /// <summary>From the first start to the lobby's group list, signed in with the desktop Google account.</summary>
    private void SignInToGroups(ProgramCopy c, string account)
    {
        var slow = TimeSpan.FromSeconds(90);
        c.WaitFor(s => Yellowish(c.ColourAt(s, consentAgreeBg)), slow, "the consent dialog");
        c.ClickUntil(consentAgree, s => Warm(c.ColourAt(s, landingMultiplayerBg)), slow, "the landing page");
        c.ClickUntil(landingMultiplayer, s => Yellowish(c.ColourAt(s, fundWithAdsBg)), slow, "the play mode dialog");
        c.ClickUntil(fundWithAds, s => Bluish(c.ColourAt(s, chooserDehlaCell)), slow, "the game chooser");
        var lobby = c.ClickUntil(chooserDehla, s => Near(c.ColourAt(s, lobbyGoogleBg), 219, 69, 56), slow, "the lobby's sign-in");
        Save(c, lobby, "lobby-sign-in");
        c.ClickUntil(lobbyGoogle, s => Near(c.ColourAt(s, accountNameBg), 255, 255, 255, 10), slow, "the account question");
        c.Click(accountName);
        c.Type(account, 12);
        var groups = c.ClickUntil(accountSignIn, s => Near(c.ColourAt(s, groupDefaultBg), 56, 102, 158), slow, "the group list");
        Save(c, groups, "lobby-groups");
    }

    [XdotoolWindowFact]
    public void Two_copies_meet_at_a_table_through_the_lobby_and_a_card_played_in_one_shows_in_the_other()
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        sharedData = data;
        int port = ProgramCopy.FreePort();
        var host = new ProgramCopy("host", root, data, port);
        copies.Add(host);
        host.Place(0, 0, W, H);
        var guest = new ProgramCopy("guest", root, data, port);
        copies.Add(guest);
        guest.Place(640, 0, W, H);

        // the host signs in first: its sign-in starts the database server that the guest then finds
        SignInToGroups(host, "Ann");
        var emptyList = host.ClickUntil(groupDefault, s => Yellowish(host.ColourAt(s, hostTableBg)), TimeSpan.FromSeconds(60), "the table list");
        Save(host, emptyList, "lobby-list");
        var hostRoom = host.ClickUntil(hostTable, s => Near(host.ColourAt(s, waitingStartBg), 64, 166, 77), TimeSpan.FromSeconds(90), "the host's waiting room");
        Save(host, hostRoom, "waiting-room");

        SignInToGroups(guest, "Bob");
        // the host's table in the live list: a row with the host on the first seat and free seats
        var list = guest.ClickUntil(groupDefault, s => Near(guest.ColourAt(s, firstRow), 46, 66, 102, 30) && Near(guest.ColourAt(s, firstRowSeat3Bg), 255, 255, 255, 20),
            TimeSpan.FromSeconds(60), "the host's table in the list");
        Save(guest, list, "table-list");
        var guestRoom = guest.ClickUntil(firstRowSeat3, s => Near(guest.ColourAt(s, waitingSeat3), 217, 217, 217, 20) && Near(guest.ColourAt(s, waitingSeat1), 217, 217, 217, 20),
            TimeSpan.FromSeconds(90), "the guest's waiting room with both seats taken");
        Save(guest, guestRoom, "waiting-room");
        // the host's room shows the guest too
        host.WaitFor(s => Near(host.ColourAt(s, waitingSeat3), 217, 217, 217, 20), TimeSpan.FromSeconds(30), "the guest in the host's room");

        // both reach the table: the waiting room gives way to the table
        host.ClickUntil(waitingStart, s => !Near(host.ColourAt(s, waitingStartBg), 64, 166, 77), TimeSpan.FromSeconds(60), "the host's table");
        guest.WaitFor(s => !Near(guest.ColourAt(s, waitingSeat3), 217, 217, 217, 20), TimeSpan.FromSeconds(30), "the guest's table");

        // whoever has the turn plays: each window in turn drags its cards until one of them is played
        var until = DateTime.UtcNow.AddSeconds(150);
        bool seen = false;
        for (int turn = 0; !seen && DateTime.UtcNow < until; turn++)
        {
            seen = turn % 2 == 0 ? PlayOneCard(host, guest) : PlayOneCard(guest, host);
        }
        if (!seen)
        {
            Save(host, host.Capture(), "no-card");
            Save(guest, guest.Capture(), "no-card");
        }
        Assert.True(seen, "no card dragged in one window showed in the other");
    }

    /// <summary>Drags the cards of the mover's hand one after the other towards the table until one is played (it
    /// lies on the mover's own played spot), then waits for the other window to show a card on the spot of the
    /// opposite seat, where the mover sits in its view. False when no card was played or it did not show.</summary>
    private bool PlayOneCard(ProgramCopy mover, ProgramCopy watcher)
    {
        var own = TableGeometry.PlayedCardSpot(0);
        var theirs = TableGeometry.PlayedCardSpot(2);
        // a game with bidding asks the mover for a bid first: the lowest one is at this place of the bid dialog,
        // and a press there without the dialog lands on the empty table
        for (float x = 110; x <= 930; x += 55)
        {
            mover.Click(lowestBid);
            var before = mover.Capture();
            var watcherBefore = watcher.Capture();
            mover.Drag(new Vector2(x, 70), new Vector2(x, 330));
            Thread.Sleep(700);
            var after = mover.Capture();
            if (!Changed(mover, before, after, own)) continue;
            Save(mover, after, "played");
            var until = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < until)
            {
                var seen = watcher.Capture();
                if (Changed(watcher, watcherBefore, seen, theirs))
                {
                    Save(watcher, seen, "seen");
                    return true;
                }
                Thread.Sleep(200);
            }
            return false;
        }
        return false;
    }

    /// <summary>A card-sized patch around the spot changed between two captures.</summary>
    private static bool Changed(ProgramCopy c, ScreenCapture a, ScreenCapture b, Vector2 spot)
    {
        int changed = 0, total = 0;
        for (float dx = -30; dx <= 30; dx += 6)
        {
            for (float dy = -40; dy <= 40; dy += 8)
            {
                var p = spot + new Vector2(dx, dy);
                var ca = c.ColourAt(a, p);
                var cb = c.ColourAt(b, p);
                total++;
                if (Math.Abs(ca.r - cb.r) + Math.Abs(ca.g - cb.g) + Math.Abs(ca.b - cb.b) > 90) changed++;
            }
        }
        return changed * 2 > total;
    }

    private string? sharedData;

    public void Dispose()
    {
        foreach (var c in copies) c.Dispose();
        if (sharedData != null) ProgramCopy.EndServerOf(sharedData);
        if (Environment.GetEnvironmentVariable("CARDTABLE_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(root, "*.png", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}
