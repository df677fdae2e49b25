namespace Zelmar.Platform;

/// <summary>Why the player's progress could not be written.</summary>
public enum SaveFailure
{
    /// <summary>The disk is full: the progress is written as soon as there is room.</summary>
    NoRoom,

    /// <summary>The store cannot be written to at all for now (a read-only disk, no permission).</summary>
    NotWritable,
}
