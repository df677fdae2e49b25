/*
 * Checks the reminders the game schedules ahead of time. RescheduleAllNotifications cancels what
 * is pending and then schedules reminders at whole days from the moment of building: days 1 to 7
 * for certain, later days up to 365 by chance. The tests trigger it directly, by a start on a new
 * day or by passing midnight, and then read the recorded calls and the pending list. PlayedToday
 * gives a start with an empty schedule, so what is found later comes from the step under test. The
 * channel, the test notification and an arriving reminder are checked at the end.
 */
using Xunit;
using Zelmar.GameFlow;
using Zelmar.Guessing;
using Zelmar.Platform;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Services;

public sealed class ReminderTests
{
    private const int MinutesInDay = 1440;

    /// <summary>
    /// Title and text belong together by row; when the game's reminder texts change, these rows
    /// have to change with them.
    /// </summary>
    private static readonly (string Title, string Text)[] Copies =
    [
        ("Пажња", "Нова реч чека на тебе"),
        ("Нови дан, нова реч", "Можеш ли да погодиш данашњу реч?"),
        ("Хеј", "Нова реч је ту"),
    ];

    // A player who has already played today: the start-up builds no schedule.
    private static GameHarness PlayedToday(DateTime? start = null)
    {
        // The same day goes to the clock and to the store as the last day played. If the two
        // differed, the start-up would see a new day and build a schedule.
        var day = start ?? GameHarness.StartTime.DateTime;
        return new GameHarness(new HarnessOptions { Start = day, Store = PlayerActions.Returning(GameHarness.DateKey(day), dailySolved: true) });
    }

    /// <summary>The days after the moment of scheduling on which the reminders fire; fails on a time that is not a whole day after it.</summary>
    private static List<int> Days(IEnumerable<LocalNotification> reminders, DateTime scheduledAt) => [.. reminders.Select(r =>
    {
        // Counts minutes, not dates: from 21:40 to 21:40 the next day is 1440, so day 1, while
        // 21:39 the next day leaves a remainder of 1439 and fails.
        var minutes = (r.FireTime - scheduledAt).TotalMinutes;
        Assert.Equal(0, minutes % MinutesInDay);
        return (int)(minutes / MinutesInDay);
    })];

    [Fact]
    public void Each_rebuild_has_days_1_to_7_always_then_a_third_of_days_8_to_14_and_about_one_day_in_seven_later_never_day_0_or_366()
    {
        const int Rebuilds = 300;
        using var game = PlayedToday();
        var manager = game.GameManager.gameNotificationManager;
        // Indexes 0 to 366, one place beyond either end of the allowed days 1 to 365.
        var seen = new int[367];

        for (var i = 0; i < Rebuilds; i++)
        {
            manager.RescheduleAllNotifications();
            var days = Days(game.Notifications.Scheduled, game.Clock.LocalNow);
            // The days must come in ascending order and without duplicates, which is why the first
            // seven entries can be compared with 1 to 7.
            Assert.Equal(days.Order(), days);
            Assert.Equal(days.Count, days.Distinct().Count());
            Assert.Equal([1, 2, 3, 4, 5, 6, 7], days.Take(7));
            Assert.All(days, static d => Assert.InRange(d, 1, 365));
            foreach (var d in days)
            {
                seen[d]++;
            }
        }

        Assert.Equal(0, seen[0] + seen[366]);

        // Every later day comes in some schedules and not in others.
        Assert.All(Enumerable.Range(8, 358), d => Assert.InRange(seen[d], 1, Rebuilds - 1));
        // Shares over all rebuilds: days 8 to 14 give 7 × 300 = 2100 chances, days 15 to 365 give
        // 351 × 300 = 105300. The later days vary from build to build, so the shares are held to
        // ranges, the narrower one for the larger sample.
        var secondWeek = Enumerable.Range(8, 7).Sum(d => seen[d]) / (7.0 * Rebuilds);
        var rest = Enumerable.Range(15, 351).Sum(d => seen[d]) / (351.0 * Rebuilds);
        Assert.InRange(secondWeek, 0.28, 0.38);
        Assert.InRange(rest, 0.14, 0.16);
    }

    [Fact]
    public void A_reminder_takes_title_and_text_from_the_same_row_and_every_row_comes_up()
    {
        using var game = PlayedToday();

        game.GameManager.gameNotificationManager.RescheduleAllNotifications();

        // One schedule is enough: by the shares measured above it holds around 59 reminders, so
        // each of the three rows is all but certain to turn up. Both sides are sorted because the
        // rows come in no fixed order.
        var copies = game.Notifications.Scheduled.Select(static r => (r.Title, r.Text)).ToList();
        Assert.All(copies, copy => Assert.Contains(copy, Copies));
        Assert.Equal(Copies.Order(), copies.Distinct().Order());
    }

