namespace Zelmar.Records;

/// <summary>
/// The day's games of one kind (practice or letter game): the one owner of its two counts, free
/// games and games earned with an ad. Each count is kept twice, on purpose: what is spent on
/// screen, lowered by the button as soon as a game or an ad is taken, and what is committed,
/// which the store keeps and a restart brings back. A spent count is committed only when the
/// game it paid for starts, so an ad that was skipped costs its count for this run only.
/// </summary>
public sealed class DailyAllowance
{
    /// <summary>Free games left as the button shows them; the layout's 2 until the stored counts load.</summary>
    public int FreeOnScreen { get; private set; } = 2;

    /// <summary>Ad-earned games left as the button shows them; the layout's 5 until the stored counts load.</summary>
    public int AdsOnScreen { get; private set; } = 5;

    /// <summary>Free games left as saved: what a restart finds.</summary>
    public int FreeCommitted { get; private set; }

    /// <summary>Ad-earned games left as saved: what a restart finds.</summary>
    public int AdsCommitted { get; private set; }

    /// <summary>A count on screen changed: the button redraws its caption.</summary>
    public event Action? Changed;

    /// <summary>Sets the free count both on screen and committed (a load or a new day).</summary>
    public void SetFree(int value)
    {
        FreeCommitted = value;
        FreeOnScreen = value;
        Changed?.Invoke();
    }

    /// <summary>Sets the ad count both on screen and committed (a load or a new day).</summary>
    public void SetAds(int value)
    {
        AdsCommitted = value;
        AdsOnScreen = value;
        Changed?.Invoke();
    }

    /// <summary>A free game is taken on screen; it counts once the game starts and commits.</summary>
    public void SpendFree()
    {
        FreeOnScreen--;
        Changed?.Invoke();
    }

    /// <summary>An ad is asked for; its count is gone on screen whether or not the ad is then watched.</summary>
    public void SpendAd()
    {
        AdsOnScreen--;
        Changed?.Invoke();
    }

    /// <summary>The game paid for starts: what was spent on screen becomes what is saved.</summary>
    public void Commit()
    {
        FreeCommitted = FreeOnScreen;
        AdsCommitted = AdsOnScreen;
    }
}
