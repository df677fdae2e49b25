using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Zelmar.Platform;
using Zelmar.WordData;

namespace Zelmar.Benchmarks;

/// <summary>
/// The letter game draws its set while it is being set up, on the main thread: the draw stays
/// under 5 ms on the shipped answers, and one count of makeable words under 100 µs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LetterSetBenchmarks
{
    private readonly char[] set = ['П', 'А', 'Т', 'К', 'Р', 'Г', 'М', 'Л', 'И', 'О', 'С', 'Ш'];
    private WordManager words = null!;

    [GlobalSetup]
    public void LoadShippedLists()
    {
        var seed = 0;
        words = new WordManager(EmbeddedResources.Game, NullLogger<WordManager>.Instance, () => new Random(seed++));
        words.LoadResourceFiles();
    }

    [Benchmark]
    public char[] GetLettersForCreateWordFromLetterGame() => words.GetLettersForCreateWordFromLetterGame(10);

    [Benchmark]
    public int NumberOfWordsInAnswerWithLetters() => words.NumberOfWordsInAnswerWithLetters(set);
}
