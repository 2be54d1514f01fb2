using System.Numerics;
using Engine.UI;

namespace Engine.UI.Tests;

/// <summary>A fresh engine on a manual clock (0.1 s a frame) and a clean toolkit on an 800 × 600 screen.</summary>
public abstract class UITest : IDisposable
{
    protected readonly List<(string Message, LogType Type)> Log = new();
    protected readonly string TempDir = Directory.CreateTempSubdirectory("ui-test-").FullName;

    protected UITest()
    {
        EngineRuntime.Start(new RuntimeOptions { Clock = new ManualClock(0.1), PersistentDataPath = TempDir, ContentRoot = TempDir });
        EngineLog.MessageReceivedThreaded += (m, _, t) => { lock (Log) Log.Add((m, t)); };
        UIToolkit.Reset();
        UIScreen.Size = new Vector2(800, 600);
    }

    protected static void Step(int n = 1)
    {
        for (var i = 0; i < n; i++) EngineRuntime.RunFrame();
    }

    protected string[] Errors() => Log.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message).ToArray();

    /// <summary>An object at <paramref name="pos"/> (UI space) with a widget of that size and depth and a collider.</summary>
    protected static SceneObject Button(string name, Vector2 pos, int w, int h, int depth = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(pos, 0f) };
        var s = o.AddComponent<UISprite>();
        s.width = w;
        s.height = h;
        s.depth = depth;
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>Pixel position of a UI-space point on the 800 × 600 screen.</summary>
    protected static Vector2 Px(float x, float y) => UIScreen.UIToScreen(new Vector2(x, y));

    public void Dispose()
    {
        UIToolkit.Reset();
        try { Directory.Delete(TempDir, true); } catch (IOException) { }
    }
}

/// <summary>Writes every input message it receives into a shared journal.</summary>
public sealed class InputRecorder : Component
{
    public static readonly List<string> Journal = new();

    private void Note(string what) => Journal.Add(Owner.Name + "." + what);

    public void OnClick() => Note("click");
    public void OnDoubleClick() => Note("double");
    public void OnPress(bool down) => Note(down ? "press" : "release");
    public void OnHover(bool over) => Note(over ? "hover" : "unhover");
    public void OnDragStart() => Note("dragstart");
    public void OnDrag(Vector2 d) => Note("drag");
    public void OnDragEnd() => Note("dragend");
    public void OnDrop(SceneObject o) => Note("drop:" + o.Name);
    public void OnPing() => Note("ping");
}
