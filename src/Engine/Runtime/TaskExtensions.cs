namespace Engine;

public static class TaskExtensions
{
    /// <summary>
    /// Lets a task run un-awaited: when it fails, its exception goes to the engine log (as an
    /// <c>async void</c> routine's would), instead of vanishing with the task.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        task.ContinueWith(
            t => EngineLog.Exception(t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
