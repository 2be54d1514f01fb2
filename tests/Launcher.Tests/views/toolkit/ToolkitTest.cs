using Launcher.Toolkit;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Launcher.Tests.views.toolkit;

/// <summary>A fresh engine on a manual clock, a clean toolkit with this client's hooks installed, an 800 × 600 screen.</summary>
public abstract class ToolkitTest : IDisposable
{
    protected readonly List<(string Message, LogType Type)> Log = [];

    protected ToolkitTest()
    {
        EngineRuntime.Start(new RuntimeOptions { Clock = new ManualClock(0.1) });
        EngineLog.MessageReceivedThreaded += OnLog;
        UIToolkit.Reset();
        UIScreen.Size = new Vector2(800, 600);
        LauncherToolkitHooks.Install();
    }

    private void OnLog(string m, string _, LogType t)
    {
        lock (Log) Log.Add((m, t));
    }

    protected string[] Errors()
    {
        lock (Log) return Log.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message).ToArray();
    }

    protected static void Step(int n = 1)
    {
        for (var i = 0; i < n; i++) EngineRuntime.RunFrame();
    }

    /// <summary>Registers an atlas "ui" (256 × 256, no texture bytes) holding the given sprite names, and more records.</summary>
    protected static void Atlas(IEnumerable<string> names, params AtlasSprite[] more) =>
        AtlasLibrary.Register(new UIAtlas("ui", 256, 256, null,
            names.Select(n => new AtlasSprite { name = n, width = 10, height = 10 }).Concat(more)));

    /// <summary>An object with a sprite set up before its first wake (the object is built inactive).</summary>
    protected static UISprite Sprite(string name, string spriteName, SceneObject? parent = null, Action<UISprite>? setup = null)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        var s = o.AddComponent<UISprite>();
        s.atlas = "ui";
        s.spriteName = spriteName;
        setup?.Invoke(s);
        o.SetActive(true);
        return s;
    }

    protected static Color Hex(string hex) => HexColor.Parse(hex);

    /// <summary>Undoes what a test class set beyond the toolkit (runs before the toolkit is cleared).</summary>
    protected virtual void Cleanup() { }

    public void Dispose()
    {
        Cleanup();
        EngineLog.MessageReceivedThreaded -= OnLog;
        UIToolkit.Reset();
    }
}
