namespace Zelmar.Tools.WordLists;

/// <summary>
/// Deals the answers out over a run of days like cards: shuffle the whole list, hand it out in
/// order, reshuffle only once every answer has had its day.
/// </summary>
internal static class AnswerCalendar
{
    public static List<DailyWord> Deal(IEnumerable<string> answers, ulong seed, DateOnly first, DateOnly last)
    {
        // Starting from a sorted deck keeps the result independent of the order answers arrive in.
        var deck = answers.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        if (deck.Count == 0)
            throw new ArgumentException("There are no answers to deal.", nameof(answers));

        var random = new SplitMix64(seed);
        var calendar = new List<DailyWord>();
        var next = deck.Count;
        for (var date = first; date <= last; date = date.AddDays(1))
        {
            if (next == deck.Count)
            {
                Reshuffle(deck, random, calendar);
                next = 0;
            }

            calendar.Add(new DailyWord(date, deck[next++]));
        }

        return calendar;
    }

    /// <summary>
    /// A fresh shuffle could bring back, within days, a word the last deck dealt near its end. The
    /// words of the last quarter-deck of days are therefore swapped out of the first quarter of the
    /// new deck, so no answer returns sooner than a quarter-deck after its previous day.
    /// </summary>
    private static void Reshuffle(List<string> deck, SplitMix64 random, List<DailyWord> dealt)
    {
        random.Shuffle(deck);
        var spacing = deck.Count < 2 ? 0 : Math.Max(1, deck.Count / 4);
        var recent = dealt.TakeLast(spacing).Select(day => day.Word).ToHashSet(StringComparer.Ordinal);
        if (recent.Count == 0)
            return;

        // Holds because at most a quarter of the deck is recent, leaving enough fresh words behind the head.
        var replacement = spacing;
        for (var i = 0; i < spacing; i++)
        {
            if (!recent.Contains(deck[i]))
                continue;
            while (recent.Contains(deck[replacement]))
                replacement++;
            (deck[i], deck[replacement]) = (deck[replacement], deck[i]);
            replacement++;
        }
    }
}