    [Fact]
    public void A_schedule_built_at_21_40_fires_at_21_40_one_day_and_seven_days_later_with_the_games_look()
    {
        // A returning player opens the game at 21:40 on a new day: the start-up builds the schedule in its first frame.
        var start = new DateTime(2022, 3, 14, 21, 40, 0);
        // The stored day before makes the start-up build a schedule. With LiftCover off, the clock
        // is still within a second of 21:40 when the harness returns, which the check below
        // confirms.
        using var game = new GameHarness(new HarnessOptions { Start = start, LiftCover = false, Store = PlayerActions.Returning("13.3.2022", dailySolved: true) });
        var builtAt = game.Clock.LocalNow;
        Assert.Equal(start, builtAt, TimeSpan.FromSeconds(1));

        var reminders = game.Notifications.Scheduled;

        Assert.Equal([1, 2, 3, 4, 5, 6, 7], Days(reminders, builtAt).Take(7));
        Assert.Equal(builtAt.AddMinutes(MinutesInDay), reminders[0].FireTime);
        Assert.Equal(new DateTime(2022, 3, 15, 21, 40, 0), reminders[0].FireTime, TimeSpan.FromSeconds(1));
        Assert.Equal(new DateTime(2022, 3, 21, 21, 40, 0), reminders[6].FireTime, TimeSpan.FromSeconds(1));
        // Adding whole days of 1440 minutes to a DateTime keeps the time of day exactly, so no
        // tolerance is needed here, unlike in the comparisons with 21:40 sharp.
        Assert.All(reminders, r => Assert.Equal(builtAt.TimeOfDay, r.FireTime.TimeOfDay));
        Assert.All(reminders, static r =>
        {
            Assert.Equal(("icon_small", "icon_large"), (r.SmallIcon, r.LargeIcon));
            Assert.Equal(Constants.green, r.Color);
            Assert.True(r.BigTextStyle);
            Assert.True(r.ShouldAutoCancel);
        });
        Assert.All(game.Notifications.Calls.Where(static c => c.StartsWith("schedule", StringComparison.Ordinal)), static c => Assert.Equal("schedule channel_id", c));
    }

    [Fact]
    public void A_new_day_noticed_at_midnight_rebuilds_the_schedule_and_only_the_last_build_stands()
    {
        var start = new DateTime(2022, 3, 14, 23, 59, 50);
        using var game = PlayedToday(start);
        // Nothing may be cancelled or scheduled before midnight, or the calls counted below could
        // come from the start-up. The advance of 15 seconds then ends at 00:00:05 on the 15th.
        Assert.Equal(0, game.Notifications.Cancellations);
        Assert.Empty(game.Notifications.Scheduled);

        game.AdvanceTo(start.AddSeconds(15));

        // The new day's game and the date check each rebuild it; each build cancels everything first.
        var calls = game.Notifications.Calls;
        // What follows the last cancel is the final build, so its calls must be as many as the
        // pending reminders, however many builds came before.
        var lastCancel = calls.LastIndexOf("cancel");
        Assert.True(game.Notifications.Cancellations >= 1);
        Assert.Equal(game.Notifications.Scheduled.Count, calls.Count - lastCancel - 1);
        Assert.All(calls.Skip(lastCancel + 1), static c => Assert.Equal("schedule channel_id", c));
        Assert.Equal(game.Notifications.ScheduledInAll, calls.Count(static c => c.StartsWith("schedule", StringComparison.Ordinal)));
        // A build made after midnight has its day 1 on the 16th; a reminder on the 15th would be
        // left over from a build made before midnight.
        Assert.All(game.Notifications.Scheduled, static r => Assert.True(r.FireTime >= new DateTime(2022, 3, 16)));
        Assert.Contains(game.Log.Lines, static l => l.Message == "RescheduleAllNotifications started");
        Assert.Contains(game.Log.Lines, static l => l.Message == "RescheduleAllNotifications finish");
    }

