using Xunit;

namespace Zelmar.Desktop.Tests.Window;

/// <summary>
/// The window tests share one display and one keyboard focus, so they run one at a time and
/// apart from the other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}
