using Xunit;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>A table of tests of the real window, skipped or required as <see cref="WindowFactAttribute"/> is.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.Required && Display.WhatIsMissing is { } missing)
        {
            Skip = $"{missing} Set {Display.RequireVariable}=1 to fail instead.";
        }
    }
}
