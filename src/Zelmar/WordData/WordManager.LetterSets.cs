using Microsoft.Extensions.Logging;

namespace Zelmar.WordData;

public sealed partial class WordManager
{
    /// <summary>
    /// How many starting words the draw tries before it settles for the richest set it found.
    /// Some starting words can never reach the minimum: no single added letter makes a new word.
    /// </summary>
    internal const int MaxDrawStarts = 50;

    private Random? letterRandom;

    /// <summary>
    /// Draws a letter set from which at least <paramref name="minimumWordsToBeAbleToMake"/> answer
    /// words can be made: the distinct letters of a random answer, then random letters that each
    /// make at least one more word.
    /// </summary>
    public char[] GetLettersForCreateWordFromLetterGame(int minimumWordsToBeAbleToMake)
    {
        List<char>? best = null;
        var bestCount = -1;
        for (var start = 0; start < MaxDrawStarts; start++)
        {
            var (set, count) = DrawFromOneStart(minimumWordsToBeAbleToMake);
            if (count >= minimumWordsToBeAbleToMake)
            {
                Logger.LogInformation("Broj reci koji se moze napraviti iz answer liste {Count}", count);
                return [.. set];
            }

            if (count > bestCount)
            {
                (best, bestCount) = (set, count);
            }
        }

        Logger.LogWarning(
            "No letter set reached {Minimum} words in {Starts} tries; the richest one found makes {Count}.",
            minimumWordsToBeAbleToMake,
            MaxDrawStarts,
            bestCount);
        Logger.LogInformation("Broj reci koji se moze napraviti iz answer liste {Count}", bestCount);
        return [.. best!];
    }

    /// <summary>How many entries of the answer list can be made from the letters alone (each may repeat).</summary>
    public int NumberOfWordsInAnswerWithLetters(char[] letters)
    {
        ArgumentNullException.ThrowIfNull(letters);
        var list = UpperAnswers;
        Span<bool> inSet = stackalloc bool[LetterTableSize];
        Mark(letters, inSet);
        var count = 0;
        foreach (var entry in list)
        {
            if (MadeOf(entry, inSet))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The makeable entries of the answer list, upper-cased, in list order.</summary>
    public List<string> WordsThatCouldBeCreatedWithLetters(char[] letters)
    {
        ArgumentNullException.ThrowIfNull(letters);
        Span<bool> inSet = stackalloc bool[LetterTableSize];
        Mark(letters, inSet);
        var result = new List<string>();
        foreach (var entry in UpperAnswers)
        {
            if (MadeOf(entry, inSet))
            {
                result.Add(entry);
            }
        }

        return result;
    }

    public char PickRandomCharFromArray(char[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        letterRandom ??= newRandom();
        return arr[letterRandom.Next(arr.Length)];
    }

    // Letters of the alphabet all lie below U+0460; anything else can never be in a set.
    private const int LetterTableSize = 0x460;

    private static void Mark(char[] letters, Span<bool> inSet)
    {
        foreach (var c in letters)
        {
            if (c < LetterTableSize)
            {
                inSet[c] = true;
            }
        }
    }

    private static bool MadeOf(string entry, ReadOnlySpan<bool> inSet)
    {
        foreach (var c in entry)
        {
            if (c >= LetterTableSize || !inSet[c])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// One start of the draw. Letters that add nothing are put back and may come again, but once
    /// every letter left has been tried without a gain the start is stuck and gives up.
    /// </summary>
    private (List<char> Set, int Count) DrawFromOneStart(int minimum)
    {
        var set = new List<char>(letters.Length);
        foreach (var c in getRandomAnswer())
        {
            if (!set.Contains(c))
            {
                set.Add(c);
            }
        }

        var count = NumberOfWordsInAnswerWithLetters([.. set]);
        var triedWithoutGain = new HashSet<char>();
        while (count < minimum)
        {
            var pool = letters.Where(c => !set.Contains(c) && !triedWithoutGain.Contains(c)).ToArray();
            if (pool.Length == 0)
            {
                break;
            }

            var letter = PickRandomCharFromArray(pool);
            set.Add(letter);
            var n = NumberOfWordsInAnswerWithLetters([.. set]);
            if (n > count)
            {
                count = n;
                triedWithoutGain.Clear();
            }
            else
            {
                set.RemoveAt(set.Count - 1);
                triedWithoutGain.Add(letter);
            }
        }

        return (set, count);
    }
}