    /// <summary>
    /// The three cases are a daily game opened by the start itself, a daily game opened by its
    /// button, and a practice game opened after the daily was solved. The clock runs from 23:50 to
    /// 00:15, and in each case one rebuild is expected.
    /// </summary>
    [Theory]
    [InlineData(true, GameState.Playing)]
    [InlineData(false, GameState.Playing)]
    [InlineData(true, GameState.PlayingPractice)]
    public void A_night_across_midnight_with_yesterdays_game_on_the_board_rebuilds_the_reminders_once(bool startWithDaily, GameState playing)
    {
        // The player starts a game late in the evening and leaves it open all night.
        var evening = new DateTime(2022, 3, 14, 23, 50, 0);
        using var game = new GameHarness(new HarnessOptions
        {
            Start = evening,
            Settings = SettingsValues.Shipped().Set("startWithDaily", startWithDaily),
            Store = PlayerActions.Returning("14.3.2022", dailySolved: playing != GameState.Playing),
        });
        if (game.State != playing)
        {
            Assert.True(playing == GameState.PlayingPractice ? game.PressPracticeButton() : game.PressDailyButton());
            game.Advance(1);
        }

        // Two letters leave the row unfinished, so the game is still in play when midnight comes.
        game.Type("ПУ");
        Assert.Equal(playing, game.State);
        // Taken before midnight, so the differences below count the night's calls alone.
        var before = (game.Notifications.Cancellations, game.Notifications.ScheduledInAll);

        game.AdvanceTo(evening.AddMinutes(25));

        var rebuilds = game.Notifications.Cancellations - before.Cancellations;
        Assert.Equal(1, rebuilds);
        Assert.Equal(game.Notifications.Scheduled.Count, game.Notifications.ScheduledInAll - before.ScheduledInAll);
        // Counts over the whole log, so it also rules out a build at the start-up or at the start
        // of the game.
        Assert.Single(game.Log.Lines, static l => l.Message == "RescheduleAllNotifications started");
        Assert.All(game.Notifications.Scheduled, static r => Assert.True(r.FireTime >= new DateTime(2022, 3, 16)));
    }

    [Fact]
    public void Two_rebuilds_in_a_row_leave_only_the_reminders_of_the_second()
    {
        using var game = PlayedToday();
        var manager = game.GameManager.gameNotificationManager;
        manager.RescheduleAllNotifications();
        var first = game.Notifications.ScheduledInAll;
        // Moves the clock between the builds, so that the fire times of the second can be told
        // from those of the first.
        game.Advance(1);

        manager.RescheduleAllNotifications();

        var second = game.Notifications.ScheduledInAll - first;
        Assert.Equal(second, game.Notifications.Scheduled.Count);
        Assert.Equal(2, game.Notifications.Cancellations);
        Assert.Equal(game.Clock.LocalNow.AddDays(1), game.Notifications.Scheduled[0].FireTime);
        // The second build ends the list of calls: one cancel and then its schedules, second + 1
        // entries in all.
        Assert.Equal(["cancel", .. Enumerable.Repeat("schedule channel_id", second)], game.Notifications.Calls.TakeLast(second + 1));
    }

    [Fact]
    public void The_channel_is_registered_once_when_the_screen_starts_before_anything_is_scheduled()
    {
        using var game = new GameHarness();

        var channel = Assert.Single(game.Notifications.Channels);
        Assert.Equal(
            new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 4, false, false, false, false, 0),
            channel);
        // Equal above compares the channel's content; Same shows that the manager holds the very
        // object that was registered.
        Assert.Same(channel, game.GameManager.gameNotificationManager.anc);
        Assert.Equal("register channel_id", game.Notifications.Calls[0]);
        // The cancel that opens the first build comes right after the registration, so no reminder
        // is scheduled on an unknown channel.
        Assert.Equal("cancel", game.Notifications.Calls[1]);
    }

    [Fact]
    public void The_test_notification_is_titled_naslov_and_fires_one_minute_later_on_the_games_channel()
    {
        using var game = PlayedToday();
        var now = game.Clock.LocalNow;

        game.GameManager.SendNotificationTest();

        // PlayedToday leaves the schedule empty and this call does not rebuild it, so the test
        // notification stands alone.
        var reminder = Assert.Single(game.Notifications.Scheduled);
        Assert.Equal(("Naslov", "Text", now.AddMinutes(1)), (reminder.Title, reminder.Text, reminder.FireTime));
        Assert.Equal("schedule channel_id", game.Notifications.Calls[^1]);
        Assert.Contains(game.Log.Lines, static l => l.Message == "Notification with identifier: 1 sent!");
    }

    [Fact]
    public void A_reminder_that_arrives_while_the_game_runs_is_only_logged_and_pausing_touches_nothing()
    {
        using var game = PlayedToday();
        // Counted before the delivery: neither the arrival nor pausing and resuming may add a
        // cancel or schedule call.
        var calls = game.Notifications.Calls.Count;

        game.Notifications.Deliver(new ReceivedNotification(7, "Хеј", "Нова реч је ту", "channel_id"));
        game.Screen.Pause();
        game.Screen.Resume();
        game.Frame();

        Assert.Contains(game.Log.Lines, static l => l.Message == "Notification received : 7\n\n Notification received: \n .Title: Хеј\n .Body: Нова реч је ту\n .Channel: channel_id");
        Assert.Equal(["On Pause", "On Resume"], game.Log.Lines.Select(static l => l.Message).Where(static m => m.StartsWith("On ", StringComparison.Ordinal)));
        Assert.Equal(calls, game.Notifications.Calls.Count);
    }
}
