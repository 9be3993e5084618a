namespace Hollowmere.Engine.Logging;

/// <summary>How much a log line matters: what a player attaching the log file needs to find first.</summary>
public enum LogLevel
{
    /// <summary>What happened: a scene shown, the display's size, a reload.</summary>
    Info,

    /// <summary>Something in the content or on the machine did not work, and the game went on without it.</summary>
    Warning,

    /// <summary>An exception from a component, or a scene that could not be loaded.</summary>
    Error,
}
