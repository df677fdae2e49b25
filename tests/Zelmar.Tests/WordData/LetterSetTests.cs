using FsCheck.Xunit;
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.Platform;
using Zelmar.Tests.Harness;
using Zelmar.WordData;

namespace Zelmar.Tests.WordData;

public sealed class LetterSetTests
{
    private const string CountLine = "Broj reci koji se moze napraviti iz answer liste ";

    private static readonly string[] ShippedAnswers = EmbeddedResources.Game.LoadText(WordManager.AnswersResource).Split('\n');

    /// <summary>A word manager off the screen on the given lists, drawing from one seeded generator, with its log kept.</summary>
    private sealed class Draw : IDisposable
    {
        private readonly ILoggerFactory factory;

        public Draw(InMemoryResources resources, BoundedRandom random)
        {
            Random = random;
            factory = Log.CreateFactory();
            Manager = new WordManager(resources, factory.CreateLogger<WordManager>(), () => random);
            Manager.LoadResourceFiles();
        }

        public Draw(string answers, int seed)
            : this(new InMemoryResources(answers, answers), new BoundedRandom(seed))
        {
        }

        public WordManager Manager { get; }

        public BoundedRandom Random { get; }

        public RecordingLoggerProvider Log { get; } = new();

        public IReadOnlyList<string> Warnings => [.. Log.Lines.Where(static l => l.Level == LogLevel.Warning).Select(static l => l.Message)];

        public IReadOnlyList<string> CountLines => [.. Log.Lines.Select(static l => l.Message).Where(static m => m.StartsWith(CountLine, StringComparison.Ordinal))];

        public static Draw Shipped(int seed) => new(new InMemoryResources(
            EmbeddedResources.Game.LoadText(WordManager.WordsResource), EmbeddedResources.Game.LoadText(WordManager.AnswersResource)), new BoundedRandom(seed));

        public char[] Letters(int minimum) => Manager.GetLettersForCreateWordFromLetterGame(minimum);

        public int Count(char[] set) => Manager.NumberOfWordsInAnswerWithLetters(set);

        public void Dispose() => factory.Dispose();
    }

    // The distinct letters of a word in the order of their first occurrence.
    private static string Distinct(string word) => new([.. word.Distinct()]);

    [Theory]
    [InlineData("ПАПАК", 1, "ПАК")]
    [InlineData("ПАПАК", 0, "ПАК")]
    [InlineData("ПАПАК", -3, "ПАК")]
    [InlineData("ЦВЕЋЕ", 1, "ЦВЕЋ")]
    [InlineData("ЉЉЉЉЉ", 1, "Љ")]

    // Every answer is made of the same letters, first met in the same order: the start already makes all three.
    [InlineData("ПАПАК\nПАКАП\nПАПКА", 3, "ПАК")]
    [InlineData("ПАПАК\nПАКАП\nПАПКА", 2, "ПАК")]
    public void A_minimum_the_starting_word_already_meets_gives_its_distinct_letters_in_order_and_nothing_more(string answers, int minimum, string expected)
    {
        foreach (var seed in Enumerable.Range(0, 10))
        {
            using var draw = new Draw(answers, seed);

            Assert.Equal(expected, new string(draw.Letters(minimum)));
        }
    }

    public static TheoryData<string, string, string[]> Makeable => new()
    {
        // A letter of the set may come back in a word any number of times.
        { "ПАПАК\nКАПАК\nПУДЕР", "ПАК", ["ПАПАК", "КАПАК"] },

        // In the answers' order, a repeated entry twice, small letters upper-cased.
        { "СЛАМА\nпапак\nПАПАК\nАКОРД", "КАПОРДСЛМ", ["СЛАМА", "ПАПАК", "ПАПАК", "АКОРД"] },

        // One letter outside the set is enough to leave a word out, wherever it stands.
        { "ПАПАК\nПАПАЈ\nЈАПАК\nПАЈАК", "ПАК", ["ПАПАК"] },

        // A Latin look-alike, a carriage return left by a Windows line end: never makeable. An empty entry always is.
        { "ПАПАК\nPAPAK\nПAПАК\nПАПАК\r\n\nКАПА", "ПАК", ["ПАПАК", string.Empty, "КАПА"] },
        { "ПАПАК\nКАПАК", "", [] },
        { "ПАПАК\nКАПАК", "ЉЊЂЋЏ", [] },
    };

