/*
 * Shows a five-star prompt and opens the review page when a rating of four or five is submitted.
 * Build makes the card, creates the dialog on the panel and connects the buttons to it;
 * RequestReview then clears the last choice and shows the panel. A tap on a star goes through
 * Choose, which keeps Rating, the star colours and the rate button in step, and both Submit and
 * the closing buttons end in Close.
 */
using System.Numerics;
using Zelmar.Platform;

namespace Zelmar.Screen;

/// <summary>
/// The rating prompt, drawn by the game itself: five stars, a button that takes a good rating
/// to the game's review page, and "not now".
/// </summary>
internal sealed class RatingDialog : Component, IStoreReviewPrompt
{
    private readonly IUrlOpener urlOpener;
    private readonly string reviewUrl;
    private readonly Image[] stars;
    private readonly Button rate;

    private RatingDialog(IUrlOpener urlOpener, string reviewUrl, Image[] stars, Button rate)
    {
        this.urlOpener = urlOpener;
        this.reviewUrl = reviewUrl;
        this.stars = stars;
        this.rate = rate;
    }

    /// <summary>
    /// Runs from 1 to 5 once a star is chosen; 0 means none yet.
    /// </summary>
    public int Rating { get; private set; }

    public static (View View, RatingDialog Dialog) Build(IUrlOpener urlOpener, string reviewUrl)
    {
        var (panel, card, close) = Widgets.Modal("RateThisAppDialog", new Vector2(900f, 640f), "Да ли ти се свиђа Зелмар?");
        Widgets.Text(card, "Body", new Vector2(0f, 120f), new Vector2(820f, 50f), "Остави оцену на страници игре.", 36f, Tone.SubtleText);
        var stars = new Image[5];
        var starButtons = new Button[5];
        for (var i = 0; i < stars.Length; i++)
        {
            // Star centres run from -240 to 240 in steps of 120, so the row is centred on the
            // card.
            var star = Widgets.Box($"Star{i + 1}", new Vector2(-240f + (120f * i), 10f), new Vector2(104f, 104f), Sprites.Star, Tone.StarOff);
            stars[i] = star.GetComponent<Image>()!;
            starButtons[i] = star.AddComponent(new Button());
            card.Add(star);
        }

        var later = Widgets.TextButton(card, "NotNowButton", new Vector2(-190f, -170f), new Vector2(340f, 110f), "Не сада", Tone.SoftButton, Tone.Text, 40f);
        var rate = Widgets.TextButton(card, "RateButton", new Vector2(190f, -170f), new Vector2(340f, 110f), "Оцени", Tone.Gold, Tone.OnGold, 40f);
        var dialog = panel.AddComponent(new RatingDialog(urlOpener, reviewUrl, stars, rate));
        for (var i = 0; i < starButtons.Length; i++)
        {
            // Each listener needs its own copy. The loop variable is shared by the closures, so
            // using it directly would make every star choose 6.
            var rating = i + 1;
            starButtons[i].AddListener(() => dialog.Choose(rating));
        }

        close.AddListener(dialog.Close);
        later.AddListener(dialog.Close);
        rate.AddListener(dialog.Submit);
        return (panel, dialog);
    }

    public void RequestReview()
    {
        // Clears the stars and disables the rate button before the panel appears, so a rating from
        // an earlier showing cannot be submitted again.
        Choose(0);
        View.SetActive(true);
    }

    private void Choose(int rating)
    {
        Rating = rating;
        for (var i = 0; i < stars.Length; i++)
        {
            // Index i stands for star i + 1: a rating of 3 turns indexes 0 to 2 gold and leaves 3
            // and 4 off.
            stars[i].Tone = i < rating ? Tone.Gold : Tone.StarOff;
        }

        rate.Interactable = rating > 0;
    }

    /// <summary>
    /// Ratings of 1 to 3 only close the dialog; nothing is opened for them.
    /// </summary>
    private void Submit()
    {
        // A player who likes the game is sent on to the review page to leave the rating there.
        if (Rating >= 4)
        {
            urlOpener.Open(reviewUrl);
        }

        Close();
    }

    /// <summary>
    /// Rating keeps its value after closing, until the next RequestReview resets it.
    /// </summary>
    private void Close() => View.SetActive(false);
}
