namespace Zelmar.Desktop.Hosting;

/// <summary>A resting window's wait for its next event, or for the time to be up, whichever comes first.</summary>
internal interface IEventWait
{
    void Wait(TimeSpan timeout);
}
