/*
 * Gives the engine tests their common base. EngineTest starts a fresh runtime on a manual clock,
 * collects its log and deletes its temporary folder at the end; Restart repeats the start within a
 * test. Recorder is a component that notes its life-cycle calls in one static list, so tests that
 * read it must not run at the same time. Restart empties that list but keeps the collected log.
 */
namespace Engine.Tests;

/// <summary>Writes every life-cycle call as "name.Hook" into a shared journal.</summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = new();

    public string Label = "";

    private string Id => Label.Length > 0 ? Label : Owner.Name;

    protected internal override void OnWake() => Journal.Add(Id + ".wake");
    protected internal override void OnEnable() => Journal.Add(Id + ".enable");
    protected internal override void OnStart() => Journal.Add(Id + ".start");
    protected internal override void OnFrame() => Journal.Add(Id + ".frame");
    protected internal override void OnFixedStep() => Journal.Add(Id + ".fixed");
    protected internal override void OnDisable() => Journal.Add(Id + ".disable");
    protected internal override void OnDestroy() => Journal.Add(Id + ".destroy");

    public static string[] Take()
    {
        // Copies before clearing, so the caller keeps its entries and the next call returns just
        // the newer ones.
        var a = Journal.ToArray();
        Journal.Clear();
        return a;
    }
}

/// <summary>A clean engine per test, with its log collected.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly List<(string Message, string Stack, LogType Type)> Log = new();
    protected readonly string TempDir = Directory.CreateTempSubdirectory("engine-test-").FullName;

    protected EngineTest() => Restart();

    protected ManualClock Clock { get; private set; } = null!;

    protected void Restart(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions { Clock = new ManualClock(0.1), PersistentDataPath = TempDir, ContentRoot = TempDir };
        // The cast throws on another type of clock, so a clock given by a test must be a
        // ManualClock.
        Clock = (ManualClock)options.Clock;
        EngineRuntime.Start(options);
        // Attached after Start, so what Start itself logs does not reach this handler. Messages
        // may come from other threads, hence the lock.
        EngineLog.MessageReceivedThreaded += (m, s, t) => { lock (Log) Log.Add((m, s, t)); };
        Recorder.Journal.Clear();
    }

    protected static void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) EngineRuntime.RunFrame();
    }

    protected string[] Errors() => Log.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message).ToArray();

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed.
        try { Directory.Delete(TempDir, true); }
        catch (IOException) { }
    }
}
