using Xunit;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// A test of the real window: skipped where there is no display, unless a display is required,
/// in which case the test runs and fails on the missing display.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Required && Display.WhatIsMissing is { } missing)
        {
            Skip = $"{missing} Set {Display.RequireVariable}=1 to fail instead.";
        }
    }
}
