namespace CardTable;

/// <summary>
/// A seat's turn bar. While shown it counts frame time, pulses the seat's avatar every 1.5 s and, in the
/// counting styles, calls its callback each time its duration passes.
/// </summary>
public sealed class TQPlayerProgress : Behaviour
{
    public enum PlProgBarStyle
    {
        TOTAL_SECS_1 = 1,
        UNLIMITED_ONEWAY = 11,
        UNLIMITED_BACK_AND_FORTH = 21,
        TRUMP_SELECTION = 51,
    }

    public PlProgBarStyle curProgStyle = PlProgBarStyle.TOTAL_SECS_1;
    public PlrInfoDisplay? infoDisplayRevLink;
    public GameObject? li01, li21, li51;
    public Image? li01Child1;
    public Action? timeFinishedCallback;
    public float totalDuration = 40;
    public float currentAmount;
    public float totalDisplayTime;
    public int shownCount;
    public float startTime;
    public float plrImgAnimFreq = 1.5f;
    /// <summary>The bar object that is shown and hidden (this object when none is set).</summary>
    public GameObject? bar;
    /// <summary>What marks the seat as the one on turn while the bar is shown (a glow behind the avatar, and for
    /// the local seat one along its hand).</summary>
    public readonly List<GameObject> turnMarks = new();

    private GameObject Bar => bar ?? gameObject;

    public bool isShown => Bar.activeSelf;

    public TQPlayerProgress ShowAndStart() => ShowAndStart(PlProgBarStyle.TOTAL_SECS_1, DefDuration(PlProgBarStyle.TOTAL_SECS_1));

    public TQPlayerProgress ShowAndStart(PlProgBarStyle style) => ShowAndStart(style, DefDuration(style));

    public TQPlayerProgress ShowAndStart(PlProgBarStyle style, float duration)
    {
        totalDuration = style == PlProgBarStyle.UNLIMITED_BACK_AND_FORTH ? 0 : duration;
        currentAmount = 0;
        ActivateProgressBar(style);
        shownCount = 0;
        totalDisplayTime = 0;
        Bar.SetActive(true);
        foreach (var mark in turnMarks) mark.SetActive(true);
        return this;
    }

    public void TimerFinished(Action callback) => timeFinishedCallback = callback;

    /// <summary>The turn time of the game's play group.</summary>
    public static float DefDuration(PlProgBarStyle style)
    {
        if (Game.gameMode == Game.GameMode.LOCAL || string.IsNullOrEmpty(Game.groupId)) return 19;
        return Game.groupId switch
        {
            "public1" or "public2" => 19,
            "public11" or "public12" => 30,
            "public21" or "public22" => 11,
            _ => 25,
        };
    }

    public void ActivateProgressBar(PlProgBarStyle style)
    {
        curProgStyle = style;
        li01?.SetActive(false);
        li21?.SetActive(false);
        li51?.SetActive(false);
        switch (style)
        {
            case PlProgBarStyle.TOTAL_SECS_1:
            case PlProgBarStyle.UNLIMITED_ONEWAY:
                li01?.SetActive(true);
                break;
            case PlProgBarStyle.UNLIMITED_BACK_AND_FORTH:
                li21?.SetActive(true);
                break;
            case PlProgBarStyle.TRUMP_SELECTION:
                li51?.SetActive(true);
                break;
        }
    }

    public void HideAndDeactivate()
    {
        timeFinishedCallback = null;
        shownCount = 0;
        totalDisplayTime = 0;
        Bar.SetActive(false);
        foreach (var mark in turnMarks) mark.SetActive(false);
    }

    public void LoadProgBarDuration(PlProgBarStyle style, float proposedDur)
    {
        totalDuration = style == PlProgBarStyle.UNLIMITED_BACK_AND_FORTH ? 0 : proposedDur;
        currentAmount = 0;
    }

    /// <summary>One frame of the bar; the table's frame step calls it while the bar is shown.</summary>
    public void Tick(float dt)
    {
        if (!Bar.activeSelf) return;
        totalDisplayTime += dt;
        if (infoDisplayRevLink != null && totalDisplayTime >= shownCount * plrImgAnimFreq)
        {
            shownCount++;
            infoDisplayRevLink.OneTimePlrImgAnim();
        }
        switch (curProgStyle)
        {
            case PlProgBarStyle.TOTAL_SECS_1:
            case PlProgBarStyle.TRUMP_SELECTION:
                currentAmount += dt;
                if (currentAmount > totalDuration)
                {
                    currentAmount = 0;
                    timeFinishedCallback?.Invoke();
                }
                break;
            case PlProgBarStyle.UNLIMITED_ONEWAY:
                currentAmount += dt;
                if (currentAmount > totalDuration) currentAmount = 0;
                break;
        }
        if (li01Child1 != null && curProgStyle is PlProgBarStyle.TOTAL_SECS_1 or PlProgBarStyle.UNLIMITED_ONEWAY)
        {
            li01Child1.fillAmount = totalDuration > 0 ? currentAmount / totalDuration : 0;
        }
    }

    protected override void Update() => Tick(Time.deltaTime);
}
