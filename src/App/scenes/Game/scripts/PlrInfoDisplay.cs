namespace CardTable;

/// <summary>
/// The widget of one screen seat (name and bid texts, avatar, kick button, speech bubble, turn bar), or a
/// seatless widget that only carries the table's own bubbles.
/// </summary>
public sealed class PlrInfoDisplay : Behaviour
{
    public bool isAssistant;
    public Text? txtName, txtBid;
    public Image? nameBG;
    public Button? kickBtn;
    /// <summary>The screen seat + 1 for the four seat widgets; 0 for a widget that is no seat.</summary>
    public int position;
    public Image? plrImg;
    public Animator? plrImgAnimator;
    public Animator? assistantAnimator;
    public TQPlayerProgress? progressBar;
    public PlrMsging? msgBox;
    public string? curProfilePicID;

    public const string category = "PlrInfoDisplay";
    /// <summary>Pictures larger than this are not taken.</summary>
    public const int MaxPictureBytes = 1 << 20;
    public static TimeSpan pictureTimeout = TimeSpan.FromSeconds(10);
    private static readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };

    protected override void Start()
    {
        if (plrImg != null) plrImgAnimator ??= plrImg.GetComponent<Animator>();
        kickBtn?.gameObject.SetActive(false);
        if (progressBar != null) progressBar.infoDisplayRevLink = this;
    }

    /// <summary>The player of the current game shown at this widget's seat.</summary>
    public Player? plrObj
    {
        get
        {
            var game = Game.curGame;
            if (game?.players == null) return null;
            foreach (var p in game.players)
            {
                if (p.uiPosition + 1 == position) return p;
            }
            return null;
        }
    }

    public void ShowMsgDef(string msg) => ShowMsgDef(msg, PlrMsging.ChatMsgDuration.MEDIUM);

    public void ShowMsgDef(string msg, PlrMsging.ChatMsgDuration duration)
    {
        if (isAssistant) assistantAnimator?.SetTrigger("Basic");
        else OneTimePlrImgAnim();
        msgBox?.ShowMsgInternal(msg, duration);
    }

    public void OneTimePlrImgAnim() => plrImgAnimator?.SetTrigger("Basic");

    public void HideMsg() => msgBox?.Hide();

    public void ApplyTheme()
    {
    }

    public void KickPlayer()
    {
        var p = TQAnaUtils.EasyNetStatusParams();
        p[TQAnaParam.Position] = position;
        TQAnalytics.Event("KickPlayer", null, p);
        if (CardApp.haveInternet())
        {
            plrObj?.KickOut(true);
        }
        else
        {
            AlertToast.Show("You are not connected to internet.", AlertToast.Duration.Normal, AlertToast.Position.Middle);
        }
    }

    private void PicLog(string note)
    {
        if (TQDebugSetup.plrPicsLog) PlatformLog.Info("LoadProfilePicture: " + note);
    }

    /// <summary>Shows the avatar of a social id or of a photo address; an empty id and address restore the default.</summary>
    public void LoadProfilePicture(string? plrID, string? picUrl)
    {
        try
        {
            if (plrID == curProfilePicID)
            {
                PicLog("Ignore Same Pic: " + plrID);
                return;
            }
            if (string.IsNullOrEmpty(plrID) && string.IsNullOrEmpty(picUrl))
            {
                PicLog("Restore defaults");
                RestoreDefaultAvatar();
                return;
            }
            if (!LAuthFire.isLoggedInSessionEstablished)
            {
                PicLog("Can't load. No Login");
                return;
            }
            curProfilePicID = plrID;
            PicLog("Load User Pic");
            if (string.IsNullOrEmpty(picUrl))
            {
                // the social network's picture service is not part of this build: keep the default avatar
                PicLog("Null result from FB");
                RestoreDefaultAvatar();
                return;
            }
            StartPictureDownload(picUrl!);
        }
        catch (Exception e)
        {
            PicLog("Exception thrown 1. Check analytic logs. " + e.Message);
            TQAnalytics.Exception(e, category, "profilepic");
        }
    }

    private void RestoreDefaultAvatar()
    {
        if (plrImg != null) plrImg.sprite = GamePage.curInstance?.plrAnnSprite;
        curProfilePicID = null;
    }

    /// <summary>Fetches a picture over https only, with a time-out and a size cap, off the main thread;
    /// the result is applied on the main thread. Anything that is not a readable picture keeps the default.</summary>
    private void StartPictureDownload(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            TQLog.Error("LoadProfilePicture: refused address " + url);
            PicLog("Null result from Google");
            RestoreDefaultAvatar();
            return;
        }
        string expectedId = curProfilePicID ?? "";
        _ = Task.Run(async () =>
        {
            byte[]? bytes = null;
            string? error = null;
            try
            {
                using var cts = new CancellationTokenSource(pictureTimeout);
                using var resp = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                if (!resp.IsSuccessStatusCode) error = "HTTP " + (int)resp.StatusCode;
                else if (resp.Content.Headers.ContentLength is > MaxPictureBytes) error = "Picture too large";
                else
                {
                    await using var stream = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                    using var ms = new MemoryStream();
                    var buffer = new byte[16384];
                    int read;
                    while ((read = await stream.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
                    {
                        ms.Write(buffer, 0, read);
                        if (ms.Length > MaxPictureBytes) { error = "Picture too large"; break; }
                    }
                    if (error == null) bytes = ms.ToArray();
                }
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            MainThread.Post(() => PictureArrived(expectedId, bytes, error));
        });
    }

    private void PictureArrived(string expectedId, byte[]? bytes, string? error)
    {
        if (!IsAlive(this) || (curProfilePicID ?? "") != expectedId) return;
        try
        {
            var sprite = error == null && bytes != null ? DecodePicture(bytes, expectedId) : null;
            if (sprite == null)
            {
                TQLog.Error("LoadProfilePicture: " + (error ?? "not a readable picture"));
                PicLog("Null result from Google");
                RestoreDefaultAvatar();
                return;
            }
            if (plrImg != null) plrImg.sprite = sprite;
            PicLog("Loaded....");
        }
        catch (Exception e)
        {
            PicLog("Exception thrown 2. Check analytic logs. " + e.Message);
            TQAnalytics.Exception(e, category, "setpic");
            RestoreDefaultAvatar();
        }
    }

    /// <summary>A PNG picture becomes a sprite through a cached file; other formats are not taken.</summary>
    private static Sprite? DecodePicture(byte[] bytes, string id)
    {
        if (bytes.Length < 24 || bytes[0] != 0x89 || bytes[1] != (byte)'P' || bytes[2] != (byte)'N' || bytes[3] != (byte)'G') return null;
        string dir = Path.Combine(Path.GetTempPath(), "cardtable-avatars");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(id)))[..16] + ".png");
        File.WriteAllBytes(file, bytes);
        var size = ImageFiles.ReadPngSize(file);
        if (size is not { } wh || wh.Item1 <= 0 || wh.Item2 <= 0 || wh.Item1 > 2048 || wh.Item2 > 2048) return null;
        return new Sprite("avatar", new Texture2D("avatar", wh.Item1, wh.Item2, file));
    }
}
