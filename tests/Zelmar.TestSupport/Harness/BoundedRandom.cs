namespace Zelmar.Tests.Harness;

/// <summary>
/// A seeded generator that gives up after a number of draws, so that a draw that never ends
/// fails the test instead of hanging it. It can also be told which index to give the first
/// times a list of a given length is drawn from, to start a draw on a chosen word.
/// </summary>
public sealed class BoundedRandom(int seed, int maxDraws = BoundedRandom.DefaultMaxDraws) : Random
{
    public const int DefaultMaxDraws = 100_000;

    private readonly Random inner = new(seed);
    private readonly Dictionary<int, Queue<int>> scripted = [];

    /// <summary>How many numbers have been drawn.</summary>
    public int Draws { get; private set; }

    /// <summary>The next draws from 0 to <paramref name="length"/> − 1 give these indices, in order; later ones are random.</summary>
    public BoundedRandom Script(int length, params int[] indices)
    {
        scripted[length] = new Queue<int>(indices);
        return this;
    }

    public override int Next() => Count(inner.Next());

    public override int Next(int maxValue)
        => scripted.TryGetValue(maxValue, out var queue) && queue.TryDequeue(out var index) ? Count(index) : Count(inner.Next(maxValue));

    public override int Next(int minValue, int maxValue)
        => minValue == 0 ? Next(maxValue) : Count(inner.Next(minValue, maxValue));

    public override double NextDouble() => Count(inner.NextDouble());

    protected override double Sample() => Count(inner.NextDouble());

    private T Count<T>(T value)
    {
        Draws++;
        if (Draws > maxDraws)
        {
            throw new InvalidOperationException($"More than {maxDraws} random numbers were drawn: the draw does not end.");
        }

        return value;
    }
}
