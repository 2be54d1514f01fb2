using System.Diagnostics;

namespace Engine;

/// <summary>Receives a log message on the thread that wrote it.</summary>
public delegate void LogMessageHandler(string condition, string stackTrace, LogType type);

/// <summary>
/// The engine's log. Messages go to <see cref="MessageReceivedThreaded"/> on whatever thread wrote them,
/// so a subscriber must only queue them and do its real work on the main thread.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static LogMessageHandler? _handlers;

    public static event LogMessageHandler? MessageReceivedThreaded
    {
        add { lock (Gate) _handlers += value; }
        remove { lock (Gate) _handlers -= value; }
    }

    public static void Write(LogType type, string message)
    {
        // Errors carry where they came from; plain messages stay cheap.
        string stack = type is LogType.Error or LogType.Assert or LogType.Exception
            ? new StackTrace(1, false).ToString()
            : "";
        Raise(message, stack, type);
    }

    public static void Info(string message) => Write(LogType.Log, message);

    public static void Warning(string message) => Write(LogType.Warning, message);

    public static void Error(string message) => Write(LogType.Error, message);

    public static void Exception(Exception ex)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
        Raise(inner.GetType().FullName + ": " + inner.Message, inner.StackTrace ?? "", LogType.Exception);
    }

    private static void Raise(string condition, string stackTrace, LogType type)
    {
        LogMessageHandler? handlers;
        lock (Gate) handlers = _handlers;
        if (handlers == null) return;
        foreach (LogMessageHandler h in handlers.GetInvocationList())
        {
            // A failing subscriber must not take the writer down, and logging its failure would recurse.
            try { h(condition, stackTrace, type); }
            catch (Exception) { }
        }
    }

    [RuntimeReset(Order = RuntimeResetAttribute.First)]
    internal static void Reset()
    {
        lock (Gate) _handlers = null;
    }
}
