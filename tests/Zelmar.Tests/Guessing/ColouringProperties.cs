/*
 * Tests the colouring of a guess on random five-letter words. ColouringCases supplies the
 * generators and a dictionary of every word they can produce. Three properties call
 * GameManager.ColourGuess directly, through Colour, and check its tiles and code; the fourth plays
 * two rows in a whole game and compares each key with the tiles on the board. That fourth property
 * builds a game per case and runs 40 cases, the others 1000.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Zelmar.GameFlow;
using Zelmar.Guessing;
using Zelmar.Tests.Harness;

namespace Zelmar.Tests.Guessing;

/// <summary>A guess and an answer of five letters each.</summary>
public sealed record GuessAndAnswer(string Guess, string Answer)
{
    public override string ToString() => $"guess {Guess}, answer {Answer}";
}

/// <summary>Two guesses in a row against one answer.</summary>
public sealed record TwoRows(string First, string Second, string Answer)
{
    public override string ToString() => $"rows {First}, {Second}; answer {Answer}";
}

/// <summary>
/// FsCheck looks through this class for static methods that return Arbitrary of some type and
/// matches them to a property's parameter by that type, so Pairs and Rows are picked by return type
/// and not by name.
/// </summary>
public static class ColouringCases
{
    // Four letters only, so that repeated letters, and letters met in both words, are the rule.
    public static readonly char[] Letters = ['А', 'Б', 'В', 'Љ'];

    public static Gen<string> Word() => Gen.ArrayOf(Gen.Elements(Letters), 5).Select(static chars => new string(chars));

    public static Arbitrary<GuessAndAnswer> Pairs()
        => Word().SelectMany(guess => Word().Select(answer => new GuessAndAnswer(guess, answer))).ToArbitrary();

    // The first row must not solve the game, or there would be no second row.
    public static Arbitrary<TwoRows> Rows()
        => Word().SelectMany(answer => Word().Where(first => first != answer)
                .SelectMany(first => Word().Select(second => new TwoRows(first, second, answer))))
            .ToArbitrary();

    /// <summary>Every word of five of the letters, as a dictionary in which any row can be played.</summary>
    public static string AllWords()
    {
        var words = new List<string>();
        var chars = new char[GameManager.WORD_LENGTH];
        Fill(0);
        return string.Join('\n', words);

        // Tries each letter at this position and recurses for the rest; at 5 the shared buffer is
        // copied into a word. The buffer needs no reset, because later positions are overwritten
        // before they are read. Four letters in five places give 4^5 = 1024 words.
        void Fill(int at)
        {
            if (at == chars.Length)
            {
                words.Add(new string(chars));
                return;
            }

            foreach (var letter in Letters)
            {
                chars[at] = letter;
                Fill(at + 1);
            }
        }
    }
}

public sealed class ColouringProperties
{
    private static readonly string Dictionary = ColouringCases.AllWords();

    private static (Status[] Tiles, string Code) Colour(GuessAndAnswer pair)
    {
        // ColourGuess fills arrays that its caller provides, one entry a tile, so both are made at
        // word length.
        var tiles = new Status[GameManager.WORD_LENGTH];
        var code = new char[GameManager.WORD_LENGTH];
        GameManager.ColourGuess(pair.Guess, pair.Answer, tiles, code);
        return (tiles, new string(code));
    }

    [Property(Arbitrary = [typeof(ColouringCases)], MaxTest = 1000)]
    public bool A_tile_is_green_exactly_where_the_letters_match_and_the_code_marks_every_tile(GuessAndAnswer pair)
    {
        var (tiles, code) = Colour(pair);

        return Enumerable.Range(0, GameManager.WORD_LENGTH).All(i =>
            (tiles[i] == Status.Green) == (pair.Guess[i] == pair.Answer[i])
            && tiles[i] is Status.Green or Status.Yellow or Status.Gray
            && code[i] == tiles[i] switch { Status.Green => 'X', Status.Yellow => 'O', _ => '_' });
    }

    [Property(Arbitrary = [typeof(ColouringCases)], MaxTest = 1000)]
    public bool Per_letter_greens_and_yellows_never_exceed_its_copies_in_the_answer(GuessAndAnswer pair)
    {
        var (tiles, _) = Colour(pair);

        return ColouringCases.Letters.All(letter =>
        {
            // Counts the copies that are green or yellow. For guess АААББ and answer АБВВА, the
            // first А is green, the second yellow and the third gray: 2 marked, which is the
            // smaller of 3 in the guess and 2 in the answer.
            var marked = Enumerable.Range(0, GameManager.WORD_LENGTH).Count(i => pair.Guess[i] == letter && tiles[i] != Status.Gray);
            var inGuess = pair.Guess.Count(c => c == letter);
            var inAnswer = pair.Answer.Count(c => c == letter);

            // Never more than the answer has, and never fewer than both words share.
            return marked <= inAnswer && marked == Math.Min(inGuess, inAnswer);
        });
    }

    [Property(Arbitrary = [typeof(ColouringCases)], MaxTest = 1000)]
    public bool Of_the_misplaced_copies_of_a_letter_the_leftmost_are_yellow_and_the_rest_gray(GuessAndAnswer pair)
    {
        var (tiles, _) = Colour(pair);

        return ColouringCases.Letters.All(letter =>
        {
            // The list keeps column order, so yellow then gray passes and gray then yellow fails.
            // A letter with no misplaced copy gives an empty list, which passes.
            var misplaced = Enumerable.Range(0, GameManager.WORD_LENGTH).Where(i => pair.Guess[i] == letter && tiles[i] != Status.Green).Select(i => tiles[i]).ToList();
            return misplaced.SkipWhile(static s => s == Status.Yellow).All(static s => s == Status.Gray);
        });
    }

    [Property(Arbitrary = [typeof(ColouringCases)], MaxTest = 40)]
    public bool After_two_rows_every_key_shows_what_the_latest_row_with_its_letter_said(TwoRows rows)
    {
        using var game = new GameHarness(new HarnessOptions
        {
            Resources = new InMemoryResources(Dictionary, Dictionary),
            DailyAnswer = rows.Answer,
        });

        game.Play(rows.First);
        game.Play(rows.Second);

        return game.GameManager.keyboardButtons.All(pair =>
        {
            // A letter in both rows is judged by the second row alone. -1 means neither row has
            // it, which covers the keys outside the four letters, and such a key must still be
            // None.
            var row = rows.Second.Contains(pair.Key, StringComparison.Ordinal) ? 1
                : rows.First.Contains(pair.Key, StringComparison.Ordinal) ? 0
                : -1;
            return pair.Value.GetStatus() == (row < 0 ? Status.None : KeyOfRow(game, row, pair.Key));
        });
    }

    // What one row's tiles say of a letter: yellow anywhere wins, then green, else gray.
    private static Status KeyOfRow(GameHarness game, int row, char letter)
    {
        // With answer АБАБВ and guess ААВВВ, the first А is green and the second yellow, so the
        // key of А must be yellow.
        var said = Enumerable.Range(0, GameManager.WORD_LENGTH).Where(col => game.TileLetter(row, col) == letter.ToString()).Select(col => game.TileCell(row, col).GetStatus()).ToList();
        return said.Contains(Status.Yellow) ? Status.Yellow : said.Contains(Status.Green) ? Status.Green : Status.Gray;
    }
}
