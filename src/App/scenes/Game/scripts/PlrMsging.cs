namespace CardTable;

/// <summary>The speech bubble of a seat widget: shows one message for the seconds of its duration class.</summary>
public sealed class PlrMsging : Behaviour
{
    public enum ChatMsgDuration
    {
        VERY_LOW = 1,
        LOW = 2,
        MEDIUM = 3,
        SEMI_MEDIUM = 4,
        HIGH = 5,
    }

    public Text? txtMsgSizing;
    public Text? txtMsgVisible;
    public Animator? animator;
    public float maxVisibleDuration = 2f;
    public float curVisibleDuration;
    /// <summary>The bubble object that is shown and hidden (this object when none is set).</summary>
    public GameObject? bubble;

    public static float MsgDurationFloat(ChatMsgDuration duration) => (int)duration switch
    {
        1 => 1.2f,
        2 => 2.0f,
        3 => 3.0f,
        4 => 4.0f,
        5 => 5.0f,
        _ => 2.5f,
    };

    private GameObject Bubble => bubble ?? gameObject;

    public bool isShown => Bubble.activeSelf && (bubble != null || gameObject.activeSelf);

    protected override void Start()
    {
        if (bubble != null) bubble.SetActive(false);
    }

    public void ShowMsgInternal(string msg, ChatMsgDuration duration)
    {
        maxVisibleDuration = MsgDurationFloat(duration);
        ShowMsgInternal(msg);
    }

    public void ShowMsgInternal(string msg)
    {
        curVisibleDuration = 0;
        if (txtMsgSizing != null) txtMsgSizing.text = msg;
        if (txtMsgVisible != null) txtMsgVisible.text = msg;
        Bubble.SetActive(true);
        animator?.SetTrigger("ShowMsgBubble");
    }

    public void Hide() => Bubble.SetActive(false);

    /// <summary>A bubble belongs to the screen that shows it: when the table is hidden, its bubbles end.</summary>
    protected override void OnDisable()
    {
        if (bubble != null && !bubble.IsDestroyed) bubble.SetActive(false);
    }

    /// <summary>The shown text, or null while hidden.</summary>
    public string? shownText => Bubble.activeSelf ? txtMsgVisible?.text : null;

    protected override void Update()
    {
        if (!Bubble.activeSelf) return;
        curVisibleDuration += Time.deltaTime;
        if (curVisibleDuration >= maxVisibleDuration) Bubble.SetActive(false);
    }
}
