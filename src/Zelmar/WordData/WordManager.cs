using Microsoft.Extensions.Logging;
using Zelmar.Platform;

namespace Zelmar.WordData;

/// <summary>The game's one source of word data: the dictionary, the answers, the alphabet and the keyboard layout.</summary>
public sealed partial class WordManager : Singleton<WordManager>
{
    public const string WordsResource = "words";
    public const string AnswersResource = "answers";

    /// <summary>The keyboard, top row first; '~' marks a slot without a key.</summary>
    public readonly char[,] keyboardLetter =
    {
        { 'Љ', 'Њ', 'Е', 'Р', 'Т', 'З', 'У', 'И', 'О', 'П', 'Ш', 'Ђ' },
        { 'А', 'С', 'Д', 'Ф', 'Г', 'Х', 'Ј', 'К', 'Л', 'Ч', 'Ћ', 'Ж' },
        { '~', '~', '~', 'Џ', 'Ц', 'В', 'Б', 'Н', 'М', '~', '~', '~' },
    };

    /// <summary>The 30 letters of the Serbian Cyrillic alphabet, in alphabet order.</summary>
    public readonly char[] letters =
    [
        'А', 'Б', 'В', 'Г', 'Д', 'Ђ', 'Е', 'Ж', 'З', 'И', 'Ј', 'К', 'Л', 'Љ', 'М',
        'Н', 'Њ', 'О', 'П', 'Р', 'С', 'Т', 'Ћ', 'У', 'Ф', 'Х', 'Ц', 'Ч', 'Џ', 'Ш',
    ];

    private readonly IResources resources;
    private readonly Func<Random> newRandom;

    private string[]? words;
    private string[]? answers;

    // Upper-cased entries, built once per load, so a lookup is one hash probe instead of a scan.
    private HashSet<string>? wordIndex;
    private HashSet<string>? answerIndex;
    private string[] upperAnswers = [];

    public WordManager(IResources resources, ILogger<WordManager> logger, Func<Random>? newRandom = null)
        : base(logger)
    {
        this.resources = resources;
        this.newRandom = newRandom ?? (static () => new Random());
    }

    /// <summary>Whether both lists are loaded, so that answers can be drawn and guesses tested.</summary>
    public bool IsLoaded => words is not null && answers is not null;

    /// <summary>Whether a game can be played: both lists are loaded and there is an answer to draw.</summary>
    public bool CanBePlayed => IsLoaded && upperAnswers.Any(static a => a.Length > 0);

    internal IReadOnlyList<string>? Words => words;

    internal IReadOnlyList<string>? Answers => answers;

    /// <summary>The answers in upper case, in list order, as the letter sets compare them.</summary>
    private string[] UpperAnswers => upperAnswers;

    /// <summary>Loads both lists, replacing what they held. A failure leaves the lists not yet loaded empty.</summary>
    public void LoadResourceFiles()
    {
        try
        {
            words = SplitEntries(resources.LoadText(WordsResource));
            wordIndex = BuildIndex(words);
            answers = SplitEntries(resources.LoadText(AnswersResource));
            answerIndex = BuildIndex(answers);
            upperAnswers = Array.ConvertAll(answers, static a => a.ToUpperInvariant());
        }
        catch (ResourceUnavailableException e)
        {
            Logger.LogError("{Reason} The game cannot be played without its word lists.", e.Message);
        }
    }

    /// <summary>One entry of the answers, drawn uniformly, in upper case.</summary>
    public string getRandomAnswer()
    {
        var list = answers ?? throw new InvalidOperationException("The answer list is not loaded.");
        var random = newRandom();
        return list[random.Next(list.Length)].ToUpperInvariant();
    }

    /// <summary>Whether the upper-case <paramref name="word"/> is in the dictionary.</summary>
    public bool CheckIfWordExists(string word) => wordIndex?.Contains(word) ?? false;

    /// <summary>Whether the upper-case <paramref name="word"/> is in the answer list.</summary>
    public bool CheckIfWordExistsInAnswers(string word) => answerIndex?.Contains(word) ?? false;

    protected internal override void OnStart() => LoadResourceFiles();

    /// <summary>
    /// Every piece between line feeds is one entry, unchanged: a carriage return stays part of its
    /// entry and a blank line or a final line feed gives an empty entry.
    /// </summary>
    internal static string[] SplitEntries(string text) => text.Split('\n');

    private static HashSet<string> BuildIndex(string[] entries)
    {
        var index = new HashSet<string>(entries.Length, StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            index.Add(entry.ToUpperInvariant());
        }

        return index;
    }
}
