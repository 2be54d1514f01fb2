namespace Engine;

/// <summary>A running release of unreferenced assets; done once every asset owner has answered.</summary>
public sealed class AssetRelease
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool IsDone { get; private set; }

    public Task Task => _done.Task;

    internal void Finish()
    {
        IsDone = true;
        _done.TrySetResult();
    }
}
