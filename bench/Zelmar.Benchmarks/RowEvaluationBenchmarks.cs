using BenchmarkDotNet.Attributes;
using Zelmar.GameFlow;
using Zelmar.Guessing;

namespace Zelmar.Benchmarks;

/// <summary>The three passes that colour a row: greens, the pool of unmatched letters, yellows. Under 2 µs.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class RowEvaluationBenchmarks
{
    private readonly Status[] tiles = new Status[GameManager.WORD_LENGTH];
    private readonly char[] code = new char[GameManager.WORD_LENGTH];

    [Params("ААААА", "ВААДА", "ПУДЕР")]
    public string Guess { get; set; } = "ПУДЕР";

    [Benchmark]
    public Status ColourRow()
    {
        GameManager.ColourGuess(Guess, "АБАВГ", tiles, code);
        return tiles[0];
    }
}
