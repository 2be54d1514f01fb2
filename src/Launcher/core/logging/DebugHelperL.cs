using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Engine;
using Launcher.Build;
using Launcher.Files;
using Launcher.Logging;

/// <summary>
/// The launcher's logger, on the persistent object "[Debug Helper]". One file per start in the data
/// directory, wiped every 21st start; lines go to the Android host's "Apmlog", and to the file where no host
/// takes them. Engine messages arrive on any thread, wait in a queue and are written one per fixed step.
/// </summary>
public class DebugHelperL : MonoSingletonManager<DebugHelperL>
{
    public LogType SaveLogLevel = LogType.Error;
    /// <summary>One fixed file "Log/Log.txt" instead of one per start.</summary>
    public bool IsSameFile = false;
    /// <summary>Off the editor, a host-delivered line also reaches the file only for this channel's value <see cref="Channel.Google"/>.</summary>
    public Channel channel = Channel.INNERWEB;
    private Queue<LogItem>? m_vLogs;
    private FileInfo? m_logFileInfo;
    private bool m_isInited = false;
    private string? logFolder;
    private string? logFilename = null;
    private string? path = null;
    private int debugsaveint = 0;

    private const string ModuleWord = "Engine";
    private const string SaveCountKey = "debugsaveint";
    private const int WipeEvery = 21;
    private static readonly Encoding Utf8NoBom = new UTF8Encoding(false);

    // Serialises file appends from the main thread and from workers, so lines never interleave.
    private static readonly object FileGate = new();

    // A failing host call is reported through Log, which calls the host again; one report per thread at a time.
    [ThreadStatic] private static bool t_reportingHostFailure;

    [LauncherReset]
    private static void Forget() => instance = null;

    protected override void OnWake()
    {
        if (m_isInited) return;
        // The logger that opens the log is the one every Log call must reach, even while an older one
        // from an earlier engine start is still remembered.
        instance = this;
        logFolder = DataDirectory.Path;
        int n = Preferences.GetInt(SaveCountKey) + 1;
        Preferences.SetInt(SaveCountKey, n);
        debugsaveint = n;
        if (n >= WipeEvery && Directory.Exists(logFolder + "Log"))
        {
            WipeResult wipe = Wipe.Remove(logFolder + "Log");
            // Otherwise the count stays, so the next start tries the wipe again.
            if (wipe.Complete) Preferences.SetInt(SaveCountKey, 0);
            else EngineLog.Error("DebugHelperL: cannot wipe " + logFolder + "Log: " + wipe.Summary);
        }
        Init();
    }

    /// <summary>Opens the log: the file with its header line, the engine-message queue. Runs once.</summary>
    public void Init()
    {
        if (m_isInited) return;
        m_isInited = true;
        DateTime start = DateTime.Now;
        logFolder ??= DataDirectory.Path;
        if (IsSameFile)
        {
            path = logFolder + "Log/Log.txt";
        }
        else
        {
            logFilename = logFolder + "Log/Log" + start.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            path = logFilename + ".txt";
        }
        try
        {
            Directory.CreateDirectory(logFolder + "Log");
            string header = string.Format(CultureInfo.InvariantCulture, "[{0}] - {1}", Platform.ProductName,
                start.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture));
            File.WriteAllText(path, header + LineEnd, Utf8NoBom);
            m_logFileInfo = new FileInfo(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Without a file the log still reaches the host; say so once, before our own subscription,
            // so the message goes to every other engine-log listener and does not come back here.
            EngineLog.Error("DebugHelperL: cannot create the log file " + path + ": " + e.Message);
        }
        m_vLogs = new Queue<LogItem>();
        EngineLog.MessageReceivedThreaded += OnLogMessageThread;
        Log("debugsaveint = " + debugsaveint);
    }

    protected override void OnFixedStep()
    {
        if (m_isInited) Refresh(EngineTime.FixedDeltaTime);
    }

