using Zelmar.Platform;

namespace Zelmar.Tests.Harness;

/// <summary>Packaged texts held in memory; a name that is not held is missing, as a resource left out of the build would be.</summary>
public sealed class InMemoryResources : IResources
{
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public InMemoryResources(string? words = null, string? answers = null)
    {
        if (words is not null)
        {
            texts["words"] = words;
        }

        if (answers is not null)
        {
            texts["answers"] = answers;
        }
    }

    /// <summary>How many times each name was asked for, so a test can see what loading touched.</summary>
    public Dictionary<string, int> Loads { get; } = new(StringComparer.Ordinal);

    public string this[string name]
    {
        set => texts[name] = value;
    }

    public string LoadText(string name)
    {
        Loads[name] = Loads.GetValueOrDefault(name) + 1;
        return texts.TryGetValue(name, out var text)
            ? text
            : throw new ResourceUnavailableException($"The resource \"{name}\" is not packaged with the game.");
    }
}
