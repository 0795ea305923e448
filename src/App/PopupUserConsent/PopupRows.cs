using System.Globalization;

namespace CardTable;

/// <summary>A row of the consent dialog with one on/off switch and, for ad services, two links under its title.</summary>
public class PopupSwitchOption : Behaviour
{
    public Toggle? SwitchButton;
    public Text? TitleText;
    public GameObject? LinksContainer;
    public PopupLinkButton? Link1;
    public PopupLinkButton? Link2;

    /// <summary>The row only shows its switch; it cannot be flipped.</summary>
    public void DisabeSwitchInteraction()
    {
        if (SwitchButton != null) SwitchButton.interactable = false;
    }
}

/// <summary>A row of the consent dialog with a link that opens a web page.</summary>
public class PopupLinkButton : Behaviour
{
    public Text? linkText;
    public Button? linkBtn;
    public string linkUrl = "";

    public void Set(string text, string url)
    {
        if (linkText != null) linkText.text = text;
        linkUrl = url;
    }

    public void ActButtonClicked()
    {
        TQLog.Debug("Open URL: " + linkUrl);
        if (!string.IsNullOrEmpty(linkUrl)) Device.OpenUrl(linkUrl);
    }
}

/// <summary>The age row: a slider whose whole value is the declared age, stored at every change.</summary>
public class PopupSliderOption : Behaviour
{
    public Slider? SliderButton;
    public Text? TitleText;
    public Text? ConvertedText;

    /// <summary>Set on the copy in the dialog; the hidden template stores nothing.</summary>
    public bool storesAge;

    protected override void Start()
    {
        int age = ConsentStorage.GetUserAge();
        if (ConvertedText != null) ConvertedText.text = AgeDescription(age);
        if (SliderButton == null) return;
        SliderButton.SetValueWithoutNotify(age);
        SliderButton.onValueChanged.AddListener(OnSliderChanged);
    }

    private void OnSliderChanged(float value)
    {
        int age = (int)MathF.Floor(value);
        if (storesAge) ConsentStorage.SetUserAge(age);
        if (ConvertedText != null) ConvertedText.text = AgeDescription(age);
    }

    public string AgeDescription(int age)
    {
        int max = SliderButton == null ? 100 : (int)SliderButton.maxValue;
        if (age <= 0) return "Prefer not to say";
        if (age >= max) return max.ToString(CultureInfo.InvariantCulture) + "+ years";
        return age.ToString(CultureInfo.InvariantCulture) + " years";
    }
}
