using System.Globalization;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;
using Zelmar.Presentation;
using Zelmar.Records;

namespace Zelmar.Services;

/// <summary>
/// A button that starts a rationed game: free games first, then games earned by watching a
/// rewarded ad, with a caption that says what is left.
/// </summary>
public sealed class AdButton : Component
{
    public required RewardedAdsManager rewardedAdsManager;
    public Action? actionAfterAds;
    public View? adImage;
    public View? adSpinner;
    public string textAvailable = "Направи речи од слова";
    public string textUnavailable = "Нема више игара данас";
    public bool showFreeAvailable;

    private readonly ILogger logger;
    private Button? myButton;
    private Label? myButtonText;
    private ButtonLook? look;
    private bool isAdLoaded;

    public AdButton(ILogger<AdButton> logger, DailyAllowance allowance)
    {
        ArgumentNullException.ThrowIfNull(allowance);
        this.logger = logger;
        Allowance = allowance;
        allowance.Changed += UpdateButton;
    }

    /// <summary>The day's games this button spends; the controller owns and saves them.</summary>
    public DailyAllowance Allowance { get; }

    /// <summary>Free games left, as spent on screen.</summary>
    public int freeRemaining => Allowance.FreeOnScreen;

    /// <summary>Ad-earned games left, as spent on screen.</summary>
    public int adsRemaining => Allowance.AdsOnScreen;

    /// <summary>An ad is ready; the spinner shows while it is not.</summary>
    public bool IsAdLoaded
    {
        get => isAdLoaded;
        set
        {
            isAdLoaded = value;
            ShowSpinner();
        }
    }

    /// <summary>Refreshes the caption, the ad icon and whether the button can be pressed.</summary>
    public void UpdateButton()
    {
        if (myButton is null || myButtonText is null)
        {
            return;
        }

        if (freeRemaining >= 1)
        {
            myButton.Interactable = true;
            myButtonText.Text = showFreeAvailable ? textAvailable + " (" + Decimal(freeRemaining) + ")" : textAvailable;
            adImage?.SetActive(false);
        }
        else if (adsRemaining >= 1)
        {
            myButton.Interactable = true;
            myButtonText.Text = textAvailable + " (" + Decimal(adsRemaining) + ")";
            adImage?.SetActive(true);
        }
        else
        {
            myButton.Interactable = false;
            myButtonText.Text = textUnavailable;
            adImage?.SetActive(false);
        }

        look?.Show(myButton.Interactable);
        ShowSpinner();
    }

    public void AdLoaded()
    {
        IsAdLoaded = true;
        logger.LogInformation("AdLoaded");
    }

    public void AdCompleted()
    {
        logger.LogInformation("AdCompleted");
        actionAfterAds?.Invoke();
    }

    protected internal override void OnCreate()
    {
        // The caption and the counts are wanted before the first frame, when the stored allowances load.
        myButton = View.GetComponent<Button>();
        myButton?.AddListener(ClickButton);
        myButtonText = View.GetComponentInChildren<Label>();

        // A button with nothing left says so in a look of its own, readable, rather than faded.
        look = View.GetComponent<ButtonLook>();
        UpdateButton();
    }

    // A button with nothing left waits for no ad: a spinner beside "no more games" would turn for ever.
    private void ShowSpinner() => adSpinner?.SetActive(!isAdLoaded && (freeRemaining >= 1 || adsRemaining >= 1));

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void ClickButton()
    {
        if (freeRemaining >= 1)
        {
            Allowance.SpendFree();
            actionAfterAds?.Invoke();
        }
        else if (adsRemaining >= 1)
        {
            Allowance.SpendAd();
            rewardedAdsManager.lastClickedAdButtons = this;
            rewardedAdsManager.ShowRewardedVideo();
            IsAdLoaded = false;
        }
        else
        {
            logger.LogInformation("Greska: ne moze da se klikne");
        }

        UpdateButton();
    }
}
