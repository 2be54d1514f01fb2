namespace Engine;

/// <summary>Kinds of engine log messages. The numbers are sent to the host as they are.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
