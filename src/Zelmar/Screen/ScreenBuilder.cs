/*
 * Assembles the game screen from the host's services and returns it as a GameScreen. Build makes
 * the shared services first, then the views from the bottom of the canvas upwards, then the
 * GameManager that receives references to them, and only then the listeners, which need both sides
 * to exist. The order in which views join the canvas is their drawing order, and the list of
 * keyboard panels near the end must follow it. BindOptions ties the option switches to the
 * player's options, and Keys describes a panel to the keyboard handling.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Zelmar.GameFlow;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Platform.Effects;
using Zelmar.Presentation;
using Zelmar.Services;
using Zelmar.WordData;

namespace Zelmar.Screen;

/// <summary>
/// Builds the whole game screen, its views, templates and effects, and wires the references
/// between its components. The window and the tests both play the screen made here.
/// </summary>
public static class ScreenBuilder
{
    /// <summary>The reference canvas: portrait, in canvas units.</summary>
    public static readonly Vector2 CanvasSize = new(1080f, 1920f);

    /// <summary>
    /// Measured upwards from the canvas centre, whose top edge is at 960. The logo, the round
    /// buttons and the toasts share this height, so they move together.
    /// </summary>
    internal const float HeaderY = 836f;
    internal const float TitleY = 712f;

    public static GameScreen Build(GameServices services)
    {
        // Stops a missing service container here, before anything is half built.
        ArgumentNullException.ThrowIfNull(services);
        var loggers = services.LoggerFactory;

        // One options object serves the whole screen: the sound switch holds it, and the game
        // manager receives it through ScreenServices, so a change through either is seen by both.
        var options = new Records.PlayerOptions(services.Preferences);
        var sounds = new SoundSwitch(services.Sound, options);
        var canvas = new View("Canvas") { Size = CanvasSize };

        // Services first: the queue must exist before anything can call back into it, and every
        // component is handed the services it calls when it is made.
        var queue = new MainThreadQueue(loggers.CreateLogger<MainThreadQueue>());
        var analytics = new AnalyticsManager(services.Analytics, loggers.CreateLogger<AnalyticsManager>());
        // Takes the queue and the analytics manager, so both have to be made before it.
        var ads = new RewardedAdsManager(services.Ads, services.Build.AdGameId, loggers.CreateLogger<RewardedAdsManager>(), queue, analytics);
        var notifications = new GameNotificationManager(
            services.Notifications,
            services.Time,
            services.NewRandom?.Invoke() ?? new Random(),
            loggers.CreateLogger<GameNotificationManager>());
        // Receives the random factory itself, which may be null, whereas the notification manager
        // above is given a ready Random with a fallback.
        var wordManager = new WordManager(services.Resources, loggers.CreateLogger<WordManager>(), services.NewRandom);
        var servicesView = new View("Services");
        // Only the queue is attached now. The other services join this view at the end of Build,
        // which keeps the queue first among its components.
        servicesView.AddComponent(queue);
        canvas.Add(servicesView);

        // The page colour itself is the window's clear colour, so the canvas needs no background of its own.
        var practiceBackground = Widgets.Box("PracticeBackground", Vector2.Zero, CanvasSize, Sprites.Fill, Constants.background_practice);
        // Hidden from the start; the game manager is given its Image further down.
        practiceBackground.SetActive(false);
        canvas.Add(practiceBackground);

        // Six tiles of 96 with gaps of 11.52 make the logo 633.6 wide, so it ends at 316.8. The
        // options button begins at 370 - 46 = 324, which leaves about 7 units between them; a
        // larger tile would run into it.
        canvas.Add(Logo.Build(new Vector2(0f, HeaderY), 96f));
        var header = new View("Header") { Size = CanvasSize };
        canvas.Add(header);
        var infoButton = Widgets.RoundButton(header, "InfoButton", new Vector2(-474f, HeaderY), 92f, Tone.SoftButton, null, "?", Tone.Text);
        var statsButton = Widgets.RoundButton(header, "StatsButton", new Vector2(474f, HeaderY), 92f, Tone.SoftButton, Sprites.BarsIcon, string.Empty, Tone.Text);
        var optionsButton = Widgets.RoundButton(header, "OptionsButton", new Vector2(370f, HeaderY), 92f, Tone.SoftButton, Sprites.GearIcon, string.Empty, Tone.Text);
        var betaHeader = Widgets.Text(header, "BetaHeaderText", new Vector2(0f, HeaderY - 76f), new Vector2(700f, 40f), string.Empty, 30f, Tone.SubtleText);
        var statusTitle = Widgets.Text(header, "StatusTitle", new Vector2(0f, TitleY), new Vector2(560f, 70f), string.Empty, 42f, Tone.SubtleText, bold: true);

        // The counter's number sits on its own disc, so showing the label's view shows both.
        var counterView = Widgets.Box("Counter", new Vector2(462f, TitleY), new Vector2(112f, 112f), Sprites.Disc, Tone.LetterGame);
        var counterText = counterView.AddComponent(new Label { FontSize = 50f, Tone = Tone.OnColour, Bold = true });
        // The effects live on the counter's view, and the same instances go to the game manager as
        // tickFeedbacks and timeUpFeedbacks.
        var tick = counterView.AddComponent(Effects.Tick(sounds));
        var timeUp = counterView.AddComponent(Effects.TimeUp(sounds));
        // Only the counter is hidden here. The points beside it are a separate view, which stays
        // active with no text set yet.
        counterView.SetActive(false);
        header.Add(counterView);
        var counterPointsView = new View("CounterPoints") { AnchorPosition = new Vector2(350f, TitleY), Size = new Vector2(110f, 70f) };
        var counterPointsLabel = counterPointsView.AddComponent(new Label { FontSize = 50f, Bold = true, Tone = Tone.Right });
        var counterPoints = counterPointsView.AddComponent(new PointsText { textComponent = counterPointsLabel });
        header.Add(counterPointsView);

        // The board's own units hold tiles 220 apart, from -440 to 660 across and 440 to -660 down.
        var mainPanel = new View("MainPanel") { AnchorPosition = new Vector2(0f, 222f), Size = new Vector2(1300f, 1320f), Scale = 0.76f };
        // At a scale of 0.76 the panel's 1300 units take 988 of the canvas's 1080, and tiles 220
        // apart stand 167.2 apart on screen.
        canvas.Add(mainPanel);

        var keyboard = new View("Keyboard") { AnchorPosition = new Vector2(0f, -650f), Size = new Vector2(1080f, 470f) };
        var rows = new View[3];
        for (var i = 0; i < rows.Length; i++)
        {
            // The rows centre on 154, 0 and -154. At 140 high they leave gaps of 14 and reach 224
            // from the middle, within the keyboard's half height of 235.
            rows[i] = new View($"KeyboardRow{i}") { AnchorPosition = new Vector2(0f, 154f - (154f * i)), Size = new Vector2(1080f, 140f) };
            // The rows stay empty here; the game manager receives them along with the key
            // templates.
            rows[i].AddComponent(new HorizontalLayout { Spacing = 8f });
            keyboard.Add(rows[i]);
        }

        canvas.Add(keyboard);

        // Made before the archive panel, which needs the practice button's Allowance.
        var choice = ChoicePanel.Build(loggers, ads);
        canvas.Add(choice.Panel);

        // Toasts stand over the logo, between the round buttons: clear of the letter-game counter
        // and its points, which a rejected word or a missed word must not hide.
        var toastView = Widgets.Box("WrongGuessWordPopup", new Vector2(0f, HeaderY), new Vector2(640f, 110f), Sprites.Button, Tone.Toast);
        var toastLabel = Widgets.Text(toastView, "Text", Vector2.Zero, new Vector2(600f, 110f), string.Empty, 36f, Tone.OnColour, bold: true);
        var toastPop = toastView.AddComponent(new FeedbackPlayer().Add(new PopInStep { From = 0.9f, Duration = 0.2 }));
        // Has no close button, unlike the popups made through InfoPanels.Attach. Both the game
        // manager and the clipboard share sheet use this one toast.
        var toast = toastView.AddComponent(new Popup { textUI = toastLabel, openFeedbacks = toastPop, analyticsManager = analytics });
        toastView.SetActive(false);

        var endGame = EndGamePanel.Build(analytics);
        var info = InfoPanels.Information(analytics, out var storeLink, out var socialLinks, out var legend);
        // The height must suit the length of the text, since the body gets 240 units less than the
        // panel. The name also identifies the popup's view.
        var classicRules = InfoPanels.Rules(analytics, "ClassicGameInfoPopup", "Класична игра", PanelTexts.ClassicRules, 860f);
        var letterRules = InfoPanels.Rules(analytics, "CreateWordsGameInfoPopup", "Слагање речи", PanelTexts.LetterGameRules, 720f);
        var forceUpdate = InfoPanels.Update(analytics, out var downloadLink);
        var stats = StatisticsPanel.Build(analytics);
        var optionsPanel = OptionsPanel.Build(analytics);
        var archive = ArchivePanel.Build(analytics, loggers, ads, choice.PracticeButton.Allowance);
        // Built even when the host brings its own review prompt, because the panel list and the
        // keyboard list both include its view.
        var rating = RatingDialog.Build(services.UrlOpener, services.Build.ReviewPageUrl);
        // This order decides which panel covers which when two are open. A panel added here needs
        // an entry at the same place in the PanelKeys list.
        foreach (var panel in (ReadOnlySpan<View>)[endGame.View, info.View, classicRules.View, letterRules.View, forceUpdate.View, stats.View, optionsPanel.View, archive.View, rating.View])
        {
            canvas.Add(panel);
        }

        // Joins after the panels, so a message is drawn over an open one.
        canvas.Add(toastView);
        var confettiView = new View("Confetti") { Size = CanvasSize };
        var confetti = confettiView.AddComponent(new ParticleEffect(
            160,
            [Constants.green, Constants.yellow, Constants.gray, Palette.Light[Tone.LetterGame], Color.FromBytes(232, 96, 96, 255), Color.FromBytes(80, 150, 230, 255)],
            services.NewRandom?.Invoke()));
        // Above the panels and the toast, but still under the overlay that follows.
        canvas.Add(confettiView);

        // Covers the whole canvas and blocks input to what lies beneath. It is not hidden here, so
        // the screen starts out covered; the game manager gets the view, its message label and its
        // fade effect.
        var overlay = Widgets.Box("Overlay", Vector2.Zero, CanvasSize, Sprites.Fill, Tone.Page, blocksInput: true);
        overlay.Add(Logo.Build(new Vector2(0f, 80f), 140f));
        Widgets.Text(overlay, "Tagline", new Vector2(0f, -70f), new Vector2(900f, 70f), "Погоди реч дана", 48f, Tone.SubtleText);
        var overlayMessage = Widgets.Text(overlay, "Message", new Vector2(0f, -260f), new Vector2(900f, 140f), string.Empty, 40f, Tone.Error, bold: true);
        var overlayEffect = overlay.AddComponent(Effects.FadeOut(0.25));
        canvas.Add(overlay);

        var gameManagerView = new View("GameManager");
        // A prompt supplied by the host wins; otherwise the game's own dialog is used. The share
        // sheet on the next line follows the same rule, and its clipboard fallback needs the toast
        // made above.
        var storeReview = services.StoreReview ?? rating.Dialog;
        var shareSheet = services.ShareSheet ?? new ClipboardShareSheet(services.Clipboard, toast);
        // The initializer hands over views that are already built, so a new reference needs its
        // view made earlier in this method.
        var gameManager = new GameManager(services, new ScreenServices(queue, wordManager, analytics, notifications, options), storeReview, shareSheet)
        {
            keyboardRows = rows,
            mainPanel = mainPanel,
            letterTemplate = Templates.Tile(sounds),
            pointsTemplate = Templates.Points(),
            buttonTemplate = Templates.LetterKey(),
            enterButtonTemplate = Templates.EnterKey(),
            backspaceButtonTemplate = Templates.BackspaceKey(),
            overlay = overlay,
            overlayEffect = overlayEffect,
            overlayMessage = overlayMessage,
            mainPanel2 = choice.Panel,
            playDailyGameButton = choice.DailyButton,
            classicGamePanel = choice.ClassicPanel,
            specialGamePanel = choice.SpecialPanel,
            endGamePopup = endGame.View,
            endGameResults = endGame.Results,
            infoPopup = info.View,
            classicGameInfoPopup = classicRules.View,
            createWordGameInfoPopup = letterRules.View,
            forceUpdatePopup = forceUpdate.View,
            statsPopup = stats.View,
            optionsPopup = optionsPanel.View,
            archivePopup = archive.View,
            archiveCalendar = archive.Calendar,
            archiveButton = choice.ArchiveButton,
            statsLayout = stats.Layout,
            toastPopup = toast,
            practiceBackgroundImage = practiceBackground.GetComponent<Image>()!,
            statusTitle = statusTitle,
            betaHeaderText = betaHeader,
            counterText = counterText,
            counterPointsText = counterPoints,
            confetti = confetti,
            wonVibrationFeedbacks = gameManagerView.AddComponent(Effects.Sound(SoundCue.Won, sounds)),
            lostVibrationFeedbacks = gameManagerView.AddComponent(Effects.Sound(SoundCue.Lost, sounds)),
            refusedFeedbacks = gameManagerView.AddComponent(Effects.Sound(SoundCue.Refused, sounds)),
            letterGameWordFeedbacks = gameManagerView.AddComponent(Effects.Sound(SoundCue.LetterGameWord, sounds)),
            tickFeedbacks = tick,
            timeUpFeedbacks = timeUp,
            playPracticeGameAdButton = choice.PracticeButton,
            playCreateWordGameAdButton = choice.LetterButton,
            watchAdHint = choice.WatchAdHint,
        };

        infoButton.AddListener(gameManager.OpenInfoPopup);
        statsButton.AddListener(gameManager.OpenStatsPopup);
        optionsButton.AddListener(gameManager.OpenOptionsPopup);
        // Has to wait for the game manager, because the hard mode switch reads and sets its state
        // there.
        BindOptions(optionsPanel.Switches, gameManager);
        // Passed as a function so the legend can read the option as it stands, not its value at
        // build time.
        legend.Follow(() => gameManager.Options.HighContrast);
        choice.DailyButton.AddListener(gameManager.StartDailyGame);
        choice.PracticeRules.AddListener(gameManager.OpenClassicGameInfoPopup);
        choice.LetterRules.AddListener(gameManager.OpenCreateWordsGameInfoPopup);
        // The ad buttons get an action in actionAfterAds where the plain buttons get a click
        // listener. The letter game and the archive below are set the same way.
        choice.PracticeButton.actionAfterAds = gameManager.StartPracticeGame;
        choice.LetterButton.actionAfterAds = gameManager.StartSpecialGame;
        choice.ArchiveButton.AddListener(gameManager.OpenArchivePopup);
        archive.Calendar.PlayButton.actionAfterAds = gameManager.StartArchiveGame;
        // The last day is passed as a function and can be read afresh, while the first day is a
        // plain value fixed at this point.
        archive.Calendar.Bind(gameManager.ArchiveDayOf, () => gameManager.LastArchiveDay, GameManager.FirstArchiveDay);
        endGame.Popup.shareButton.AddListener(gameManager.Share);
        endGame.Popup.Closed += gameManager.EndGamePopupClosed;
        storeLink.AddListener(gameManager.OpenStoreURL);
        downloadLink.AddListener(gameManager.OpenDownloadURL);
        // The indexes follow the array built in InfoPanels.Information: Twitter, Facebook,
        // Instagram.
        socialLinks[0].AddListener(gameManager.OpenTwitterURL);
        socialLinks[1].AddListener(gameManager.OpenFacebookURL);
        socialLinks[2].AddListener(gameManager.OpenInstagramURL);

        // The word manager goes on before the game manager, and their view joins the canvas only
        // after the references and listeners above are in place.
        gameManagerView.AddComponent(wordManager);
        gameManagerView.AddComponent(gameManager);
        canvas.Add(gameManagerView);

        // Set before the ads manager is attached. An ad button left out of this list is unknown to
        // the manager, so a new one must be added here.
        ads.allAdButtons = [choice.PracticeButton, choice.LetterButton, archive.Calendar.PlayButton];
        servicesView.AddComponent(ads);
        // The game manager owns this component, so it cannot be attached until that object exists.
        servicesView.AddComponent(gameManager.remoteConfigManager);
        servicesView.AddComponent(analytics);
        servicesView.AddComponent(notifications);
        // Takes the toast's view, not its Popup, and so shares the toast with the game's other
        // messages.
        servicesView.AddComponent(new DoubleTapExit(services.BackKey, services.Window, loggers.CreateLogger<DoubleTapExit>()) { wrongGuessWordPopup = toastView });

        // Bottom first, as they are drawn: the game choice lies under every panel, the cover over all.
        var panelKeys = new PanelKeys(
        [
            new KeyboardPanel(choice.Panel, null, [choice.DailyButton, choice.PracticeButton.View.GetComponent<Button>()!, choice.LetterButton.View.GetComponent<Button>()!]),
            Keys(endGame.View, "ContinueButton"),
            Keys(info.View),
            Keys(classicRules.View),
            Keys(letterRules.View),
            Keys(forceUpdate.View, "DownloadButton"),
            Keys(stats.View),
            Keys(optionsPanel.View),
            Keys(archive.View, "PlayButton"),
            Keys(rating.View, "RateButton"),
            new KeyboardPanel(overlay, null, []),
        ]);
        // Created once the canvas is filled, since the palette choice and the returned screen both
        // work through it.
        var stage = new Stage(canvas);

        // The rules name the verdict colours, so they name the ones the board shows.
        var rulesBody = classicRules.View.Find("Body")!.GetComponent<Label>()!;
        // The panel is built with the ordinary rules, and this swaps the text when the palette
        // changes. It is subscribed before PaletteChoice is made below, because that constructor
        // sets the stage's palette at once and its first choice must be heard too.
        stage.PaletteChanged += palette => rulesBody.Text = palette.IsHighContrast ? PanelTexts.ClassicRulesHighContrast : PanelTexts.ClassicRules;
        return new GameScreen(stage, gameManager, wordManager, queue, services, panelKeys, new PaletteChoice(stage, gameManager.Options));
    }

    /// <summary>Each switch sets its option; what an option changes listens to the options itself.</summary>
    private static void BindOptions(OptionSwitch[] switches, GameManager gameManager)
    {
        // The indexes below are positions in OptionsPanel.Rows, with 0 for hard mode and 6 for
        // quick reveal. Nothing checks the match, so a row that moves there must move here.
        var options = gameManager.Options;
        // A locked switch shows the rules of the game in play, which a restored game brings with it.
        switches[0].Bind(
            () => gameManager.HardModeSwitchable ? options.HardMode : gameManager.HardModeGame,
            gameManager.SetHardMode,
            () => gameManager.HardModeSwitchable);
        // From here on no third argument is given, so OptionSwitch treats these switches as
        // changeable at any time. Setting an option is enough: PaletteChoice, for one, reapplies
        // the palette when it hears of a contrast or theme change.
        switches[1].Bind(() => options.HighContrast, on => options.HighContrast = on);
        switches[2].Bind(() => options.DarkTheme, on => options.DarkTheme = on);
        switches[3].Bind(() => options.Sound, on => options.Sound = on);
        switches[4].Bind(() => options.Latin, on => options.Latin = on);
        switches[5].Bind(() => options.BestKeyColours, on => options.BestKeyColours = on);
        switches[6].Bind(() => options.QuickReveal, on => options.QuickReveal = on);
    }

    /// <summary>A panel closed by its corner cross, whose main button is the named one, else the cross itself.</summary>
    private static KeyboardPanel Keys(View panel, string? main = null)
    {
        // Found by name, so the panel's cross has to be called "CloseButton". A panel without one
        // gives null, not an exception.
        var close = panel.Find("CloseButton")?.GetComponent<Button>();
        var button = main is null ? close : panel.Find(main)?.GetComponent<Button>();
        // When no main button is found the list is empty and no error is raised, so renaming a
        // button such as "PlayButton" in its panel means renaming it in the call to this method
        // too.
        return new KeyboardPanel(panel, close, button is null ? [] : [button]);
    }
}
