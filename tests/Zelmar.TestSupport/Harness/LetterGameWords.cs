namespace Zelmar.Tests.Harness;

/// <summary>
/// Word lists for letter games whose drawn set is known in advance: every answer is a
/// rearrangement of П, У, Д, Е and Р, and there are ten of them, as many as the published
/// minimum asks for, so every draw stops at once on exactly these five letters.
/// </summary>
public static class LetterGameWords
{
    /// <summary>The drawn set, in alphabet order.</summary>
    public const string Set = "ДЕПРУ";

    /// <summary>The answers, in list order; each scores 2.</summary>
    public static readonly string[] Answers = ["ПУДЕР", "УДЕРП", "ДЕРПУ", "ЕРПУД", "РУПЕД", "ДУПЕР", "ПЕДУР", "УПРЕД", "РЕДУП", "ДРУПЕ"];

    /// <summary>Words of the set that are only in the dictionary; each scores 1.</summary>
    public static readonly string[] DictionaryOnly = ["РПУДЕ", "ПЕРУД", "ЕДУРП"];

    /// <summary>Six words that score 2, 1, 2, 2, 1 and 2: ten points, and the bonus on top.</summary>
    public static readonly string[] TwoOneTwoTwoOneTwo = ["ПУДЕР", "РПУДЕ", "УДЕРП", "ДЕРПУ", "ПЕРУД", "ЕРПУД"];

    /// <summary>Dictionary words with letters outside the set.</summary>
    public static readonly string[] OutsideTheSet = ["АКОРД", "СЛАМА", "ЖВАКА"];

    /// <summary>The lists: the dictionary holds every word above, the answers only the answers.</summary>
    public static InMemoryResources Resources()
        => new(string.Join('\n', Answers.Concat(DictionaryOnly).Concat(OutsideTheSet)), string.Join('\n', Answers));

    /// <summary>A player who solved today's daily game and rests on the game-choice panel, on these lists.</summary>
    public static HarnessOptions Resting(DateTime? start = null)
    {
        var day = start ?? GameHarness.StartTime.DateTime;
        return new HarnessOptions
        {
            Resources = Resources(),
            Start = day,
            Store = PlayerActions.Returning(GameHarness.DateKey(day), dailySolved: true),
        };
    }
}
