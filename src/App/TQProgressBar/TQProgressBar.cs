namespace CardTable;

/// <summary>
/// A countdown widget: shows the whole seconds left, fills its image as time runs (growing for the
/// rectangle, shrinking for the circle) and calls back once when the time is up. It runs only while its
/// object is active; the end deactivates it and <see cref="ShowAndStart()"/> starts it again.
/// </summary>
public class TQProgressBar : Behaviour
{
    public enum ProgreeBarType { CIRCLE1 = 1, RECTANGLE1 = 2 }

    public ProgreeBarType barType = ProgreeBarType.CIRCLE1;
    public Text? mainText;
    public Text? subText;
    public Image? loadingBar;
    public Action? timeFinishedCallback;
    public float startTime;
    public float totalDuration = 25f;
    public float currentAmount;

    protected override void Start()
    {
        if (mainText != null) mainText.text = "Waiting";
    }

    public void ShowAndStart()
    {
        currentAmount = 0;
        gameObject.SetActive(true);
    }

    public void ShowAndStart(float duration)
    {
        totalDuration = duration;
        ShowAndStart();
    }

    public void TimerFinished(Action? callback) => timeFinishedCallback = callback;

    public void Deactivate()
    {
        timeFinishedCallback = null;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (totalDuration > currentAmount)
        {
            currentAmount += Time.deltaTime;
            if (mainText != null)
                mainText.text = ((int)(totalDuration - currentAmount)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            if (mainText != null) mainText.text = "0";
            gameObject.SetActive(false);
            timeFinishedCallback?.Invoke();
        }
        if (loadingBar == null || totalDuration <= 0) return;
        switch (barType)
        {
            case ProgreeBarType.RECTANGLE1:
                loadingBar.fillAmount = currentAmount / totalDuration;
                break;
            case ProgreeBarType.CIRCLE1:
                loadingBar.fillAmount = (totalDuration - currentAmount) / totalDuration;
                break;
        }
    }
}
