using Xunit;

namespace Zelmar.Desktop.Tests.Support;

/// <summary>What a file-system fault test needs from the machine it runs on.</summary>
public enum FileSystemFault
{
    /// <summary>A folder the game cannot write to.</summary>
    ReadOnlyFolder,

    /// <summary>A disk that fills up.</summary>
    FullDisk,
}

/// <summary>A test of a file-system fault, skipped, with the reason, where the fault cannot be made.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FileSystemFactAttribute : FactAttribute
{
    public FileSystemFactAttribute(FileSystemFault fault)
    {
        Fault = fault;
        var missing = fault == FileSystemFault.FullDisk ? SmallDisk.WhatIsMissing : ReadOnlyFolder.WhatIsMissing;
        if (missing is not null)
        {
            Skip = missing;
        }
    }

    public FileSystemFault Fault { get; }
}
