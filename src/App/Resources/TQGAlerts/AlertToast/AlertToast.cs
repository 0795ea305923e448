using System.Numerics;

namespace CardTable;

/// <summary>
/// A transient message over a screen. Toasts hold no slot: any number can be up at once, each with its
/// own fade and lifetime. A toast goes with its parent, so one attached to a dialog ends when the dialog closes.
/// </summary>
public partial class AlertToast : TQAlertBase
{
    public const string TemplatePath = "TQGAlerts/AlertToast/AlertToastPrefab";

    public Image? bgImage;
    public Text? message;
    public Duration totTime = Duration.Normal;
    public float curTime;

    /// <summary>The screen toasts without a sender attach to: the landing page while its object is
    /// active, else the table, else the ads page; none when no such screen is active.</summary>
    public static Component? curActiveScr
    {
        get
        {
            try
            {
                if (LandingPage.curInstance is { } landing && Component.IsAlive(landing) && landing.gameObject.activeInHierarchy) return landing;
                if (GamePage.curInstance is { } table && Component.IsAlive(table) && table.gameObject.activeInHierarchy) return table;
                if (AdsPageZp.curInstance is { } ads && Component.IsAlive(ads) && ads.gameObject.activeInHierarchy) return ads;
            }
            catch (Exception e)
            {
                TQLog.Exception(e, "AlertToast", "curActiveScr");
            }
            return null;
        }
    }

    /// <summary>A toast on the active screen.</summary>
    public static void Show(string text, Duration duration = Duration.Normal, Position position = Position.Middle)
    {
        try
        {
            // a full-screen ad covers every screen: the message waits until the ad has closed
            if (HouseAdNetwork.panelsShowing > 0)
            {
                waitingForAd.Add((text, duration, position));
                if (waitingForAd.Count == 1) HouseAdNetwork.lastPanelClosed += ShowWaiting;
                return;
            }
            var screen = curActiveScr;
            if (screen == null)
            {
                PlatformLog.Info("ShowToast: View is Null");
                return;
            }
            Show(screen, text, screen.transform, position, duration);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AlertToast", "Compose");
        }
    }

    private static readonly List<(string text, Duration duration, Position position)> waitingForAd = new();

    /// <summary>Drops toasts that wait for an ad to close (tests).</summary>
    public static void ForgetWaiting()
    {
        HouseAdNetwork.lastPanelClosed -= ShowWaiting;
        waitingForAd.Clear();
    }

    private static void ShowWaiting()
    {
        HouseAdNetwork.lastPanelClosed -= ShowWaiting;
        var waiting = waitingForAd.ToArray();
        waitingForAd.Clear();
        foreach (var (text, duration, position) in waiting) Show(text, duration, position);
    }

    /// <summary>A toast under the parent, in the middle, of Normal length.</summary>
    public static AlertToast? Show(Component? sender, string text, Transform? parent) =>
        Show(sender, text, parent, Position.Middle, Duration.Normal);

    /// <summary>A Large toast on the active screen placed by a screen seat (0 bottom, 1 right, 2 top, 3 left).</summary>
    public static void ShowSpecial(string text, int seat)
    {
        try
        {
            Show(text, Duration.Large, PositionForSeat(seat));
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AlertToast", "ShowSpecial");
        }
    }

    /// <summary>The full form; it never throws to its caller.</summary>
    public static AlertToast? Show(Component? sender, string text, Transform? parent, Position position, Duration duration)
    {
        try
        {
            TQLog.Debug("ShowMsg: " + text);
            if (sender == null || !Component.IsAlive(sender) || !sender.gameObject.activeInHierarchy || parent == null || parent.gameObject.IsDestroyed)
            {
                TQLog.Debug("ShowMsg: Cant. No screen to display");
                return null;
            }
            if (!Resources.HasTemplate(TemplatePath))
            {
                TQLog.Debug("Error: ShowMsg: Prefab not found");
                return null;
            }
            var go = Resources.Instantiate(TemplatePath, parent);
            if (go == null)
            {
                TQLog.Debug("Error: ShowMsg: Instance not created");
                return null;
            }
            go.transform.localPosition = VectorForPosition(position);
            go.transform.localRotation = sender.transform.rotation;
            KeepOffSeatNames(go.transform);
            var toast = go.GetComponent<AlertToast>();
            if (toast == null)
            {
                TQLog.Debug("Error: ShowMsg: Script not found");
                GameObject.Destroy(go);
                return null;
            }
            toast.curTime = 0;
            if (toast.message != null) toast.message.text = text ?? "";
            toast.totTime = duration;
            toast.ApplyFade();
            return toast;
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AlertToast", "ShowDetail");
            return null;
        }
    }

    /// <summary>Moves a toast up or down, the least it must, so that it covers no seat's name (the parts of the
    /// screen marked <see cref="ToastKeepOut"/>); it stays where it was asked when no place nearby is clear.</summary>
    internal static void KeepOffSeatNames(Transform toast)
    {
        var top = toast;
        while (top.parent != null) top = top.parent;
        var keepOut = top.gameObject.GetComponentsInChildren<ToastKeepOut>();
        if (keepOut.Count == 0) return;
        var rects = new List<RectF>(keepOut.Count);
        foreach (var k in keepOut) rects.Add(Renderer2D.WorldRect(k.transform));
        var asked = toast.localPosition;
        var rect = Renderer2D.WorldRect(toast);
        bool Clear(float dy)
        {
            var moved = new RectF(rect.x, rect.y + dy, rect.width, rect.height);
            if (moved.y < 0 || moved.yMax > CanvasScaler.referenceSize.Y) return false;
            foreach (var r in rects)
            {
                if (moved.x < r.xMax && r.x < moved.xMax && moved.y < r.yMax && r.y < moved.yMax) return false;
            }
            return true;
        }
        const float step = 10;
        for (int i = 0; i <= 30; i++)
        {
            foreach (float dy in i == 0 ? new[] { 0f } : new[] { -i * step, i * step })
            {
                if (!Clear(dy)) continue;
                toast.localPosition = asked + new Vector3(0, dy, 0);
                return;
            }
        }
    }

    /// <summary>Shows another text on this toast and starts its time again.</summary>
    public void ShowMessage(string text, Duration duration)
    {
        curTime = 0;
        if (message != null) message.text = text ?? "";
        totTime = duration;
    }

    /// <summary>A toast belongs to the screen that raised it: when that screen (or the dialog it sits on)
    /// is hidden, the toast ends rather than coming back with the screen later.</summary>
    protected override void OnDisable()
    {
        if (!gameObject.IsDestroyed) GameObject.Destroy(gameObject);
    }

    protected override void Update()
    {
        curTime += Time.deltaTime;
        ApplyFade();
        if (curTime >= DurationForState(totTime)) GameObject.Destroy(gameObject);
    }

    private void ApplyFade()
    {
        if (bgImage == null) return;
        var c = bgImage.color;
        c.a = FadeAlpha(curTime, DurationForState(totTime));
        bgImage.color = c;
    }
}

/// <summary>Marks a part of a screen that toasts keep clear of: a seat's name and bid.</summary>
public sealed class ToastKeepOut : Behaviour
{
}
