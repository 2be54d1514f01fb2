using System;
using Engine;

namespace Launcher.Logging;

/// <summary>An engine log message waiting in the logger's queue.</summary>
public struct LogItem
{
    public string messageString;
    public string stackTrace;
    public LogType logType;
    /// <summary>Local time at which the message was queued.</summary>
    public DateTime time;
}
