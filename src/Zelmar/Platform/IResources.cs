namespace Zelmar.Platform;

/// <summary>The packaged read-only text resources of the game, loaded by name.</summary>
public interface IResources
{
    /// <summary>The whole text of the named resource.</summary>
    /// <exception cref="ResourceUnavailableException">The resource is missing or is not text.</exception>
    string LoadText(string name);
}
