using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A requested scene load: progress, outcome and an awaiter that resumes when it is done.</summary>
public sealed class SceneLoad
{
    private readonly TaskCompletionSource<Scene?> _done = new();

    internal SceneLoad(string name, bool additive, bool async)
    {
        Name = name;
        Additive = additive;
        IsAsync = async;
    }

    public string Name { get; }

    public bool Additive { get; }

    internal bool IsAsync { get; }

    /// <summary>0 when asked, 0.9 once the data is read, 1 when the scene is in.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>The loaded scene; null until done, and null when the load failed.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Every problem met, each naming the file; a load can succeed with problems (a skipped component).</summary>
    public IReadOnlyList<string> Problems => ProblemList;

    internal List<string> ProblemList { get; } = new();

    /// <summary>
    /// The components left out because they threw while being created or woken, each naming its object, its
    /// type and the failure; they are among <see cref="Problems"/> too.
    /// </summary>
    public IReadOnlyList<string> FailedComponents => FailedList;

    internal List<string> FailedList { get; } = new();

    internal SceneFile? File { get; set; }

    public Task<Scene?> Task => _done.Task;

    public TaskAwaiter<Scene?> GetAwaiter() => _done.Task.GetAwaiter();

    internal void Finish(Scene? scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        _done.TrySetResult(scene);
    }
}
