namespace Zelmar.Tests.Harness;

/// <summary>
/// A handful of words in place of the shipped lists, so that a test's outcome does not depend on
/// which words the dictionary happens to hold this week.
/// </summary>
public static class FixtureWords
{
    // The last five are for the settings' daily-word overrides, which must be words of the dictionary.
    public const string Words = "ПУДЕР\nАКОРД\nСЛАМА\nЖВАКА\nВЛАСТ\nЏОИНТ\nЊУШКА\nБИЉКА\nВЕТАР\nТЕСЛА\nГЛУМА\nСОКАК\nВИРУС";

    public const string Answers = "ПУДЕР\nАКОРД\nСЛАМА";

    /// <summary>Six more words of the letters of ПУДЕР, enough for a whole letter game on them.</summary>
    public static readonly string[] PuderLetterWords = ["УДЕРП", "ДЕРПУ", "ЕРПУД", "РПУДЕ", "ПЕРУД", "РУДЕП"];

    /// <summary>Words that are not ПУДЕР, for losing a game of it row by row.</summary>
    public static readonly string[] NotPuder = ["АКОРД", "СЛАМА", "ЖВАКА", "ВЛАСТ", "ЏОИНТ", "ЊУШКА"];

    public static InMemoryResources Resources() => new(Words, Answers);

    /// <summary>
    /// ПУДЕР as the only answer: every practice game is a game of ПУДЕР, and every letter game is
    /// played on its five letters, from which the dictionary makes seven words.
    /// </summary>
    public static InMemoryResources OneAnswer() => new(Words + "\n" + string.Join('\n', PuderLetterWords), "ПУДЕР");
}
