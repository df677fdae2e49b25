namespace Zelmar.Platform;

/// <summary>A packaged resource that is missing or cannot be read as text.</summary>
public sealed class ResourceUnavailableException : Exception
{
    public ResourceUnavailableException()
    {
    }

    public ResourceUnavailableException(string message)
        : base(message)
    {
    }

    public ResourceUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
