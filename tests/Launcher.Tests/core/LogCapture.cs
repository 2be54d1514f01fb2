using Launcher.Logging;
using Engine;

namespace Launcher.Tests.core;

/// <summary>
/// Collects the launcher's log lines while alive: in the editor they reach the engine's log, elsewhere the
/// host's "Apmlog" (when a scripted host is given).
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly ScriptedHostActivity? _host;

    public LogCapture(ScriptedHostActivity? host = null)
    {
        // Without a logger object the launcher's lines reach the engine's log; one left by an earlier test
        // would take them to its own file instead.
        SceneObject.DestroyImmediate(DebugHelperL.GetInstance());
        _host = host;
        EngineLog.MessageReceivedThreaded += OnMessage;
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            List<string> all;
            lock (_lines) all = [.. _lines];
            if (_host != null) all.AddRange(_host.CallsOf("Apmlog").Select(a => a.Length > 1 ? a[1]?.ToString() ?? "" : ""));
            return all;
        }
    }

    public bool Has(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => EngineLog.MessageReceivedThreaded -= OnMessage;

    private void OnMessage(string condition, string stackTrace, LogType type)
    {
        lock (_lines) _lines.Add(condition);
    }
}
