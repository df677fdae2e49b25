using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Zelmar.Platform;
using Zelmar.WordData;

namespace Zelmar.Benchmarks;

/// <summary>
/// The lists load while the start-up cover is shown, so loading both from the embedded
/// resources and indexing them must take well under 30 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WordListLoadBenchmarks
{
    private readonly WordManager words = new(EmbeddedResources.Game, NullLogger<WordManager>.Instance);

    [Benchmark]
    public bool LoadResourceFiles()
    {
        words.LoadResourceFiles();
        return words.IsLoaded;
    }
}