    [Theory]
    [MemberData(nameof(Makeable))]
    public void The_makeable_words_are_the_answers_made_only_of_the_set_and_the_count_is_their_number(string answers, string set, string[] expected)
    {
        using var draw = new Draw(answers, 1);

        Assert.Equal(expected, draw.Manager.WordsThatCouldBeCreatedWithLetters(set.ToCharArray()));
        Assert.Equal(expected.Length, draw.Count(set.ToCharArray()));
    }

    [Fact]
    public void A_word_of_the_dictionary_alone_is_never_counted_though_every_letter_of_it_is_in_the_set()
    {
        var resources = new InMemoryResources("ПУДЕР\nРУДЕП\nДУПЕР\nПЕРУД", "ПУДЕР");
        using var draw = new Draw(resources, new BoundedRandom(7));
        var set = "ПУДЕР".ToCharArray();

        Assert.Equal(1, draw.Count(set));
        Assert.Equal(["ПУДЕР"], draw.Manager.WordsThatCouldBeCreatedWithLetters(set));

        // Asked for two, the draw can only ever find the one answer.
        Assert.Equal("ПУДЕР", new string(draw.Letters(2)));
        Assert.Equal([CountLine + "1"], draw.CountLines);
    }

    [Fact]
    public void A_start_from_which_no_single_letter_adds_a_word_is_given_up_for_another_start()
    {
        // From ЦВЕЋЕ the set is Ц В Е Ћ, and any one letter added to it still makes ЦВЕЋЕ alone.
        // The padding, far from every start, makes the list longer than any pool of letters, so
        // that the scripted draws are the draws of the starting word.
        var answers = "ЦВЕЋЕ\nПУДЕР\nРУДЕП\nАКОРД\n" + string.Join('\n', Enumerable.Repeat("ЉЊЂЏШ", 28));
        var random = new BoundedRandom(5).Script(32, 0, 1);
        using var draw = new Draw(new InMemoryResources(answers, answers), random);

        var set = draw.Letters(2);

        Assert.Equal("ПУДЕР", new string(set));
        Assert.Equal(2, draw.Count(set));
        Assert.Empty(draw.Warnings);
        Assert.Equal([CountLine + "2"], draw.CountLines);
    }

    [Fact]
    public void Whatever_the_start_a_draw_on_a_list_with_a_stuck_word_reaches_the_minimum()
    {
        const string answers = "ЦВЕЋЕ\nПУДЕР\nРУДЕП\nАКОРД";
        foreach (var seed in Enumerable.Range(0, 60))
        {
            using var draw = new Draw(answers, seed);

            var set = draw.Letters(2);

            Assert.True(draw.Count(set) >= 2, $"seed {seed}: {new string(set)}");
            Assert.Equal("ДЕПРУ", new string([.. set.Order()]));
        }
    }

    [Theory]
    [InlineData("ПУДЕР\nРУДЕП\nАКОРД", 10, "ПУДЕР", 2)]
    [InlineData("ПУДЕР", 2, "ПУДЕР", 1)]
    [InlineData("ЦВЕЋЕ", 5, "ЦВЕЋ", 1)]

