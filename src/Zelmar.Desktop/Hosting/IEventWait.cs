namespace Zelmar.Desktop.Hosting;

/// <summary>
/// A resting window's wait for its next event, for another thread's word that the window has
/// work (<see cref="Wake"/>), or for the time to be up, whichever comes first.
/// </summary>
internal interface IEventWait : IDisposable
{
    void Wait(TimeSpan timeout);

    /// <summary>Ends the wait under way, or the next one, at once; any thread may call it.</summary>
    void Wake();
}
