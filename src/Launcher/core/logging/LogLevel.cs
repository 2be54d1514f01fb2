namespace Launcher.Logging;

/// <summary>The logger's public level names, for the game module.</summary>
public enum LogLevel
{
    LOG = 0,
    WARNING = 1,
    ERROR = 2,
}