    /// <summary>Writes the oldest queued engine message, if any. A failed append keeps it first for the next step.</summary>
    public void Refresh(float dt)
    {
        var queue = m_vLogs;
        if (queue is null) return;
        LogItem item;
        lock (queue)
        {
            if (queue.Count == 0) return;
            item = queue.Peek();
        }
        string stamp = item.time.ToString("HH:mm:ss.ff", CultureInfo.InvariantCulture);
        string line = item.logType is LogType.Error or LogType.Exception
            ? string.Format(CultureInfo.InvariantCulture, "{0}-[{1}]{2}==>{3}", stamp, item.logType, item.messageString, item.stackTrace)
            : string.Format(CultureInfo.InvariantCulture, "{0}-[{1}]{2}", stamp, item.logType, item.messageString);
        WriteLog(item.logType, line);
        lock (queue) queue.Dequeue();
    }

    /// <summary>Sends a line to the host and, where the host does not take it or for Google builds, to the file.</summary>
    public void WriteLog(LogType logType, string log)
    {
        if (!Platform.IsEditor)
        {
            // Without a host (desktop) the file is the only place the line can go.
            bool delivered = HostActivity.Current != null && ExcuteAndroidLog("Apmlog", new object?[] { (int)logType, log });
            if (delivered && channel != Channel.Google) return;
        }
        var file = m_logFileInfo;
        if (file is null || logFolder is null) return;
        lock (FileGate)
        {
            // A log folder deleted while running is skipped, not recreated.
            if (!Directory.Exists(logFolder + "Log")) return;
            File.AppendAllText(file.FullName, log + LineEnd, Utf8NoBom);
        }
    }

    public static void Log(object message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Logger(LogType.Log, ModuleWord, "", message.ToString() ?? "");
    }

    public static void LogError(object message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Logger(LogType.Error, ModuleWord, "", message.ToString() ?? "");
    }

    public static void Logger(LogType logtype, string _module, string _tag, string _log)
    {
        if (Platform.IsEditor)
        {
            string text = _module + ":" + _tag + ":" + _log;
            if (logtype is LogType.Error or LogType.Warning) EngineLog.Error(text);
            else if (logtype == LogType.Log) EngineLog.Info(text);
            return;
        }
        // Engine objects are looked up on the main thread only; a worker uses the logger already found.
        var logger = EngineRuntime.IsMainThread ? GetInstance() : instance;
        if (logger is null || logger.IsDestroyed)
        {
            // No logger yet: the engine log is the one place left, and no logger listens there to loop back.
            EngineLog.Write(logtype, _log);
            return;
        }
        logger.WriteLog(logtype, _log);
    }

    /// <summary>Passes an exception report to the host for the game module.</summary>
    public static void recordException(string _log) => ExcuteAndroidLog("recordException", new object?[] { _log });

    /// <summary>Passes a report to the host's upload channel for the game module.</summary>
    public static void positiveUploadTlog(string _log) => ExcuteAndroidLog("positiveUploadTlog", new object?[] { _log });

    /// <summary>Calls a host method by name; a failure is logged and does not reach the caller.</summary>
    private static bool ExcuteAndroidLog(string _method, object?[]? args)
    {
        try
        {
            if (args is null || args.Length == 0) HostActivity.Call(_method);
            else HostActivity.Call(_method, args);
            return true;
        }
        catch (Exception e)
        {
            if (t_reportingHostFailure) return false;
            t_reportingHostFailure = true;
            try
            {
                var text = new StringBuilder(_method).Append("(): ").Append(e.Message).Append('\n');
                if (args != null)
                    foreach (var arg in args) text.Append(arg?.ToString() ?? "");
                Log(text.ToString());
            }
            finally
            {
                t_reportingHostFailure = false;
            }
            return false;
        }
    }

    private void OnLogMessageThread(string condition, string stackTrace, LogType type)
    {
        var queue = m_vLogs;
        if (queue is null) return;
        var item = new LogItem { messageString = condition, stackTrace = stackTrace, logType = type, time = DateTime.Now };
        lock (queue) queue.Enqueue(item);
    }

    protected override void OnDestroy()
    {
        EngineLog.MessageReceivedThreaded -= OnLogMessageThread;
        base.OnDestroy();
    }

    private static string LineEnd => Platform.IsMobile ? "\n" : Environment.NewLine;
}
