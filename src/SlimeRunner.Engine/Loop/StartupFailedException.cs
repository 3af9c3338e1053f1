namespace SlimeRunner.Engine;

/// <summary>
/// A fault that makes the game unable to start (a broken or missing packaged file). Unlike other component faults it
/// always leaves the frame, whatever the <see cref="ExceptionPolicy"/>: a host reports <see cref="Exception.Message"/>
/// to the player and stops. The message is written for the player: what is wrong and where, no stack trace.
/// </summary>
public class StartupFailedException : Exception
{
    public StartupFailedException()
    {
    }

    public StartupFailedException(string message) : base(message)
    {
    }

    public StartupFailedException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
