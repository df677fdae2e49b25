using System.Numerics;
using Microsoft.Extensions.Logging;
using Zelmar.Platform;
using Zelmar.Platform.Effects;
using Zelmar.Presentation;
using Zelmar.Records;
using Zelmar.Services;

namespace Zelmar.Screen;

/// <summary>The game-choice panel of the resting screen: the daily button and the two rationed games.</summary>
internal sealed record ChoicePanel(
    View Panel,
    Button DailyButton,
    View ClassicPanel,
    View SpecialPanel,
    AdButton PracticeButton,
    AdButton LetterButton,
    Button PracticeRules,
    Button LetterRules,
    Button ArchiveButton,
    View WatchAdHint)
{
    // The two game cards stand mirrored about the middle, so the settings can swap them.
    private const float CardOffset = 170f;
    private static readonly Vector2 CardSize = new(920f, 300f);

    public static ChoicePanel Build(ILoggerFactory loggers, RewardedAdsManager ads)
    {
        var panel = new View("MainPanel2") { Size = ScreenBuilder.CanvasSize };
        panel.Add(Widgets.Box("ChoiceBackground", new Vector2(0f, -140f), new Vector2(1080f, 1640f), Sprites.Fill, Tone.Page, blocksInput: true));

        Widgets.Text(panel, "Heading", new Vector2(0f, 610f), new Vector2(920f, 70f), "Изабери игру", 46f, Tone.SubtleText, bold: true);
        // While the daily word is done the button shows the countdown in a look of its own, dark on
        // light, rather than faded: a faded caption is too pale to read.
        var daily = Widgets.TextButton(panel, "PlayDailyGameButton", new Vector2(0f, 470f), new Vector2(920f, 170f), "Дневна игра", Tone.Right, Tone.OnColour, 54f, fadeWhenNotInteractable: false);
        daily.View.AddComponent(new ButtonLook
        {
            face = daily.View.GetComponent<Image>()!,
            caption = daily.View.GetComponentInChildren<Label>()!,
            playableFace = Tone.Right,
            playableText = Tone.OnColour,
            waitingFace = Tone.SoftButton,
            waitingText = Tone.Text,
        });

        var (classic, practice, practiceRules) = GameCard(
            panel, "ClassicGamePanel", -CardOffset, "Вежбање", "Нова насумична реч, шест покушаја", "Вежбај", (Tone.Right, Tone.MutedRight), loggers, ads);
        var (special, letters, letterRules) = GameCard(
            panel, "SpecialGamePanel", CardOffset, "Слагање речи", "100 секунди, шест речи од понуђених слова", "Направи речи од слова", (Tone.LetterGame, Tone.MutedLetterGame), loggers, ads);

        // Earlier days' words, played as practice games: below both cards, wherever the settings put them.
        var archive = Widgets.TextButton(panel, "ArchiveButton", new Vector2(0f, -(CardOffset + (CardSize.Y / 2f) + 100f)), new Vector2(920f, 130f), "Архива дневних речи", Tone.SoftButton, Tone.Text, 44f);
        archive.View.Add(Widgets.Box("ArchiveIcon", new Vector2(-380f, 0f), new Vector2(60f, 60f), Sprites.CalendarIcon, Tone.Text));

        // The attention effect of the resting screen pulses the ad icons of both buttons.
        var hint = new View("WatchAdHint");
        hint.AddComponent(new FeedbackPlayer()
            .Add(new ScalePunchStep { Amount = 0.35f, Duration = 0.35, Target = practice.adImage })
            .Add(new ScalePunchStep { Amount = 0.35f, Duration = 0.35, Target = letters.adImage }));
        panel.Add(hint);
        panel.SetActive(false);
        return new ChoicePanel(panel, daily, classic, special, practice, letters, practiceRules, letterRules, archive, hint);
    }

    /// <param name="accent">The button's face while it starts games, and once today's are spent: then pale, with dark text, not faded.</param>
    private static (View Card, AdButton Button, Button Rules) GameCard(
        View parent, string name, float y, string title, string description, string caption, (Tone Playable, Tone Spent) accent, ILoggerFactory loggers, RewardedAdsManager ads)
    {
        var card = Widgets.Box(name, new Vector2(0f, y), CardSize, Sprites.Card, Tone.Panel);
        Widgets.Text(card, "Title", new Vector2(-40f, 96f), new Vector2(800f, 60f), title, 48f, Tone.Text, bold: true, align: TextAlign.Left);
        Widgets.Text(card, "Description", new Vector2(-40f, 38f), new Vector2(800f, 44f), description, 32f, Tone.SubtleText, align: TextAlign.Left);
        var rules = Widgets.RoundButton(card, "RulesButton", new Vector2(392f, 86f), 76f, Tone.SoftButton, null, "?", Tone.Text);

        var buttonView = Widgets.Box("AdButton", new Vector2(0f, -70f), new Vector2(840f, 118f), Sprites.Button, accent.Playable);
        buttonView.AddComponent(new Button());
        var captionLabel = Widgets.Text(buttonView, "Caption", Vector2.Zero, new Vector2(640f, 118f), caption, 42f, Tone.OnColour, bold: true);
        buttonView.AddComponent(new ButtonLook
        {
            face = buttonView.GetComponent<Image>()!,
            caption = captionLabel,
            playableFace = accent.Playable,
            playableText = Tone.OnColour,
            waitingFace = accent.Spent,
            waitingText = Tone.Text,
        });
        var adImage = Widgets.Box("AdIcon", new Vector2(-360f, 0f), new Vector2(62f, 62f), Sprites.PlayIcon, Tone.OnColour);
        adImage.SetActive(false);
        buttonView.Add(adImage);
        var spinner = Widgets.Box("AdSpinner", new Vector2(360f, 0f), new Vector2(56f, 56f), Sprites.Spinner, Tone.OnColour);
        spinner.AddComponent(new Spinner());
        spinner.SetActive(false);
        buttonView.Add(spinner);
        var adButton = buttonView.AddComponent(new AdButton(loggers.CreateLogger<AdButton>(), new DailyAllowance())
        {
            rewardedAdsManager = ads,
            textAvailable = caption,
            showFreeAvailable = true,
            adImage = adImage,
            adSpinner = spinner,
        });
        card.Add(buttonView);
        parent.Add(card);
        return (card, adButton, rules);
    }
}
