namespace Zelmar.Platform;

/// <summary>What a routine yields: the condition on which its next step runs.</summary>
public abstract class Wait
{
    private protected Wait()
    {
    }
}

/// <summary>Resumes once the given number of seconds of game time have passed.</summary>
public sealed class WaitForSeconds(double seconds) : Wait
{
    public double Seconds { get; } = seconds;
}

/// <summary>Resumes in the next frame.</summary>
public sealed class WaitForFrame : Wait
{
    public static WaitForFrame Instance { get; } = new();

    private WaitForFrame()
    {
    }
}

/// <summary>Resumes as soon as another routine has finished.</summary>
public sealed class WaitForRoutine(Routine routine) : Wait
{
    public Routine Routine { get; } = routine;
}