    // More words than the list holds: every answer is made and still the minimum is not met.
    [InlineData("ПАПАК\nКАПАК", 3, "ПАК", 2)]
    [InlineData("ПАПАК\nАКОРД\nКОРАК", 1000, "ПАКОРД", 3)]
    public void A_minimum_that_cannot_be_met_ends_the_draw_with_the_richest_set_and_a_warning(string answers, int minimum, string letters, int count)
    {
        foreach (var seed in Enumerable.Range(0, 5))
        {
            using var draw = new Draw(answers, seed);

            var set = draw.Letters(minimum);

            Assert.Equal(letters.Order(), set.Order());
            Assert.Equal(count, draw.Count(set));
            Assert.Single(draw.Warnings);
            Assert.Equal([CountLine + count], draw.CountLines);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(25)]
    [InlineData(60)]
    public void Every_letter_of_a_drawn_set_beyond_its_starting_word_makes_at_least_one_more_word(int minimum)
    {
        foreach (var seed in Enumerable.Range(0, 25))
        {
            using var draw = Draw.Shipped(seed);

            var set = draw.Letters(minimum);
            var words = draw.Manager.WordsThatCouldBeCreatedWithLetters(set);

            var why = $"seed {seed}, minimum {minimum}: {new string(set)}";
            Assert.True(words.Count >= minimum, why);
            Assert.Equal(set.Length, set.Distinct().Count());
            Assert.All(set, letter => Assert.Contains(letter, draw.Manager.letters));

            // The set begins with the distinct letters of a word it makes, its starting word (or
            // with those of a longer word that its first added letters happen to complete).
            var start = words.Select(Distinct).Where(d => new string(set).StartsWith(d, StringComparison.Ordinal)).MaxBy(static d => d.Length);
            Assert.True(start is not null, why);

            // Each letter after them raised the number of words.
            for (var k = start.Length; k < set.Length; k++)
            {
                Assert.True(draw.Count(set[..(k + 1)]) > draw.Count(set[..k]), $"{why}, letter {set[k]}");
            }

            Assert.Equal([CountLine + words.Count], draw.CountLines);
            Assert.Empty(draw.Warnings);
        }
    }

    [Fact]
    public void The_letter_added_to_a_starting_word_is_drawn_uniformly_from_the_letters_left()
    {
        // ПАПАК alone makes one word; with any one more letter X the answer ПАКАX makes another.
        const string start = "ПАК";
        var alphabet = new Draw("ПАПАК", 0).Manager.letters;
        var others = alphabet.Where(static c => !start.Contains(c, StringComparison.Ordinal)).ToArray();
        var answers = string.Join('\n', others.Select(static x => "ПАКА" + x).Prepend("ПАПАК"));
        using var draw = new Draw(answers, 20220120);

        var counts = others.ToDictionary(static c => c, static _ => 0);
        const int Draws = 2_700;
        for (var i = 0; i < Draws; i++)
        {
            var set = draw.Letters(3);
            Assert.Equal(start, new string(set[..3]));
            foreach (var letter in set[3..])
            {
                counts[letter]++;
            }
        }

        // Every letter left turns up about equally often, the first and the last of the alphabet too.
        var mean = counts.Values.Average();
        Assert.All(counts, pair => Assert.InRange(pair.Value, mean * 0.65, mean * 1.35));
    }

    [Property(MaxTest = 300)]
    public bool With_the_shipped_list_and_the_default_minimum_every_draw_reaches_ten_words(int seed)
    {
        using var draw = Draw.Shipped(seed);

        var set = draw.Letters(10);

        return draw.Count(set) >= 10
            && set.Distinct().Count() == set.Length
            && set.All(draw.Manager.letters.Contains)
            && draw.Warnings.Count == 0
            && draw.Random.Draws < 2_000;
    }

    [Fact]
    public void The_shipped_answers_count_every_word_made_of_the_set_as_a_scan_would()
    {
        using var draw = Draw.Shipped(3);
        var set = draw.Letters(10);
        var inSet = new HashSet<char>(set);

        var scan = ShippedAnswers.Select(static a => a.ToUpperInvariant()).Where(a => a.All(inSet.Contains)).ToList();

        Assert.Equal(scan, draw.Manager.WordsThatCouldBeCreatedWithLetters(set));
        Assert.Equal(scan.Count, draw.Count(set));
    }
}
