namespace Zelmar.GameFlow;

/// <summary>What the archive offers of a day of its calendar.</summary>
public enum ArchiveDay
{
    /// <summary>Not to be played: before the archive's first day, today or later, or without a word of its own.</summary>
    Closed,

    /// <summary>To be played, and not yet solved.</summary>
    Open,

    /// <summary>Its word was found, as the daily game or from the archive.</summary>
    Solved,
}
