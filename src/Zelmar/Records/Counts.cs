namespace Zelmar.Records;

/// <summary>Counting up that stops at the largest count instead of wrapping round to a negative one.</summary>
public static class Counts
{
    public static int Next(int count) => count < int.MaxValue ? count + 1 : count;
}
