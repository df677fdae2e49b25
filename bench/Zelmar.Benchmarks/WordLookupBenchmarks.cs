using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Zelmar.Platform;
using Zelmar.WordData;

namespace Zelmar.Benchmarks;

/// <summary>
/// Every Enter asks the dictionary whether the row is a word, so the lookup must stay a hash
/// probe on the full shipped list: well under 100 ns and nothing allocated.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WordLookupBenchmarks
{
    private WordManager words = null!;
    private string hit = string.Empty;
    private string miss = string.Empty;

    [GlobalSetup]
    public void LoadShippedLists()
    {
        words = new WordManager(EmbeddedResources.Game, NullLogger<WordManager>.Instance);
        words.LoadResourceFiles();

        // Take the guesses from the shipped list itself, so the benchmark holds whatever list is packaged.
        var entries = EmbeddedResources.Game.LoadText(WordManager.WordsResource).Split('\n');
        hit = entries[entries.Length / 2].Trim().ToUpperInvariant();
        miss = "ЖЖЖЖЖ";
        if (!words.CheckIfWordExists(hit) || words.CheckIfWordExists(miss))
        {
            throw new InvalidOperationException($"The shipped list should hold \"{hit}\" and not \"{miss}\".");
        }
    }

    [Benchmark]
    public bool CheckIfWordExists_Hit() => words.CheckIfWordExists(hit);

    [Benchmark]
    public bool CheckIfWordExists_Miss() => words.CheckIfWordExists(miss);
}
